using System.Diagnostics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// Ends a frame that presents nothing: the frame would have drawn exactly what the window shows (nothing
/// moves), so the window keeps the last frame presented. What the window library does at the end of a
/// presented frame is done but the swap: input is read for the next frame, and the frame lasts to the frame
/// rate set, asleep (the window library's own wait ends in a busy loop). A still screen then costs the game's
/// step and its draw list once a frame, no drawing: timers, a press or an animation starting are seen in the
/// next frame, as at full rate. A frame is presented at least every <see cref="PresentEveryMs"/> all the same,
/// so a window uncovered or moved by the desktop shows its picture again soon.
/// </summary>
internal sealed class FramePace(int framesPerSecond, bool keepStillScreens = true)
{
    /// <summary>Longest a still screen goes without a present.</summary>
    public const double PresentEveryMs = 1000;

    /// <summary>Milliseconds a frame lasts at the frame rate set; 0 when uncapped.</summary>
    public double FrameMs { get; } = framesPerSecond > 0 ? 1000.0 / framesPerSecond : 0;

    private double _presentedAt = double.NegativeInfinity;

    /// <summary>A frame was presented at <paramref name="nowSeconds"/> (the loop's clock).</summary>
    public void Presented(double nowSeconds) => _presentedAt = nowSeconds;

    /// <summary>Whether a frame that would draw what the window shows may leave the screen as it is at <paramref name="nowSeconds"/>.</summary>
    public bool MayKeepScreen(double nowSeconds) => keepStillScreens && (nowSeconds - _presentedAt) * 1000.0 < PresentEveryMs;

    /// <summary>Ends the frame that began at the <see cref="Stopwatch"/> timestamp <paramref name="started"/> without presenting it.</summary>
    public void KeepScreen(long started)
    {
        Raylib.PollInputEvents();
        double left = Remaining(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (left >= 1) Thread.Sleep(TimeSpan.FromMilliseconds(left));
    }

    /// <summary>What is left of the frame after <paramref name="elapsedMs"/>.</summary>
    public double Remaining(double elapsedMs) => Math.Max(0, FrameMs - elapsedMs);
}
