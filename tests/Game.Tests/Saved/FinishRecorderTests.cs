/*
 * Plays real scenes in a headless engine and checks how many finishes an in-memory SavedGame has
 * counted. The constructor registers that saved game and the ad service before a test starts the
 * engine. Open goes through the intro to the wanted scene, Colour taps a swatch and then its part
 * for each target, and the tests read the counts back by scene name. The door's pane flags are
 * static, so they are reset for each test, and the class belongs to the picture-state collection.
 */
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Saved;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Game.Tests.Reliability;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Saved;

/// <summary>The real picture scenes and the door, coloured with taps as a child does it, with a saved game watching.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class FinishRecorderTests : IDisposable
{
    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly SavedGame saved = SavedGame.InMemory();

    public FinishRecorderTests()
    {
        // These flags outlive an engine: a pane left coloured by an earlier test would otherwise
        // count as done here.
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = false;
        engine = new Engine(ContentFolder.Content, new RecordingAudioOutput());
        engine.Services.Set(new AdSdk(engine, new() { LoadLatency = 0, InitDelay = 0 }));
        engine.Services.Set(saved);
        host = new HeadlessHost(engine);
    }

    public void Dispose() => engine.Shutdown();

    /// <summary>
    /// The door is finished like a picture but is added by hand to the rows from PictureScenes.
    /// </summary>
    public static TheoryData<int, string> Finishable()
    {
        var data = new TheoryData<int, string>();
        foreach (var row in PictureScenes.All()) data.Add((int)row[0], (string)row[1]);
        data.Add(IndexOf("Puerta"), "Puerta");
        return data;
    }

    [Theory]
    [MemberData(nameof(Finishable))]
    public void Finishing_the_scene_counts_once_for_it_and_for_nothing_else(int buildIndex, string scene)
    {
        Open(buildIndex);
        var targets = Colouring.Targets(engine);
        // Holds back the last target to show that all but one is not enough. A scene with a single
        // target has nothing coloured at this point.
        Colour(targets.Take(targets.Count - 1));
        Assert.Equal(0, saved.TimesFinished(scene)); // one part left: not finished

        Colour(targets.Skip(targets.Count - 1));
        host.Step(3);
        Assert.Equal(1, saved.TimesFinished(scene));
        foreach (var (_, other) in Finishable().Select(r => ((int)r[0], (string)r[1])))
            if (other != scene) Assert.False(saved.IsFinished(other), other);
    }

    [Fact]
    public void The_replay_after_the_ad_is_a_new_visit_and_its_finish_counts_again()
    {
        int estrella = IndexOf("Estrella");
        Open(estrella);
        Colour(Colouring.Targets(engine));
        // The extra 0.2 seconds leave a margin past the five-second delay, so the button is there
        // to be tapped.
        host.RunFor(5.2f); // the options button comes five seconds after the cheer
        host.TapOn("OpcionesBtn");
        var ads = engine.Services.Get<AdSdk>();
        // The intro is load 1, the picture load 2 and the replay load 3. The limit of 600 turns a
        // replay that never comes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && engine.Scenes.LoadCount < 3; i++)
        {
            if (ads.Overlay.IsShowing) ads.Overlay.Press(AdOverlay.CloseButtonCentre); // the child closes the ad
            Thread.Sleep(1); // the ad's events arrive from worker threads
            host.Step();
        }
        Assert.Equal(3, engine.Scenes.LoadCount); // the ad manager has loaded the picture again
        host.Step(2);
        // Still one: loading the picture again must not count as finishing it.
        Assert.Equal(1, saved.TimesFinished("Estrella"));

        // The reloaded scene needs the same opening tap that Open gave the first visit.
        host.TapOn("Navegacion");
        Colour(Colouring.Targets(engine));
        host.Step(2);
        Assert.Equal(2, saved.TimesFinished("Estrella"));
    }

    [Fact]
    public void Leaving_a_picture_unfinished_counts_nothing()
    {
        Open(IndexOf("Rana"));
        var targets = Colouring.Targets(engine);
        Colour(targets.Take(targets.Count / 2));
        host.TapOn("HomeBtn");
        host.Step(3);
        Assert.Equal("Menu", engine.Scenes.ActiveName);
        Assert.False(saved.IsFinished("Rana"));
    }

    /// <summary>
    /// First throws if no scene has this name, so a renamed scene fails here and not as a wrong
    /// count.
    /// </summary>
    private static int IndexOf(string scene) =>
        Enumerable.Range(0, ContentFolder.Content.Count).First(i => ContentFolder.Content.NameOf(i) == scene);

    /// <summary>
    /// The steps between the calls let each scene run a frame before the next action. Navegacion is
    /// tapped only when the scene has it and it is active, so the same path serves scenes without
    /// it.
    /// </summary>
    private void Open(int buildIndex)
    {
        engine.Start(0); // the intro brings the ad manager and the music, which live on across loads
        host.Step();
        engine.Scenes.Load(buildIndex);
        host.Step();
        if (engine.Find("Navegacion") is { ActiveInHierarchy: true }) host.TapOn("Navegacion");
    }

    /// <summary>
    /// The swatch goes first because the tap on the part uses the colour chosen last. A part that
    /// no point can reach throws with its path, which says more than a finish that was never
    /// counted.
    /// </summary>
    private void Colour(IEnumerable<Colouring.Target> targets)
    {
        foreach (var t in targets)
        {
            host.TapOn("Paleta/" + t.Swatch);
            var point = Colouring.TapPoint(engine, t.Part) ?? throw new Xunit.Sdk.XunitException($"no point taps {t.Part.Path}");
            host.Tap(point);
        }
    }
}
