using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Touches read while a scene change was being prepared (the window library's input read between its steps),
/// handed to the frames that follow, one reading a frame and in the order they were read: a tap made during
/// the change, even one pressed and released before the change ends, reaches the new scene, the one on the
/// screen by then. Empty in every steady frame (nothing is queued, nothing allocated).
/// </summary>
internal sealed class PendingTouches
{
    private readonly Queue<Touch[]> _readings = new();
    private Touch[] _current = [];

    public int Count => _readings.Count;

    /// <summary>Keeps one reading (a copy), unless it is empty.</summary>
    public void Add(ReadOnlySpan<Touch> touches)
    {
        if (touches.Length > 0) _readings.Enqueue(touches.ToArray());
    }

    /// <summary>This frame's touches: with readings waiting, the oldest of them (the fresh one, <paramref name="now"/>,
    /// goes behind them); otherwise <paramref name="now"/> as it is.</summary>
    public ReadOnlySpan<Touch> Next(ReadOnlySpan<Touch> now)
    {
        if (_readings.Count == 0) return now;
        Add(now);
        _current = _readings.Dequeue();
        return _current;
    }
}
