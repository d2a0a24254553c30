/*
 * Plays the game's real content from a chosen scene and checks that starting past the intro loses
 * nothing the intro sets up. Run joins an engine, a recording audio output, a log kept in memory
 * and a headless host, and shuts the engine down on disposal. A test picks the scene with StartAt,
 * steps one frame, then reads the engine or taps objects. The error log is checked as well,
 * because a fault may be logged without stopping the run.
 */
using Tapaleta.Game.Ads;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Reliability;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Shell;

/// <summary>
/// A run that begins at a picture (a developer's --scene, a tour) has what the intro gives a child
/// who came there from the start: the music object kept across loads and the ad manager, so a
/// finished picture shows its options button five seconds after the cheer.
/// </summary>
public sealed class StartAtSceneTests
{
    [Theory]
    [InlineData("Estrella")]
    [InlineData("Rana")]
    [InlineData("Menu")]
    public void A_run_started_at_a_later_scene_has_the_intros_music_and_ad_manager(string scene)
    {
        using var run = new Run();
        run.Engine.StartAt(run.Engine.Scenes.IndexOf(scene));
        run.Host.Step();

        Assert.Equal(scene, run.Engine.Scenes.ActiveName);
        var music = Assert.Single(run.Engine.Roots, r => r.Name == "Musica" && r.IsLive);
        Assert.True(music.KeptAcrossLoads);
        // Instance is held at class level and outlives a run, so comparing it with this run's own
        // component rules out one left by an earlier test.
        Assert.Same(music.GetComponent<BGSoundController>(), BGSoundController.Instance);
        Assert.NotNull(Admob.Instance);
        Assert.Empty(run.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("Estrella")]
    [InlineData("Rana")]
    public void A_picture_started_directly_and_finished_shows_its_options_button(string scene)
    {
        using var run = new Run();
        run.Engine.StartAt(run.Engine.Scenes.IndexOf(scene));
        run.Host.Step();

        // A picture that opens with its browse controls needs one tap to start colouring; where
        // "Navegacion" is missing or inactive the step is skipped.
        if (run.Engine.Find("Navegacion") is { ActiveInHierarchy: true } browse) run.TapOn(browse);
        foreach (var target in Colouring.Targets(run.Engine))
        {
            // The swatch comes first, since it chooses the colour that the tap on the part then
            // applies.
            run.TapOn(run.Engine.Find("Paleta/" + target.Swatch)!);
            run.TapOn(target.Part);
        }
        Assert.Contains("Requesting Interstitial Ad.", run.Log.Lines(LogLevel.Info));
        // Just past the five seconds after which the options button is due.
        run.Host.RunFor(5.1f);

        Assert.True(run.Engine.Find("OpcionesBtn")!.ActiveInHierarchy, "the options button after a finished picture");
        Assert.Empty(run.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_run_started_at_the_intro_is_a_plain_start()
    {
        using var run = new Run();
        run.Engine.StartAt(0);
        run.Host.Step();

        Assert.Equal("Intro", run.Engine.Scenes.ActiveName);
        // A single load shows that starting at index 0 brings in no second scene.
        Assert.Equal(1, run.Engine.Scenes.LoadCount);
    }

    private sealed class Run : IDisposable
    {
        public Run()
        {
            var log = new EngineLog();
            log.AddSink(Log);
            Engine = new Engine(ContentFolder.Content, new RecordingAudioOutput(), log);
            // The ad service is registered before StartAt, so it is there when the first scene's
            // components run. Zero delays keep ad loading from adding to the time a test has to
            // wait.
            Engine.Services.Set(new AdSdk(Engine, new() { LoadLatency = 0, InitDelay = 0 }));
            Host = new HeadlessHost(Engine);
        }

        public Engine Engine { get; }
        public HeadlessHost Host { get; }
        public MemoryLogSink Log { get; } = new();

        public void TapOn(GameObject target)
        {
            // A target that no tap can reach fails the test here by its path, not later as a
            // puzzling missing effect.
            var point = Colouring.TapPoint(Engine, target) ?? throw new Xunit.Sdk.XunitException($"nothing reaches {target.Path}");
            Host.Tap(point);
        }

        public void Dispose() => Engine.Shutdown();
    }
}
