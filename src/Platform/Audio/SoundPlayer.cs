namespace Tapaleta.Platform;

/// <summary>
/// Plays a clip (looping or once), plus one-shots over whatever it plays. The mute switch silences
/// it while playback goes on, so after unmuting it is heard from where it has run on to.
/// </summary>
public sealed class SoundPlayer : Component
{
    [SceneField] private AudioClip? clip;
    [SceneField] private bool loop;
    [SceneField] private bool playOnCreate;
    [SceneField] private float volume = 1f;
    [SceneField] private bool mute;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float Volume { get => volume; set => volume = value; }
    public bool Mute { get => mute; set => mute = value; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds the current clip has run, kept by the audio output while it plays.</summary>
    public double PlaybackTime { get; set; }

    public void Play()
    {
        if (clip is null) return;
        IsPlaying = true;
        PlaybackTime = 0;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Engine.Audio.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this player plays. No clip: nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Engine.Audio.PlayOneShot(this, oneShot, volumeScale);
    }

    /// <summary>A one-shot clip that ended is no longer playing; the output tells.</summary>
    public void MarkFinished() => IsPlaying = false;

    internal override void OnAttached() => Engine.RegisterSoundPlayer(this);

    internal override void OnCreationDone()
    {
        if (playOnCreate) Play();
    }

    internal override void OnDetached()
    {
        Engine.UnregisterSoundPlayer(this);
        Engine.Audio.Release(this);
    }
}
