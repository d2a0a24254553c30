using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// Sounds for children who cannot read yet: a picked swatch says its number over a soft blip, a region
/// that a tap made right chimes, a colour that is not the region's answers with a gentle low note (the
/// region takes the colour all the same). The tap that finishes a picture leaves the cheer to the
/// picture. Silent while the music is muted or the parents switched the guide's sounds off; the
/// desktop's focus ducking silences it with every other sound.
/// </summary>
public sealed class GuideSounds : Behaviour
{
    [SceneField] private AudioClip? pick;
    [SceneField] private AudioClip? right;
    [SceneField] private AudioClip? wrong;
    [SceneField] private float pickVolume = 0.7f;

    private SoundPlayer? player;
    private ColouringBoard? board;
    private NumberVoice?[] voices = [];
    private Action<Rgba, Vec3>? onPicked;
    private Action? onSet;

    /// <summary>Whether the guide may be heard now: the music is not muted and the parents left the sounds on.</summary>
    public static bool Audible => GuideSettings.VoiceAndSounds && !(BGSoundController.Instance is { IsLive: true, IsMuted: true });

    protected override void OnFirstFrame()
    {
        player = GetComponent<SoundPlayer>();
        board = ColouringBoard.Find(Engine);
        voices = new NumberVoice?[Core.SwatchTable.SlotCount];
        foreach (var c in GameObject.Components)
            if (c is NumberVoice v && v.Number >= 1 && v.Number <= voices.Length) voices[v.Number - 1] = v;
        if (board is null) return;
        onPicked = Picked;
        onSet = Judged;
        board.Rules.Watch(onPicked, onSet);
    }

    protected override void OnDestroyed()
    {
        if (board is not null && onPicked is not null && onSet is not null) board.Rules.Unwatch(onPicked, onSet);
    }

    // A sound that is playing when the music is muted (or the switch goes off) stops being heard at once.
    protected override void OnFrame() => player!.Mute = !Audible;

    private void Picked(Rgba colorPicked, Vec3 colorPosition)
    {
        if (!Audible) return;
        Play(pick, pickVolume);
        int number = board!.NumberOfColour(colorPicked);
        if (number > 0) Play(voices[number - 1]?.In(GuideSettings.SpokenLanguage), 1f);
    }

    private void Judged()
    {
        if (!Audible) return;
        if (!board!.TapWasRight(Engine)) { Play(wrong, 1f); return; }
        if (board.Rules.CheersWhenFinished && board.AllRight) return;
        Play(right, 1f);
    }

    private void Play(AudioClip? clip, float volume)
    {
        player!.Mute = false;
        player.PlayOneShot(clip, volume);
    }
}
