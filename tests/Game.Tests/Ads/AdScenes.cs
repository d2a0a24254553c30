using System.Reflection;
using Tapaleta.Game.Ads;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Ads;

/// <summary>Small scenes around the ad manager, and a fixture brought to the point where the banner is up.</summary>
internal static class AdScenes
{
    public const string MusicClip = "sounds/musica.wav";

    public static readonly AdSdkOptions FillAtOnce = new() { LoadLatency = 0, InitDelay = 0 };

    public static string Manager(string name = "Anuncios", int escena = 1) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "Admob", "escena": {{escena}} } ] }""";

    public static string Music(bool muted = false) =>
        $$"""
        { "name": "Musica", "components": [ { "type": "BGSoundController" },
          { "type": "SoundPlayer", "clip": "{{MusicClip}}", "loop": true, "playOnCreate": true, "mute": {{(muted ? "true" : "false")}} } ] }
        """;

    public const string Fondo = """{ "name": "Fondo" }""";

    public static string Scene(params string[] objects) => $$"""{ "objects": [ {{string.Join(",\n", objects)}} ] }""";

    /// <summary>Scene 0 carries the manager (escena 1) and the music; scene 1 is where the road ends.</summary>
    public static (string, string)[] GameAndOther(bool muted = false) =>
        [("Juego", Scene(Manager(), Music(muted))), ("Otra", Scene(Fondo))];

    public static FixtureContent Open(AdSdkOptions? options, params (string, string)[] scenes) =>
        FixtureContent.Create(scenes, [(MusicClip, FixtureContent.SilentWav)], options ?? FillAtOnce, typeof(Admob).Assembly).Start();

    /// <summary>Started, the SDK initialised, the banner step run and the banner loaded.</summary>
    public static async Task<FixtureContent> Ready(AdSdkOptions? options, params (string, string)[] scenes)
    {
        var f = Open(options, scenes);
        await f.Ads.WhenIdle();
        f.Host.Step();
        await f.Ads.WhenIdle();
        return f;
    }

    public static SoundPlayer MusicPlayer(this FixtureContent f) => f.Host.Object("Musica").GetComponent<SoundPlayer>()!;

    public static IReadOnlyList<string> Info(this FixtureContent f) => f.Log.Lines(LogLevel.Info);

    public static async Task CloseTheAd(this FixtureContent f)
    {
        f.Ads.Overlay.Press(AdOverlay.CloseButtonCentre);
        f.Ads.Overlay.Release();
        await f.Ads.WhenIdle();
    }

    /// <summary>The interstitial the manager created last (its own field).</summary>
    public static InterstitialAd? Interstitial(Admob manager) =>
        (InterstitialAd?)typeof(Admob).GetField("interstitialAd", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(manager);

    /// <summary>How many handlers an interstitial's event calls.</summary>
    public static int Subscribers(InterstitialAd ad, string eventName) =>
        ((Delegate?)typeof(InterstitialAd).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ad))
            ?.GetInvocationList().Length ?? 0;
}
