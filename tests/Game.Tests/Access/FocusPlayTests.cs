/*
 * Plays the game's scenes through a simulated keyboard focus and checks what the focus can reach,
 * where it must not go and what Enter does there. Every test drives one engine through one
 * FocusHost: a scene is loaded, the host is stepped and woken, and then TabTo and Enter stand in
 * for a child's keys. Colouring.Targets supplies the swatch and region pairs to paint. The private
 * helpers compare the focus targets with the tap router and with a fresh target search, so focus
 * and taps are held to the same answer.
 */
using System.Diagnostics;
using Tapaleta.Game.Access;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Game.Tests.Reliability;
using Tapaleta.Game.Tests.Saved;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Access;

/// <summary>The real scenes played with the focus alone (Tab, arrows, Enter), as a child on a keyboard or a switch plays them.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class FocusPlayTests : IDisposable
{
    private readonly Engine engine;
    private readonly FocusHost host;

    public FocusPlayTests()
    {
        // The pane flags are static and outlive an engine, so they are cleared before each test;
        // otherwise a door painted by one test would start partly done in the next.
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = false;
        engine = new Engine(ContentFolder.Content, new RecordingAudioOutput()) { TapRouter = new ForgivingTapRouter() }; // as the desktop routes taps
        // Zero delays keep ad loading from adding waiting time to the stepped scenes.
        engine.Services.Set(new AdSdk(engine, new() { LoadLatency = 0, InitDelay = 0 }));
        host = new FocusHost(engine, new ChildFocusRules());
    }

    public void Dispose() => engine.Shutdown();

    public static TheoryData<int, string> Finishable() => FinishRecorderTests.Finishable();

    [Theory]
    [MemberData(nameof(Finishable))]
    public void Every_picture_and_the_door_can_be_finished_by_the_focus_alone(int buildIndex, string scene)
    {
        Open(buildIndex);
        host.Wake();
        // A scene with no Navegacion, or with it hidden, skips this tap and must already have its
        // focus on a swatch.
        if (engine.Find("Navegacion") is { ActiveInHierarchy: true } browse)
        {
            Assert.Same(browse, host.Focus.Current!.Object);   // the picture itself, waiting for its first tap
            host.Enter();
        }
        Assert.Equal("Uno", host.Focus.Current!.Object!.Name); // the first swatch once the palette shows
        // The swatch is chosen before its region, since the region's Enter uses the current
        // choice. The parent check accepts only a swatch inside Paleta, not a namesake elsewhere.
        foreach (var t in Colouring.Targets(engine))
        {
            Assert.True(host.TabTo(c => c.Object is { } o && o.Name == t.Swatch && o.Parent?.Name == "Paleta"), $"{scene}: Tab never reaches swatch {t.Swatch}");
            host.Enter();
            Assert.True(host.TabTo(t.Part), $"{scene}: Tab never reaches {t.Part.Path}");
            AssertReachable(host.Focus.Current!);
            host.Enter();
        }
        host.Step(3);
        // The door ends by showing Victoria, the pictures by showing Bosque: Puerta looks for the
        // first, Rana for the second.
        var finished = engine.Find(scene == "Puerta" ? "Victoria" : "Bosque")!;
        Assert.True(finished.ActiveInHierarchy, $"{scene} is not finished");
    }

    /// <summary>Places where the focus must never be, in the real scenes.</summary>
    public static TheoryData<string, string> NeverThere() => new()
    {
        { "browse", "a region or a swatch while the picture waits for its first tap" },
        { "finished", "a region already coloured right (it is locked away)" },
        { "celebration", "a swatch, a region or the home button once the picture is finished" },
        { "covered", "a point of a layered region that the regions in front of it cover" },
    };

    /// <summary>
    /// The first value selects the state to bring about, and the second only words the failure
    /// message. The covered row has no case of its own and runs the default branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(NeverThere))]
    public void The_focus_never_lands_on(string when, string what)
    {
        Open(IndexOf("Rana"));
        host.Wake();
        // Collected before anything is painted, so the finished case still holds the region after
        // it is locked.
        var regions = Colouring.Targets(engine);
        switch (when)
        {
            case "browse":
                AssertNoTarget(o => o.Name.StartsWith("Parte", StringComparison.Ordinal) || o.Parent?.Name == "Paleta", what);
                break;
            case "finished":
                host.Enter();
                var first = regions[0];
                host.TabTo(c => c.Object?.Name == first.Swatch);
                host.Enter();
                host.TabTo(first.Part);
                host.Enter();
                host.Step(2);
                // Colouring the region must also move the focus off it, not just drop it from the
                // targets.
                Assert.False(ReferenceEquals(host.Focus.Current!.Object, first.Part), what);
                AssertNoTarget(o => ReferenceEquals(o, first.Part), what);
                break;
            case "celebration":
                host.Enter();
                foreach (var t in regions)
                {
                    host.TabTo(c => c.Object?.Name == t.Swatch);
                    host.Enter();
                    host.TabTo(t.Part);
                    host.Enter();
                }
                host.Step(3);
                // Proves the picture is finished first; without this the next check could pass in
                // the wrong state.
                Assert.True(engine.Find("Bosque")!.ActiveInHierarchy);
                AssertNoTarget(o => o.Name.StartsWith("Parte", StringComparison.Ordinal) || o.Parent?.Name == "Paleta" || o.Name == "HomeBtn", what);
                host.RunFor(5.5f); // then the options button comes, and the focus goes to it
                Assert.Equal("OpcionesBtn", host.Focus.Current!.Object!.Name);
                break;
            default:
                host.Enter();
                foreach (var t in host.Focus.Targets) AssertReachable(t);
                break;
        }
    }

    [Fact]
    public void The_focus_starts_on_the_play_button_in_the_menu_and_a_held_enter_on_the_lock_opens_the_parents_corner()
    {
        engine.Start(0);
        host.Step();
        engine.Scenes.Load("Menu");
        host.Step(2);
        host.Wake();
        Assert.Equal("Jugar", host.Focus.Current!.Object!.Name);
        Assert.True(host.TabTo(t => t.Object?.Name == "Candado"));
        host.Enter();
        host.Step(2);
        Assert.Equal("Menu", engine.Scenes.ActiveName); // a tap on the lock is not enough
        // Held 0.3 s past the threshold, so step rounding cannot leave the press short.
        host.HoldEnter(PressAndHold.ParentalSeconds + 0.3f);
        host.Step(2);
        Assert.Equal("Padres", engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_largest_picture_offers_every_region_every_swatch_and_the_home_button_once_colouring()
    {
        Open(IndexOf("Jirafa"));
        host.Wake();
        host.Enter();
        var names = host.Focus.Targets.Select(t => t.Object!.Name).ToList();
        var regions = Colouring.Targets(engine).Select(t => t.Part.Name);
        // Both sides are sorted, so order is free, but a missing, extra or doubled target fails.
        Assert.Equal(regions.Concat(Tapaleta.Game.Core.SwatchTable.SwatchNames).Append("HomeBtn").Order(), names.Order());
        var clock = Stopwatch.StartNew();
        TapTargets.Find(engine);
        // Printed, not asserted (the machine is shared): what one key press costs at most.
        Console.WriteLine($"Jirafa: {names.Count} targets found in {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>
    /// Sends the target's point through the tap router, which must return the same object; a point
    /// covered by a region in front would return that one instead.
    /// </summary>
    private void AssertReachable(FocusTarget t)
    {
        Assert.Same(t.Object, engine.TapRouter.Route(engine, t.Point));
        Assert.True(TapTargets.View.Contains(t.Point), $"{t.Name} at {t.Point} is off the screen");
    }

    private void AssertNoTarget(Func<GameObject, bool> forbidden, string what)
    {
        // Looks in both the focus's own list and a fresh search, hence Distinct. Targets without
        // an object are skipped.
        var wrong = host.Focus.Targets.Concat(TapTargets.Find(engine)).Where(t => t.Object is { } o && forbidden(o)).Select(t => t.Name).Distinct().ToList();
        Assert.True(wrong.Count == 0, $"{what}: {string.Join(", ", wrong)}");
        if (host.Focus.Current?.Object is { } current) Assert.False(forbidden(current), $"{what}: the focus is on {current.Path}");
    }

    /// <summary>
    /// First throws when no scene has this name, so a renamed scene fails here.
    /// </summary>
    private static int IndexOf(string scene) =>
        Enumerable.Range(0, ContentFolder.Content.Count).First(i => ContentFolder.Content.NameOf(i) == scene);

    /// <summary>
    /// Starts scene 0 and steps once before loading the wanted scene, then steps twice so it can
    /// settle. Waking the focus is left to the caller.
    /// </summary>
    private void Open(int buildIndex)
    {
        engine.Start(0);
        host.Step();
        engine.Scenes.Load(buildIndex);
        host.Step(2);
    }
}
