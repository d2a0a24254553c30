using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Opens the audio device within a bound. The sound library waits for a sound server that accepts
/// the connection and never answers for about a minute (two thirty-second waits); the game does not:
/// after <see cref="Bound"/> it goes on without sound, and the library's start is left to finish or
/// not on its own thread, never touched again.
/// </summary>
internal static class AudioDeviceStart
{
    /// <summary>A local sound server answers in milliseconds; this leaves room for a very busy machine.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private static Thread? _early;

    /// <summary>Starts opening the device now, on its own thread, for the next <see cref="Open"/> to wait for:
    /// start-up begins it while the window is made (the sound server takes a few tens of milliseconds).</summary>
    public static void Begin(bool verbose)
    {
        var start = Starting(verbose);
        if (Interlocked.CompareExchange(ref _early, start, null) is not null) return; // one is under way already
        start.Start();
    }

    /// <summary>Whether the device is open; false means every sound call must be skipped.</summary>
    public static bool Open(EngineLog log, bool verbose)
    {
        var start = Interlocked.Exchange(ref _early, null);
        if (start is null)
        {
            start = Starting(verbose);
            start.Start();
        }
        if (!start.Join(Bound))
        {
            log.Warning($"the sound server did not answer within {Bound.TotalSeconds:0} s: the game runs without sound");
            return false;
        }
        if (Raylib.IsAudioDeviceReady()) return true;
        log.Warning("no audio device: the game runs without sound");
        return false;
    }

    private static Thread Starting(bool verbose)
    {
        if (!verbose) AlsaErrors.Silence();
        return new Thread(() => Raylib.InitAudioDevice()) { IsBackground = true, Name = "audio device start" };
    }
}
