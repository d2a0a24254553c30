using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>The music's mute switch for the host's keys: the same flip as the menu's sound button.</summary>
internal sealed class MusicSwitch : IMusicSwitch
{
    public void Flip() => BGSoundController.Instance?.Mute();
}
