namespace Tapaleta.Platform;

/// <summary>
/// Where sound players are heard. The desktop plays them on the audio device; the headless
/// output records what was asked. Called on the main thread only.
/// </summary>
public interface IAudioOutput
{
    void Play(SoundPlayer player);
    void Stop(SoundPlayer player);
    void PlayOneShot(SoundPlayer player, AudioClip clip, float volumeScale);
    /// <summary>Once a frame: stream music, apply volume and mute switches.</summary>
    void Update(IReadOnlyList<SoundPlayer> players);
    /// <summary>The player is gone; release what it holds.</summary>
    void Release(SoundPlayer player);
}

/// <summary>Records every request, for tests and for runs without a sound device.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly record struct Event(string Kind, string Player, string? Clip, float Volume);

    public List<Event> Events { get; } = new();

    public void Play(SoundPlayer player) => Events.Add(new("play", player.GameObject.Path, player.Clip?.Path, player.Volume));
    public void Stop(SoundPlayer player) => Events.Add(new("stop", player.GameObject.Path, player.Clip?.Path, player.Volume));
    public void PlayOneShot(SoundPlayer player, AudioClip clip, float volumeScale) => Events.Add(new("oneshot", player.GameObject.Path, clip.Path, volumeScale));
    public void Update(IReadOnlyList<SoundPlayer> players) { }
    public void Release(SoundPlayer player) => Events.Add(new("release", player.GameObject.Path, player.Clip?.Path, 0));
}
