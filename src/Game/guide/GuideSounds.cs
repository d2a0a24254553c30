using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Guide;

/// <summary>
/// Sounds for children who cannot read yet: a picked swatch says its number over a soft blip, a region
/// that a tap made right chimes, a colour that is not the region's answers with a gentle low note (the
/// region takes the colour all the same). The tap that finishes a picture leaves the cheer to the
/// picture. The music's mute switch does not reach it: it is silent while the parents switched the
/// guide's sounds off and while an interstitial covers the screen; the desktop's focus ducking
/// silences it with every other sound.
/// </summary>
public sealed class GuideSounds : Behaviour
{
    // Fast little fingers must not pile sounds up into a din (or into clipping): a number is spoken
    // again only once the last one has had time to be heard, and tap sounds keep a short distance.
    public const double VoiceSpacing = 0.5;
    public const double TapSoundSpacing = 0.1;

    [SceneField] private AudioClip? pick;
    [SceneField] private AudioClip? right;
    [SceneField] private AudioClip? wrong;
    [SceneField] private float pickVolume = 0.7f;

    private SoundPlayer? player;
    private ColouringBoard? board;
    private NumberVoice?[] voices = [];
    private IDisposable? watching;
    private double lastVoice = double.NegativeInfinity;
    private double lastTapSound = double.NegativeInfinity;

    /// <summary>Whether the guide may be heard now: the parents left the sounds on and no interstitial covers the screen.</summary>
    public bool Audible => GuideSettings.VoiceAndSounds && Engine.Services.Find<AdSdk>()?.Showing is null;

    protected override void OnFirstFrame()
    {
        player = GetComponent<SoundPlayer>();
        board = ColouringBoard.Find(Engine);
        voices = new NumberVoice?[Core.SwatchTable.SlotCount];
        foreach (var c in GameObject.Components)
            if (c is NumberVoice v && v.Number >= 1 && v.Number <= voices.Length) voices[v.Number - 1] = v;
        if (board is null) return;
        watching = board.Rules.Subscribe(Picked, Judged);
    }

    protected override void OnDestroyed() => watching?.Dispose();

    // A sound that is playing when an ad opens (or the switch goes off) stops being heard at once.
    protected override void OnFrame() => player!.Mute = !Audible;

    private void Picked(Rgba colorPicked, Vec3 colorPosition)
    {
        if (!Audible) return;
        Play(pick, pickVolume);
        int number = board!.NumberOfColour(colorPicked);
        double now = Engine.Time.GameTime;
        if (number == 0 || now - lastVoice < VoiceSpacing) return;
        lastVoice = now;
        Play(voices[number - 1]?.In(GuideSettings.SpokenLanguage), 1f);
    }

    /// <summary>Says a swatch's number without a pick (the keyboard's or switch's focus has come onto it).</summary>
    public void Say(int number)
    {
        double now = Engine.Time.GameTime;
        if (!Audible || number < 1 || number > voices.Length || now - lastVoice < VoiceSpacing) return;
        lastVoice = now;
        Play(voices[number - 1]?.In(GuideSettings.SpokenLanguage), 1f);
    }

    private void Judged()
    {
        double now = Engine.Time.GameTime;
        if (!Audible || now - lastTapSound < TapSoundSpacing) return;
        if (!board!.TapWasRight(Engine)) Play(wrong, 1f);
        else if (!(board.Rules.CheersWhenFinished && board.AllRight)) Play(right, 1f);
        else return;
        lastTapSound = now;
    }

    private void Play(AudioClip? clip, float volume)
    {
        player!.Mute = false;
        player.PlayOneShot(clip, volume);
    }
}
