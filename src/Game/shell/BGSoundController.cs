using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>
/// The background music object's behaviour: one music object lives for the whole run and survives
/// scene loads; a later one destroys itself. It never plays, stops or picks music (the scene's sound
/// player does); it only flips the mute switch on request.
/// </summary>
public sealed class BGSoundController : Behaviour
{
    private static BGSoundController? instance;

    private SoundPlayer? audioSource;

    public static BGSoundController? Instance => instance;

    /// <summary>Whether the music is silenced now (the menu's sound button shows it).</summary>
    public bool IsMuted => audioSource?.Mute ?? false;

    protected override void OnCreate()
    {
        if (instance is not null && instance.IsLive && instance != this)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(GameObject);
    }

    protected override void OnFirstFrame() => audioSource = GetComponent<SoundPlayer>();

    /// <summary>
    /// Flips the music's mute switch. Called before the music object's first frame (no sound player
    /// found yet) it does nothing: there is no switch to flip, and inventing one would desynchronise
    /// the flip before an ad from the flip after it.
    /// </summary>
    public void Mute()
    {
        if (audioSource is null) return;
        audioSource.Mute = !audioSource.Mute;
    }
}
