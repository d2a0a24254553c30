using System.Diagnostics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// Ends a frame that presents nothing (the window keeps the last frame presented while a new scene is
/// prepared): what the window library does at the end of a presented frame, but the swap. Input is read
/// for the next frame, and the frame is made to last: to the frame rate set, as the swap would have made
/// it wait for the display, or, uncapped, a short while (most of a shown frame, a millisecond at most): a
/// held frame that had little to do would otherwise spin, taking a processor from the preparing and from
/// the driver, while a longer wait would only make the change slower.
/// </summary>
internal sealed class FramePace(int framesPerSecond)
{
    /// <summary>Share of the frames shown lately an uncapped held frame lasts at least, and at most that long.</summary>
    public const double UncappedShare = 0.75, UncappedMaxMs = 1.0;

    /// <summary>Milliseconds a frame lasts at the frame rate set; 0 when uncapped.</summary>
    public double FrameMs { get; } = framesPerSecond > 0 ? 1000.0 / framesPerSecond : 0;

    /// <summary>Ends the frame that began at the <see cref="Stopwatch"/> timestamp <paramref name="started"/>;
    /// <paramref name="shownMs"/> is how long the frames shown lately took.</summary>
    public void KeepScreen(long started, double shownMs)
    {
        Rlgl.DrawRenderBatchActive(); // whatever a held frame sent the driver goes now, not with the next frame
        Raylib.PollInputEvents();
        double left = Remaining(Stopwatch.GetElapsedTime(started).TotalMilliseconds, shownMs);
        if (left > 0) Raylib.WaitTime(left / 1000.0);
    }

    /// <summary>What is left of the frame after <paramref name="elapsedMs"/>.</summary>
    public double Remaining(double elapsedMs, double shownMs) =>
        Math.Max(0, (FrameMs > 0 ? FrameMs : Math.Min(UncappedMaxMs, UncappedShare * shownMs)) - elapsedMs);
}
