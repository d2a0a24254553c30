using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>
/// The menu's sound button: flips the background music (which lives on across scenes) and shows
/// whether it is on. The music object is not part of the menu scene, so a button cannot bind to it.
/// </summary>
public sealed class MusicaToggle : Behaviour
{
    [SceneField] private GameObject? iconoOn;
    [SceneField] private GameObject? iconoOff;

    public void Alternar() => BGSoundController.Instance?.Mute();

    protected override void OnFrame()
    {
        bool muted = BGSoundController.Instance?.IsMuted ?? false;
        iconoOn!.SetActive(!muted);
        iconoOff!.SetActive(muted);
    }
}
