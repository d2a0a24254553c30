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

    /// <summary>Share of the window's pixels a held frame composes: a composed pixel is blended, a shown frame's
    /// copy is not, so this share costs about <see cref="ExtraShare"/> of a frame.</summary>
    public const double ComposeShare = 1.0 / 3.0;

    /// <summary>Pixels a held frame may compose in a window of this size.</summary>
    public double ComposePixels(int width, int height) => Math.Max(MinComposePixels, ComposeShare * width * height);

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
