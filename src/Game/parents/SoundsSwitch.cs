using Tapaleta.Game.Guide;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>
/// Keeps the sound player on its object (a picture's cheer) silent while the parents' corner has
/// sounds and voice off. The player keeps playing; only its mute follows the switch.
/// </summary>
public sealed class SoundsSwitch : Behaviour
{
    private SoundPlayer? _player;

    protected override void OnFirstFrame() => _player = GetComponent<SoundPlayer>();

    protected override void OnFrame() => _player!.Mute = !GuideSettings.VoiceAndSounds;
}
