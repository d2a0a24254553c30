/*
 * Checks how keyboard, switch and scanning input choose a target on screen and turn into taps.
 * Most tests start the shared board through one helper, which builds the engine, wraps it in a
 * focus host and runs a single frame with the ring still hidden. A test then wakes the ring, sends
 * keys through the host and reads the current target or the journal written by the scene's
 * recorders. Scene changes made directly on the engine are noticed when the host next steps, so a
 * step or a wake comes before the check.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Input;

public class FocusNavigatorTests
{
    // A plus of five buttons around the middle, a hidden one, one off the screen, one whose parent is
    // hidden, one under a box in front of it, and a ring shape (its hole is not part of it).
    private const string Board = """
        { "objects": [
          { "name": "Middle", "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "middle" } ] },
          { "name": "North", "position": [0.3, 3], "components": [ { "type": "CircleCollider2D", "radius": 0.5 }, { "type": "Recorder", "label": "north" } ] },
          { "name": "South", "position": [0, -3], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "south" } ] },
          { "name": "East", "position": [3, 0.4], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "east" } ] },
          { "name": "West", "position": [-3, -0.4], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "west" } ] },
          { "name": "FarEast", "position": [6, 2.5], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "fareast" } ] },
          { "name": "Hidden", "active": false, "position": [-6, 3], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] },
          { "name": "Away", "position": [30, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] },
          { "name": "Folder", "active": false, "children": [ { "name": "Inside", "position": [-6, -3], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] } ] },
          { "name": "Under", "position": [-6, 0], "components": [ { "type": "BoxCollider2D", "size": [0.6, 0.6] } ] },
          { "name": "Lid", "order": 5, "position": [-6, 0], "components": [ { "type": "BoxCollider2D", "size": [1.2, 1.2] }, { "type": "Recorder", "label": "lid" } ] } ] }
        """;

    /// <summary>
    /// Returns with the ring hidden, so Current is null until a test wakes it or turns scanning on.
    /// The caller owns the fixture: a deconstructed tuple cannot be declared with using, hence the
    /// separate "using var _ = f" in the tests. The rules ask for Middle; a scene without that name
    /// gets no start from them.
    /// </summary>
    private static (FixtureContent Fixture, FocusHost Host) Start(string scene = Board)
    {
        var f = Scenes.Make([("S", scene)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        var host = new FocusHost(f.Engine, new StartAt("Middle"));
        host.Step();
        return (f, host);
    }

    /// <summary>
    /// Rules that ask for one target by name and keep a record of what they were told.
    /// </summary>
    private sealed class StartAt(string name) : IFocusRules
    {
        /// <summary>
        /// Names in the order the focus reached them, so the last entry is the latest target.
        /// </summary>
        public List<string> Heard { get; } = new();
        /// <summary>
        /// Gives null when the name is not among the targets, for instance while its object is
        /// inactive. The navigator then falls back to its first target.
        /// </summary>
        public FocusTarget? Start(IReadOnlyList<FocusTarget> targets) => targets.FirstOrDefault(t => t.Name == name);
        public void Focused(Engine engine, FocusTarget target) => Heard.Add(target.Name);
    }

    [Fact]
    public void The_focus_starts_where_the_rules_say_and_the_targets_are_only_what_a_finger_could_tap()
    {
        var (f, host) = Start();
        using var _ = f;
        Assert.Null(host.Focus.Current);               // nothing is looked for while the ring is hidden
        host.Wake();
        // The start comes from the rules and not from the list, where Middle stands fifth.
        Assert.Equal("Middle", host.Focus.Current!.Name);
        // Reading order: rows from the top, each from the left.
        Assert.Equal(["North", "FarEast", "Lid", "West", "Middle", "East", "South"], host.Focus.Targets.Select(t => t.Name));
    }

    public static TheoryData<string, string> NeverFocused() => new()
    {
        { "Hidden", "an inactive object" },
        { "Away", "an object off the screen" },
        { "Folder/Inside", "an object whose parent is hidden" },
        { "Under", "an object whose every point is under another's collider" },
    };

    [Theory]
    [MemberData(nameof(NeverFocused))]
    public void The_focus_never_lands_on(string path, string what)
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        var seen = new HashSet<string>();
        // Twenty tabs go nearly three times round the seven targets, so the wrap from the last to
        // the first is walked as well.
        for (int i = 0; i < 20; i++) { host.Tab(); seen.Add(host.Focus.Current!.Name); }
        // Arrows choose by position and not by list, so they could reach something the tabs do
        // not. Four presses a way run into the edge, where the focus stays put.
        foreach (var d in Enum.GetValues<FocusDirection>())
            for (int i = 0; i < 4; i++) { host.Arrow(d); seen.Add(host.Focus.Current!.Name); }
        Assert.DoesNotContain(path, seen);
        Assert.Contains("Lid", seen); // the box in front is a target (sanity: the walk did go everywhere)
        // Seven is the number of reachable targets on the board. An eighth name fails here
        // whatever it is called, and so does a target the walk missed; the message lists what was
        // seen.
        Assert.True(seen.Count == 7, what + ": " + string.Join(", ", seen));
    }

    /// <summary>
    /// From Middle the neighbours in the list are West and East, so Up and Down can give these
    /// answers by position alone. North sits 0.3 to the side and East 0.4 up, which shows that a
    /// target need not be exactly in line.
    /// </summary>
    [Theory]
    [InlineData(FocusDirection.Up, "North")]
    [InlineData(FocusDirection.Down, "South")]
    [InlineData(FocusDirection.Left, "West")]
    [InlineData(FocusDirection.Right, "East")]
    public void An_arrow_goes_to_the_nearest_target_that_way_not_the_next_in_the_list(FocusDirection direction, string expected)
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        host.Arrow(direction);
        Assert.Equal(expected, host.Focus.Current!.Name);
    }

    [Fact]
    public void Arrows_walk_the_plus_and_stop_at_its_edge()
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        host.Arrow(FocusDirection.Right);
        host.Arrow(FocusDirection.Right);
        Assert.Equal("FarEast", host.Focus.Current!.Name); // nothing straight on: the nearest further right
        host.Arrow(FocusDirection.Right);
        Assert.Equal("FarEast", host.Focus.Current!.Name); // the edge: it stays
        host.Arrow(FocusDirection.Left);
        // Between centres East is the closer one: 3 across and 2.1 down is about 3.7, against 5.7
        // across and 0.5 up for North, about 5.7. North still wins, so the score is not plain
        // distance, and a change to it can move this answer.
        Assert.Equal("North", host.Focus.Current!.Name);   // up and left of it, nearer than the middle row by the score
    }

    [Fact]
    public void Tab_goes_through_every_target_and_shift_tab_comes_back()
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        var forward = new List<string>();
        for (int i = 0; i < 7; i++) { host.Tab(); forward.Add(host.Focus.Current!.Name); }
        // Follows the reading order from the start at Middle, wraps from South to North and ends
        // on Middle after seven steps. One step back from there is West, the entry before it in
        // the list.
        Assert.Equal(["East", "South", "North", "FarEast", "Lid", "West", "Middle"], forward);
        host.Tab(-1);
        Assert.Equal("West", host.Focus.Current!.Name);
    }

    [Fact]
    public void Enter_taps_the_focused_object_through_the_taps_own_route_and_only_it()
    {
        var (f, host) = Start();
        using var _ = f;
        var journal = Recorder.Journal(f.Engine);
        host.Wake();
        host.Arrow(FocusDirection.Left);
        // Cleared after the arrow, so what is left to read comes from Enter alone.
        journal.Clear();
        host.Enter();
        // A tap writes both ":tap" and ":tap-end"; leaving out the second keeps one entry for one
        // tap. A tap that also reached a neighbour would add its label here.
        Assert.Equal(["west:tap"], journal.Where(e => e.Contains(":tap", StringComparison.Ordinal) && !e.EndsWith("-end", StringComparison.Ordinal)));
        Assert.Equal(1, host.Focus.Presses);
    }

    [Fact]
    public void The_first_key_after_the_pointer_only_shows_the_ring()
    {
        var (f, host) = Start();
        using var _ = f;
        var journal = Recorder.Journal(f.Engine);
        Assert.False(host.Focus.RingShown); // a mouse child never sees it
        journal.Clear();
        // This Enter is spent on showing the ring and must not tap, since the child could not yet
        // see what would be pressed. The next one does tap.
        host.Enter();
        Assert.True(host.Focus.RingShown);
        Assert.DoesNotContain("middle:tap", journal);
        host.Enter();
        Assert.Contains("middle:tap", journal);
        host.Focus.PointerUsed();
        Assert.False(host.Focus.RingShown);
        // The same rule holds for arrows: after the pointer hid the ring, Up brings it back on
        // Middle and does not go on to North.
        host.Arrow(FocusDirection.Up);
        Assert.True(host.Focus.RingShown);
        Assert.Equal("Middle", host.Focus.Current!.Name); // shown again where it was, not moved
    }

    [Fact]
    public void A_covered_region_is_focused_on_its_visible_part_and_a_hole_is_not_part_of_a_ring()
    {
        const string scene = """
            { "objects": [
              { "name": "Back", "position": [0, 0], "components": [ { "type": "BoxCollider2D", "size": [4, 1] } ] },
              { "name": "Front", "order": 2, "position": [-0.5, 0], "components": [ { "type": "BoxCollider2D", "size": [3, 2] } ] },
              { "name": "Ring", "position": [5, 0], "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask&center" }, { "type": "ShapeCollider2D" } ] } ] }
            """;
        var (f, host) = Start(scene);
        using var _ = f;
        host.Wake();
        // Back spans x -2 to 2 and Front, drawn over it, spans -2 to 1, so what shows is the strip
        // from 1 to 2. Back's own centre at 0 is covered, and a press there would land on Front.
        // The 0.9 below leaves a little room for how finely the visible part is found.
        var back = host.Focus.Targets.Single(t => t.Name == "Back");
        Assert.True(back.Point.X > 1f, $"the press lands on the part that shows, not under the front box: {back.Point}");
        Assert.True(back.Area.Left >= 0.9f, $"the ring goes round the part that shows: {back.Area}");
        var ring = host.Focus.Targets.Single(t => t.Name == "Ring");
        // The squared length 0.09 means more than 0.3 units from the ring's centre, which is the
        // point a plain bounding box would have given.
        Assert.True((ring.Point - new Vec2(5, 0)).LengthSquared > 0.09f, $"not in the hole: {ring.Point}");
    }

    [Fact]
    public void A_finished_target_loses_the_focus_to_the_nearest_one_and_a_new_scene_to_its_start()
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        host.Arrow(FocusDirection.Right);
        Assert.Equal("East", host.Focus.Current!.Name);
        // Takes away the collider and leaves the object active, as with a finished shape: it is
        // still drawn but can no longer be tapped.
        f.Engine.Find("East")!.GetComponent<Collider2D>()!.Destroy();
        host.Step(2);
        // From East at (3, 0.4), Middle is about 3.0 away, FarEast 3.7 and North 3.8.
        Assert.Equal("Middle", host.Focus.Current!.Name);
        f.Engine.Find("Middle")!.SetActive(false);
        host.Step();
        // South, North and West all lie about 3 units from Middle, so the check asks just that the
        // focus moved on to some other target.
        Assert.NotEqual("Middle", host.Focus.Current!.Name);
    }

    [Fact]
    public void A_target_lost_while_the_ring_was_hidden_gives_the_nearest_one_when_a_key_shows_it_again()
    {
        var (f, host) = Start();
        using var _ = f;
        host.Wake();
        host.Arrow(FocusDirection.Up);
        Assert.Equal("North", host.Focus.Current!.Name);
        host.Focus.PointerUsed();
        // North goes while the ring is hidden, so the focus is dropped without choosing a
        // replacement. The choice waits for the wake below, which picks from where North was:
        // Middle is 3.0 away and East 3.7.
        f.Engine.Find("North")!.SetActive(false);
        host.Step(2);
        Assert.Null(host.Focus.Current);               // never resting on something hidden, even unseen
        host.Wake();
        Assert.Equal("Middle", host.Focus.Current!.Name);
    }

    [Fact]
    public void Something_new_where_a_child_expects_it_takes_the_focus_but_not_from_a_child_who_moved()
    {
        const string scene = """
            { "objects": [
              { "name": "Cover", "position": [0, 0], "components": [ { "type": "BoxCollider2D", "size": [2, 2] } ] },
              { "name": "Other", "position": [4, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] },
              { "name": "Palette", "active": false, "position": [-4, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] } ] }
            """;
        var f = Scenes.Make([("S", scene)]).Start();
        using var _ = f;
        var rules = new StartAt("Palette");
        var host = new FocusHost(f.Engine, rules);
        host.Step();
        host.Wake();
        Assert.Equal("Cover", host.Focus.Current!.Name); // the start is not there yet: the first target
        // Both changes fall between two steps, so the navigator sees them together. Other and
        // Palette are each 4 units from Cover, so distance cannot settle it; the name the rules
        // ask for does.
        f.Engine.Find("Cover")!.SetActive(false);
        f.Engine.Find("Palette")!.SetActive(true);
        host.Step();
        Assert.Equal("Palette", host.Focus.Current!.Name);
        Assert.Equal("Palette", rules.Heard.Last()); // told, so the game can say what it is
    }

    [Fact]
    public void Scanning_steps_by_itself_and_any_switch_taps_what_it_is_on()
    {
        var (f, host) = Start();
        using var _ = f;
        var journal = Recorder.Journal(f.Engine);
        host.Focus.Scanning = true;
        host.Focus.ScanSeconds = 1f;
        // No wake is needed here: with scanning on, one step is enough to show the ring and take
        // the start target.
        host.Step();
        Assert.True(host.Focus.RingShown);
        Assert.Equal("Middle", host.Focus.Current!.Name);
        // With one second a step, 1.05 s passes the first move, and the 1.0 s after it reaches
        // about 2.05 s, past the second move but well short of the third.
        host.RunFor(1.05f);
        Assert.Equal("East", host.Focus.Current!.Name);
        host.RunFor(1.0f);
        Assert.Equal("South", host.Focus.Current!.Name);
        journal.Clear();
        host.Switch();
        Assert.Contains("south:tap", journal);
        host.RunFor(0.5f);
        Assert.Equal("South", host.Focus.Current!.Name); // a full step's time after a tap
        host.Focus.PointerUsed();
        Assert.True(host.Focus.RingShown);             // scanning keeps its ring
    }

    [Fact]
    public void A_held_press_is_a_hold_the_grown_ups_gate_counts()
    {
        // Target has no collider and cannot be focused, so a ping in the journal can come only
        // through the hold button's call. Lock is the sole place for the focus to land.
        const string scene = """
            { "objects": [
              { "name": "Target", "components": [ { "type": "Recorder", "label": "target" } ] },
              { "name": "Lock", "components": [ { "type": "CircleCollider2D", "radius": 0.6 },
                  { "type": "HoldButton", "target": "Target", "component": "Recorder", "method": "Ping" } ] } ] }
            """;
        var f = Scenes.Make([("S", scene)]).Start();
        using var _ = f;
        var host = new FocusHost(f.Engine);
        var journal = Recorder.Journal(f.Engine);
        host.Step();
        host.Wake();
        host.Enter();
        host.HoldEnter(1.0f);
        Assert.DoesNotContain("target:ping", journal);
        // The extra 0.2 s is a margin over the gate's threshold, as time is added up in whole
        // frames. Single also fails if the gate opens again while the key stays down.
        host.HoldEnter(PressAndHold.ParentalSeconds + 0.2f);
        Assert.Single(journal, e => e == "target:ping");
    }

    [Fact]
    public void While_an_ad_covers_the_screen_the_focus_is_on_its_close_button_and_comes_back_after()
    {
        var (f, host) = Start();
        using var _ = f;
        var layer = FocusLayer.Scene;
        // The host gets a function and not a value, so assigning to the local variable later
        // changes the layer it sees at the next step.
        host.Layer = () => layer;
        host.Wake();
        layer = FocusLayer.Ad;
        host.Step();
        Assert.Equal(AdTargets.CloseName, host.Focus.Current!.Name);
        // Order() sorts the names, so the check does not depend on where the two stand on the
        // screen. The expected pair has to be in sorted order too.
        Assert.Equal([AdTargets.AdName, AdTargets.CloseName], host.Focus.Targets.Select(t => t.Name).Order());
        layer = FocusLayer.Nothing; // only the veil shows yet
        host.Step();
        Assert.Null(host.Focus.Current);
        layer = FocusLayer.Scene;
        host.Step();
        Assert.Equal("Middle", host.Focus.Current!.Name);
    }
}
