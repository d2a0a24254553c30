/*
 * Plays the real scenes headlessly to check that a half-coloured picture is kept in the saved game
 * and restored when its scene opens again, and checks how the save format reads colour data.
 * NewRun builds an engine and host over a saved game for each test, and the file test replaces all
 * three to imitate a second run. The scene tests load with Open, paint by tapping through Colour,
 * and compare snapshots from Regions before and after leaving. The format tests call SaveFormat
 * directly and do not touch the engine.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Saved;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Game.Tests.Reliability;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Saved;

/// <summary>A picture begun and left comes back as it was, quietly, in the real scenes and in the save file.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class ColouringKeptTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// One recorder serves each engine NewRun builds, so events pile up until a test clears them.
    /// </summary>
    private readonly RecordingAudioOutput audio = new();
    private Engine engine;
    private HeadlessHost host;
    private SavedGame saved = SavedGame.InMemory();

    public ColouringKeptTests()
    {
        // The pane flags are static and outlive an engine, so one left set by an earlier test
        // would still be set in this one.
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = false;
        (engine, host) = NewRun(saved);
    }

    /// <summary>
    /// Shuts down only the engine held at the end; a test that replaces the field must first shut
    /// down the old one.
    /// </summary>
    public void Dispose() => engine.Shutdown();

    /// <summary>
    /// The services are set before Start so that the first scene can already find them. Store both
    /// results together, because the host drives only the engine it was made with.
    /// </summary>
    private (Engine, HeadlessHost) NewRun(SavedGame game)
    {
        var e = new Engine(ContentFolder.Content, audio) { TapRouter = new ForgivingTapRouter() };
        e.Services.Set(new AdSdk(e, new() { LoadLatency = 0, InitDelay = 0 }));
        e.Services.Set(game);
        var h = new HeadlessHost(e);
        e.Start(0); // the intro brings the ad manager and the music, which live on across loads
        h.Step();
        return (e, h);
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var row in PictureScenes.All()) data.Add((string)row[1]);
        // The door is added by hand and differs in the checks: its celebration is Victoria instead
        // of Bosque, and no cheer is expected.
        data.Add("Puerta");
        return data;
    }

    /// <summary>What a child sees and can do with each region: its paint, whether it is right, its colliders standing.</summary>
    private List<(string Name, Rgba Paint, bool Right, int Colliders)> Regions()
    {
        var board = ColouringBoard.Find(engine)!;
        // IsRight takes the index of the region on the board, so the list must stay in board
        // order. Destroyed colliders are left out, so a region that has lost them all reports 0.
        return board.Regions.Select((r, i) => (r.Name, r.GetComponent<Renderer>()!.Material.Color, board.IsRight(i),
            r.Components.OfType<Collider2D>().Count(c => !c.IsDestroyed))).ToList();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Half_coloured_with_a_wrong_part_it_comes_back_quietly_and_finishes_as_a_fresh_picture_would(string scene)
    {
        Open(scene);
        var targets = Colouring.Targets(engine);
        // Integer division: with 7 targets, 0 to 2 are painted right, 6 is painted wrong and 3 to
        // 5 stay blank. The last target never falls in the first half, even when there is only
        // one.
        int half = targets.Count / 2;
        Colour(targets.Take(half));
        var wrong = targets[^1];
        string otherSwatch = PictureScenes.SwatchNames.First(s => s != wrong.Swatch);
        Colour([new Colouring.Target(wrong.Part, otherSwatch)]);
        var before = Regions();
        // Guards the test itself: without a region both painted and wrong, the comparison below
        // would show nothing about mistakes.
        Assert.Contains(before, r => !r.Right && r.Paint != Rgba.White);

        host.TapOn("HomeBtn");
        host.Step(2);
        Assert.Equal("Menu", engine.Scenes.ActiveName);
        // Drops the sounds of colouring and going home, so the later checks hear only what happens
        // from reopening on.
        audio.Events.Clear();
        Open(scene, startColouring: false);
        host.Step(3);

        var after = Regions();
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Name, after[i].Name);
            Assert.True(Rgba.Same(before[i].Paint, after[i].Paint), $"{before[i].Name}: {before[i].Paint} then {after[i].Paint}");
            Assert.Equal(before[i].Right, after[i].Right);
            Assert.Equal(before[i].Colliders, after[i].Colliders);
        }
        // No sound, no glow, no celebration.
        Assert.DoesNotContain(audio.Events, e => e.Kind == "oneshot");
        var glow = engine.Find("Guia")!.GetComponent<HintGlow>()!;
        Assert.All(ColouringBoard.Find(engine)!.Regions, r => Assert.Equal(0f, glow.GlowAlpha(r)));
        Assert.False(host.Object(scene == "Puerta" ? "Victoria" : "Bosque").ActiveSelf);
        Assert.Null(engine.Find("Confetti"));

        // The rest, as a child taps it: the picture finishes exactly once, with its cheer.
        if (engine.Find("Navegacion") is { ActiveInHierarchy: true }) host.TapOn("Navegacion");
        // The first targets belong to the unloaded scene, so each is found again by name. The
        // query is lazy: each lookup runs just before its taps. The wrongly painted part is in
        // this half and gets its proper colour here.
        Colour(targets.Skip(half).Select(t => Colouring.Targets(engine).First(n => n.Part.Name == t.Part.Name)));
        host.Step(3);
        Assert.True(host.Object(scene == "Puerta" ? "Victoria" : "Bosque").ActiveSelf);
        Assert.Equal(1, saved.TimesFinished(scene));
        if (scene != "Puerta") Assert.Single(audio.Events, e => e.Kind == "oneshot" && e.Clip == "sounds/cheer.wav");
        // Finishing empties the kept colours, which is why the next opening is blank.
        Assert.True(saved.ColouringOf(scene).IsEmpty);

        // Opened again, it starts blank, as a replay does.
        host.TapOn("HomeBtn");
        host.Step(2);
        Open(scene, startColouring: false);
        host.Step(2);
        Assert.All(Regions(), r => Assert.True(Rgba.Same(Rgba.White, r.Paint), r.Name));
    }

    [Fact]
    public void Kept_colours_reach_the_next_run_through_the_file_and_start_over_clears_them()
    {
        using var folder = new SaveFolder();
        engine.Shutdown();
        saved = SavedGame.Open(folder.Data, folder.Warn);
        (engine, host) = NewRun(saved);
        Open("Tigre");
        var targets = Colouring.Targets(engine);
        Colour(targets.Take(targets.Count / 2));
        var before = Regions();
        // The colours must be in the file before this run ends, since the next run has only the
        // file to read.
        Assert.True(saved.Flush(Wait));
        engine.Shutdown();
        saved.Dispose();

        // The next run: a new saved game read from the file.
        saved = SavedGame.Open(folder.Data, folder.Warn);
        (engine, host) = NewRun(saved);
        Open("Tigre", startColouring: false);
        host.Step(2);
        var after = Regions();
        for (int i = 0; i < before.Count; i++)
            Assert.True(Rgba.Same(before[i].Paint, after[i].Paint) && before[i].Right == after[i].Right && before[i].Colliders == after[i].Colliders, before[i].Name);
        Assert.Empty(folder.Warnings);

        // Starting over must clear the colours as well as the finished counts; this is checked in
        // memory, after reopening, and in the raw text.
        saved.ForgetFinished();
        Assert.True(saved.ColouringOf("Tigre").IsEmpty);
        Assert.True(saved.Flush(Wait));
        saved.Dispose();
        using var again = SavedGame.Open(folder.Data, folder.Warn);
        Assert.True(again.ColouringOf("Tigre").IsEmpty);
        Assert.DoesNotContain("colouring\": {\n    \"", File.ReadAllText(folder.SaveFile));
    }

    [Fact]
    public void Kept_colours_that_would_finish_the_picture_open_it_blank_with_something_to_tap()
    {
        Open("Estrella");
        var proper = Colouring.Targets(engine).Select(t => (t.Part.Name, host.Object("Paleta/" + t.Swatch).GetComponent<SpriteRenderer>()!.Color.ToHex()));
        // Play empties the colours on finishing, so a complete set is planted directly. The lazy
        // query reads swatches from the loaded scene, so it must be consumed before going home.
        saved.SetColouring("Estrella", RegionColours.Of(proper.Select(p => new KeyValuePair<string, string>(p.Name, p.Item2))));
        host.TapOn("HomeBtn");
        host.Step(2);
        Open("Estrella", startColouring: false);
        host.Step(2);
        Assert.All(Regions(), r => Assert.True(!r.Right && r.Colliders > 0, r.Name));
        // The complete set is dropped from the saved game too, not merely left off the screen.
        Assert.True(saved.ColouringOf("Estrella").IsEmpty);
    }

    public static TheoryData<string, string> Files() => new()
    {
        // Today's file, without colours: it reads, with nothing begun.
        { """{ "version": 1, "finished": { "Rana": 2 }, "settings": { "music": false } }""", "" },
        { """{ "version": 1, "finished": {}, "colouring": { "Tigre": { "Parte3": "#f28c28ff", "Parte1": "#ffffff" } } }""", "Tigre:Parte1=#ffffff,Parte3=#f28c28ff" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_or_without_colours_reads(string json, string expected)
    {
        var state = SaveFormat.Read(System.Text.Encoding.UTF8.GetBytes(json), out var fault);
        Assert.NotNull(state);
        Assert.Equal("", fault);
        // Regions come out in name order whatever the file's order: Parte3 is written first in the
        // second case but Parte1 is expected first. Colours keep their written length, six or
        // eight digits.
        Assert.Equal(expected, string.Join(";", state!.Colouring.Select(p => p.Key + ":" + string.Join(",", p.Value.ByRegion.Select(r => r.Key + "=" + r.Value)))));
        var again = SaveFormat.Read(SaveFormat.Write(state), out _)!;
        Assert.Equal(state.Colouring.Keys, again.Colouring.Keys);
        foreach (var (scene, regions) in state.Colouring) Assert.Equal(regions, again.ColouringOf(scene));
    }

    /// <summary>
    /// One bad value makes the whole read return null, with a fault naming its path. The text with
    /// a space is as long as a good six-digit colour, so length alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "colouring": [] }""", "'colouring' is not an object")]
    [InlineData("""{ "version": 1, "colouring": { "Tigre": 3 } }""", "'colouring.Tigre' is not an object")]
    [InlineData("""{ "version": 1, "colouring": { "Tigre": { "Parte1": "red" } } }""", "'colouring.Tigre.Parte1' is not a colour")]
    [InlineData("""{ "version": 1, "colouring": { "Tigre": { "Parte1": "# fffff" } } }""", "'colouring.Tigre.Parte1' is not a colour")]
    [InlineData("""{ "version": 1, "colouring": { "Tigre": { "Parte1": 16777215 } } }""", "'colouring.Tigre.Parte1' is not a colour")]
    public void Colours_that_are_not_colours_are_a_fault_of_the_file(string json, string fault)
    {
        Assert.Null(SaveFormat.Read(System.Text.Encoding.UTF8.GetBytes(json), out var found));
        Assert.Contains(fault, found);
    }

    /// <summary>
    /// First throws on a name missing from the list, so a misspelt scene fails here instead of
    /// becoming a refused load.
    /// </summary>
    private static int IndexOf(string scene) =>
        Enumerable.Range(0, ContentFolder.Content.Count).First(i => ContentFolder.Content.NameOf(i) == scene);

    private void Open(string scene, bool startColouring = true)
    {
        engine.Scenes.Load(IndexOf(scene));
        // The load takes effect in this step; looking for Navegacion sooner would search the
        // previous scene.
        host.Step();
        if (startColouring && engine.Find("Navegacion") is { ActiveInHierarchy: true }) host.TapOn("Navegacion");
    }

    private void Colour(IEnumerable<Colouring.Target> targets)
    {
        foreach (var t in targets)
        {
            // The swatch goes first because the region takes the colour chosen last. A region with
            // no point that taps it fails the test by name instead of being skipped.
            host.TapOn("Paleta/" + t.Swatch);
            var point = Colouring.TapPoint(engine, t.Part) ?? throw new Xunit.Sdk.XunitException($"no point taps {t.Part.Path}");
            host.Tap(point);
            host.RunFor((float)GuideSounds.TapSoundSpacing);
        }
    }
}
