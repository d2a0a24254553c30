namespace Tapaleta.Desktop;

/// <summary>
/// Notices a sound device that stopped taking sound: a sound server that died or froze leaves the
/// device's thread waiting on it, and the music it plays stops moving on. The music's played time is
/// looked at once a frame; when it has not changed for <see cref="Bound"/> and over <see cref="Frames"/>
/// frames while music plays, the device is taken for stopped; once the music moves again (a frozen
/// server let go), for playing again. Counting frames too keeps a single long frame (the stream ran dry
/// meanwhile) from looking like a stopped device.
/// </summary>
internal sealed class SoundLiveness
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(3);
    public const int Frames = 60;

    public enum Change { None, Stopped, PlaysAgain }

    private double _lastPlayed = double.NaN;
    private TimeSpan _since;
    private int _framesSince;

    public bool Stopped { get; private set; }

    /// <summary>One frame: <paramref name="now"/> on a steady clock, <paramref name="played"/> the music's played
    /// seconds (any sum that moves while it plays), null when no music plays.</summary>
    public Change Observe(TimeSpan now, double? played)
    {
        if (played is not { } p || p != _lastPlayed)
        {
            bool moved = played is not null && !double.IsNaN(_lastPlayed);
            _lastPlayed = played ?? double.NaN;
            _since = now;
            _framesSince = 0;
            if (!Stopped || !moved) return Change.None;
            Stopped = false;
            return Change.PlaysAgain;
        }
        _framesSince++;
        if (Stopped || _framesSince < Frames || now - _since < Bound) return Change.None;
        Stopped = true;
        return Change.Stopped;
    }
}
