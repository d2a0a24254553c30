using System.Reflection;
using Tapaleta.Game.Ads;
using Tapaleta.Game.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Core;

/// <summary>
/// A running fixture of picture scenes with the shorthand the picture tests use: pick a swatch by
/// colour number, tap a region, and read what the child would see and hear.
/// </summary>
public sealed class Visit : IDisposable
{
    private Visit(FixtureContent fixture) => Fixture = fixture;

    public FixtureContent Fixture { get; }
    public HeadlessHost Host => Fixture.Host;
    public Engine Engine => Fixture.Engine;

    public static Visit Open(PictureScene scene) => Open(("Picture", scene.Json()));

    /// <summary>Opens the first of <paramref name="scenes"/>, with no ad manager left over from an earlier test.</summary>
    public static Visit Open(params (string Name, string Json)[] scenes) => OpenAt(0, scenes);

    /// <summary>Opens the scene at build index <paramref name="start"/> of <paramref name="scenes"/>.</summary>
    public static Visit OpenAt(int start, params (string Name, string Json)[] scenes)
    {
        ForgetAdManager();
        var fixture = FixtureContent.Create(scenes, [(PictureScene.CheerClip, FixtureContent.SilentWav)], typeof(PictureControl<>).Assembly);
        // An ad stand-in that never fills: the options button always reloads the picture at once.
        fixture.Engine.Services.Set(new AdSdk(fixture.Engine, new AdSdkOptions { Fill = false, LoadLatency = 0, InitDelay = 0 }));
        var visit = new Visit(fixture);
        fixture.Start(start);
        return visit;
    }

    /// <summary>
    /// The ad manager's class-level reference outlives every test's engine, as it outlives scenes in
    /// the app; a test starts as the app does, with none.
    /// </summary>
    public static void ForgetAdManager()
    {
        var field = typeof(Admob).GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .Single(f => f.FieldType == typeof(Admob));
        field.SetValue(null, null);
    }

    public void Pick(int colourNumber) => Host.TapOn("Paleta/" + SwatchTable.SwatchNames[colourNumber - 1]);

    public void Tap(string nameOrPath) => Host.TapOn(nameOrPath);

    public GameObject Object(string nameOrPath) => Host.Object(nameOrPath);

    public Rgba Painted(string region) => Object(region).GetComponent<SpriteRenderer>()!.Material.Color;

    public int Colliders(string nameOrPath) => Object(nameOrPath).Components.OfType<Collider2D>().Count();

    public bool Shown(string nameOrPath) => Object(nameOrPath).ActiveSelf;

    public int ConfettiCopies => Engine.FindAll("Confetti").Count;

    public int InterstitialRequests => Fixture.Log.Lines(LogLevel.Info).Count(l => l == "Requesting Interstitial Ad.");

    public int Cheers => Fixture.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == PictureScene.CheerClip);

    public IReadOnlyList<string> Faults => Fixture.Log.Lines(LogLevel.Error);

    public void Dispose() => Fixture.Dispose();
}
