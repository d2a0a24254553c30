using System.Diagnostics;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Sound players on the audio device: looping clips stream as music (fed every frame), others
/// play as sounds; one-shots play on aliases so several can overlap. The mute switch silences a
/// player while its stream runs on. Without an audio device everything is silently accepted.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly EngineLog _log;
    private readonly Dictionary<SoundPlayer, Music> _music = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundPlayer, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly List<(SoundPlayer Player, Sound Alias, float Scale)> _oneShots = new();
    private float _duck = 1f;
    private readonly SoundLiveness _liveness = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Closing the device waits for its thread; one stuck on a dead sound server is left behind after this.</summary>
    public static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan StoppedCloseBound = TimeSpan.FromMilliseconds(200);

    public RaylibAudio(EngineLog log, bool verbose = false)
    {
        _log = log;
        Ready = AudioDeviceStart.Open(log, verbose);
    }

    public bool Ready { get; }

    /// <summary>0 silences every sound without touching any mute switch (window in the background).</summary>
    public float Duck { get => _duck; set => _duck = Math.Clamp(value, 0f, 1f); }

    public void Play(SoundPlayer player)
    {
        if (!Ready || player.Clip is null) return;
        Stop(player);
        if (player.Loop)
        {
            var m = Raylib.LoadMusicStream(player.Clip.FullPath);
            if (m.FrameCount == 0) { _log.Warning($"{player.Clip.Path}: cannot be played"); return; }
            m.Looping = true;
            _music[player] = m;
            Raylib.PlayMusicStream(m);
        }
        else
        {
            if (!Playable(player.Clip, out var source)) return;
            var s = Raylib.LoadSoundAlias(source);
            _sounds[player] = s;
            Raylib.PlaySound(s);
        }
        Apply(player);
    }

    public void Stop(SoundPlayer player)
    {
        if (_music.Remove(player, out var m)) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        if (_sounds.Remove(player, out var s)) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
    }

    public void PlayOneShot(SoundPlayer player, AudioClip clip, float volumeScale)
    {
        if (!Ready || !Playable(clip, out var source)) return;
        var alias = Raylib.LoadSoundAlias(source);
        Raylib.SetSoundVolume(alias, Volume(player) * volumeScale);
        Raylib.PlaySound(alias);
        _oneShots.Add((player, alias, volumeScale));
    }

    public void Update(IReadOnlyList<SoundPlayer> players)
    {
        if (!Ready) return;
        double played = 0;
        foreach (var (p, m) in _music)
        {
            Raylib.UpdateMusicStream(m);
            Raylib.SetMusicVolume(m, Volume(p));
            p.PlaybackTime = Raylib.GetMusicTimePlayed(m);
            played += p.PlaybackTime;
        }
        switch (_liveness.Observe(_clock.Elapsed, _music.Count > 0 ? played : null))
        {
            case SoundLiveness.Change.Stopped:
                _log.Warning($"the sound device stopped playing (no sound went out for {SoundLiveness.Bound.TotalSeconds:0} s: the sound server died or froze): the game goes on without sound");
                break;
            case SoundLiveness.Change.PlaysAgain:
                _log.Info("the sound device plays again");
                break;
        }
        foreach (var (p, s) in _sounds) Raylib.SetSoundVolume(s, Volume(p));
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (p, alias, scale) = _oneShots[i];
            if (!Raylib.IsSoundPlaying(alias)) { Raylib.UnloadSoundAlias(alias); _oneShots.RemoveAt(i); continue; }
            Raylib.SetSoundVolume(alias, Volume(p) * scale);
        }
    }

    public void Release(SoundPlayer player) => Stop(player);

    private float Volume(SoundPlayer p) => p.Mute ? 0f : p.Volume * _duck;

    private void Apply(SoundPlayer p)
    {
        if (_music.TryGetValue(p, out var m)) Raylib.SetMusicVolume(m, Volume(p));
        if (_sounds.TryGetValue(p, out var s)) Raylib.SetSoundVolume(s, Volume(p));
    }

    // An alias of a sound that could not be decoded crashes the sound library: such a clip stays silent.
    private bool Playable(AudioClip clip, out Sound sound)
    {
        sound = Clip(clip);
        return sound.FrameCount > 0;
    }

    private Sound Clip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Path, out var s)) return s;
        s = Raylib.LoadSound(clip.FullPath);
        if (s.FrameCount == 0) _log.Warning($"{clip.Path}: cannot be played");
        _clips[clip.Path] = s;
        return s;
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Closing waits for the device's thread, which a dead or frozen sound server keeps for ever: the
        // close runs on a thread of its own and the game ends without it after a bound.
        var closing = new Thread(Close) { IsBackground = true, Name = "audio device close" };
        closing.Start();
        // A device already told as stopped is not waited for, nor told again.
        if (!closing.Join(_liveness.Stopped ? StoppedCloseBound : CloseBound) && !_liveness.Stopped)
            _log.Warning($"the sound device did not close within {CloseBound.TotalSeconds:0} s (the sound server does not answer): the game ends without it");
    }

    private void Close()
    {
        foreach (var p in _music.Keys.Concat(_sounds.Keys).ToArray()) Stop(p);
        foreach (var (_, alias, _) in _oneShots) Raylib.UnloadSoundAlias(alias);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
