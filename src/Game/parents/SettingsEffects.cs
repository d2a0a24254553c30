using Tapaleta.Game.Guide;
using Tapaleta.Game.Saved;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Words;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Parents;

/// <summary>
/// What the settings change in a running game. Music: the background music's mute switch, flipped
/// only when it disagrees, so the flips around an ad stay paired. House ads off: the ad stand-in
/// stops filling, and the ad manager takes its no-fill road (the picture replays at once).
/// Sounds and voice and the language: the guide's switches (and through them the cheer's); the
/// language is the grown-ups' texts' too.
/// Fullscreen is read where the window opens.
/// </summary>
public static class SettingsEffects
{
    /// <param name="music">False when the music setting did not change: the music's switch is left as
    /// the speaker button or the M key set it.</param>
    public static void Apply(Engine engine, GameSettings settings, bool music = true)
    {
        if (music && BGSoundController.Instance is { IsLive: true } bg && bg.IsMuted == settings.Music) bg.Mute();
        GuideSettings.VoiceAndSounds = settings.SoundsAndVoice;
        GuideSettings.Language = ChosenLanguage.Of(settings.Language);
        if (engine.Services.Find<AdSdk>() is { } sdk)
        {
            bool fill = settings.HouseAds && AdSdkOptions.FromEnvironment().Fill;
            if (sdk.Options.Fill != fill) sdk.Options = sdk.Options with { Fill = fill };
        }
    }
}
