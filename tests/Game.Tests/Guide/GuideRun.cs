using Tapaleta.Game.Core;
using Tapaleta.Game.Guide;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>
/// One real scene of the content folder, headless, with the desktop's forgiving taps: pick swatches,
/// tap regions, let the engine's clock run, and read the guide's glows and sounds. The door's flags
/// and the guide's switches start as a new player finds them.
/// </summary>
public sealed class GuideRun : IDisposable
{
    public GuideRun(string scene)
    {
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = false;
        GuideSettings.VoiceAndSounds = true;
        GuideSettings.Language = GuideLanguage.Auto;
        Visit.ForgetAdManager();
        Engine = new Engine(ContentFolder.Content, Audio) { TapRouter = new ForgivingTapRouter() };
        Engine.Services.Set(new AdSdk(Engine, new AdSdkOptions { LoadLatency = 0, InitDelay = 0 }));
        Host = new HeadlessHost(Engine);
        BuildIndex = IndexOf(scene);
        Engine.Start(BuildIndex);
        Host.Step();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public int BuildIndex { get; }

    public HintGlow Glow => Host.Object("Guia").GetComponent<HintGlow>()!;

    public bool IsDoor => Engine.Find("Puerta") is not null;

    /// <summary>The path of a region ("Parte3" in a picture, "RedGlass" in the door).</summary>
    public string RegionPath(string region) => IsDoor ? "Puerta/" + region : "Imagen/Regiones/" + region;

    public GameObject Region(string region) => Host.Object(RegionPath(region));

    public GameObject Swatch(int number) => Host.Object("Paleta/" + SwatchTable.SwatchNames[number - 1]);

    /// <summary>The first tap of a picture ends its browse state and shows the palette; the door has none.</summary>
    public void StartColouring()
    {
        if (Engine.Find("Navegacion") is { ActiveSelf: true }) Host.TapOn("Navegacion");
    }

    public void Pick(int number) => Host.TapOn("Paleta/" + SwatchTable.SwatchNames[number - 1]);

    public void Tap(string region) => Host.TapOn(RegionPath(region));

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>The names of the regions that glow now.</summary>
    public string[] GlowingRegions() =>
        RegionObjects().Where(r => Glow.GlowAlpha(r) > 0f).Select(r => r.Name).ToArray();

    /// <summary>The numbers of the swatches that glow now.</summary>
    public int[] GlowingSwatches() =>
        Enumerable.Range(1, SwatchTable.SlotCount).Where(n => Glow.GlowAlpha(Swatch(n)) > 0f).ToArray();

    public IEnumerable<GameObject> RegionObjects() =>
        IsDoor ? DoorPanes.PaneNames.Select(Region) : Host.Object("Imagen/Regiones").Children;

    /// <summary>The clips the guide's sound player played, in order.</summary>
    public string[] GuideSounds() =>
        Audio.Events.Where(e => e.Kind == "oneshot" && e.Player == "Guia").Select(e => e.Clip!).ToArray();

    private static int IndexOf(string scene)
    {
        for (int i = 0; i < ContentFolder.Content.Count; i++)
            if (ContentFolder.Content.NameOf(i) == scene) return i;
        throw new InvalidOperationException($"'{scene}' is not in the scene list");
    }

    public void Dispose()
    {
        Engine.Shutdown();
        GuideSettings.VoiceAndSounds = true;
        GuideSettings.Language = GuideLanguage.Auto;
    }
}
