namespace Tapaleta.Desktop;

/// <summary>
/// How much of a new scene's preparation a frame that holds the last scene may take on, measured against
/// the frames the window has just shown. A held frame costs about what a shown one does (the same copy and
/// what is drawn over it), so the work added to it is a share of that: uploads a share of the recent frame
/// time, composing a share of the window's pixels (a shown frame fills the window once). Uploads are
/// stopped before one that would run past the frame's share, from the upload speed seen so far, rather
/// than after it.
/// </summary>
internal sealed class PrepareBudget
{
    /// <summary>Share of a shown frame that preparing may add to a held one: room left under twice a
    /// steady frame for a frame that the machine slows down.</summary>
    public const double ExtraShare = 0.5;

    /// <summary>Bounds of a frame's upload time: some progress however short the frames, and no more than
    /// this when frames are long (a frame that waits for the display's refresh is not all work).</summary>
    public const double MinUploadMs = 0.25, MaxUploadMs = 1.0;

    /// <summary>Until a frame has been seen, frames are taken to be this long.</summary>
    public const double DefaultFrameMs = 2.0;

    /// <summary>Fewest pixels a frame composes, so a tiny window still gets on.</summary>
    public const double MinComposePixels = 20_000;

    /// <summary>Upload speed assumed before any upload is timed (about what a software driver does).</summary>
    public const double DefaultBytesPerMs = 1 << 20;

    /// <summary>Shown frames the recent frame time is the median of.</summary>
    public const int RecentFrames = 15;

    private readonly double[] _recent = new double[RecentFrames];
    private readonly double[] _sorted = new double[RecentFrames];
    private int _count, _next;
    private double _bytesPerMs = DefaultBytesPerMs;

    /// <summary>A frame that showed the scene (not one that held the last one) took <paramref name="ms"/>.</summary>
    public void Shown(double ms)
    {
        if (!(ms > 0) || double.IsInfinity(ms)) return;
        _recent[_next] = ms;
        _next = (_next + 1) % RecentFrames;
        if (_count < RecentFrames) _count++;
    }

    /// <summary>The median of the recent shown frames: a frame the machine slowed down does not move it.</summary>
    public double FrameMs
    {
        get
        {
            if (_count == 0) return DefaultFrameMs;
            Array.Copy(_recent, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            return _count % 2 == 1 ? _sorted[_count / 2] : (_sorted[_count / 2 - 1] + _sorted[_count / 2]) / 2;
        }
    }

    /// <summary>Milliseconds a held frame may spend uploading.</summary>
    public double UploadMs => Math.Clamp(ExtraShare * FrameMs, MinUploadMs, MaxUploadMs);

    /// <summary>Most of the window's pixels one share composes, however fast composing is.</summary>
    public const double ComposeShare = 1.0 / 3.0;

    /// <summary>A held frame composes while at least this much of its composing time is left.</summary>
    public const double MinComposeMs = 0.2;

    /// <summary>Composing speed assumed before any share is timed (layers blended by a software driver, about
    /// a tenth of what a plain copy goes at).</summary>
    public const double DefaultPixelsPerMs = 60_000;

    /// <summary>Each timing lets the slow speed the shares are sized at grow by this much at most: a fast share
    /// (a plain background) says little about the next (layers blended over it).</summary>
    public const double SpeedGrowth = 1.25;

    private double _pixelsPerMs = DefaultPixelsPerMs;

    /// <summary>Milliseconds a held frame may spend composing: as it may spend uploading (it does one or the other).</summary>
    public double ComposeMs => UploadMs;

    /// <summary>Pixels one share may compose with <paramref name="leftMs"/> of the frame's composing time left, at the
    /// slow speed seen lately: within <see cref="MinComposePixels"/> and a third of the window.</summary>
    public double ComposePixels(int width, int height, double leftMs) =>
        Math.Max(MinComposePixels, Math.Min(ComposeShare * width * height, _pixelsPerMs * leftMs));

    /// <summary>Pixels a millisecond the shares are sized at: the slowest speed timed lately (a timing slower than it
    /// is taken at once, a faster one moves it up by <see cref="SpeedGrowth"/> at most), at first the assumed one.</summary>
    public double PixelsPerMs => _pixelsPerMs;

    /// <summary>A share of <paramref name="pixels"/> was composed, and the driver done with it, in <paramref name="ms"/>.</summary>
    public void Composed(double pixels, double ms)
    {
        // A tiny share is mostly the calls' own cost: it says little about the speed.
        if (pixels < MinComposePixels || !(ms > 0) || double.IsInfinity(ms)) return;
        _pixelsPerMs = Math.Min(pixels / ms, _pixelsPerMs * SpeedGrowth);
    }

    /// <summary>Bytes a millisecond the uploads timed so far went at (a moving average, new ones weighing a quarter).</summary>
    public double BytesPerMs => _bytesPerMs;

    /// <summary>An upload of <paramref name="bytes"/> took <paramref name="ms"/>.</summary>
    public void Uploaded(long bytes, double ms)
    {
        // Small uploads are mostly the call's own cost: they say little about the speed.
        if (bytes < 64 * 1024 || !(ms > 0)) return;
        _bytesPerMs = 0.75 * _bytesPerMs + 0.25 * (bytes / ms);
    }

    /// <summary>Whether an upload of <paramref name="bytes"/> still fits in <paramref name="budgetMs"/> after
    /// <paramref name="spentMs"/>; the first upload of a frame always goes, so preparing never stalls.</summary>
    public bool Fits(long bytes, double spentMs, double budgetMs, bool first) =>
        first || spentMs + bytes / _bytesPerMs <= budgetMs;
}
