/*
 * Delayed calls and tap routing are tested through the fixture's host, which advances frames and
 * sends taps, with the Recorder journal as evidence of what ran. The tap tests share the Layers
 * scene, and each starts its own engine on it. Clearing the journal before a tap matters, since
 * entries from earlier steps would otherwise be counted.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class TimersAndTapsTests
{
    [Fact]
    public void A_delayed_call_fires_once_when_due_and_is_dropped_for_a_destroyed_component()
    {
        const string scene = """
            { "objects": [
              { "name": "P", "components": [ { "type": "Recorder", "label": "p" } ] },
              { "name": "Q", "components": [ { "type": "Recorder", "label": "q" } ] } ] }
            """;
        using var f = Scenes.Make(("S", scene)).Start();
        // At 0.1 s a frame, a delay of 0.5 s is due on the fifth step: four steps must give
        // nothing, the fifth one ping.
        f.Host.FrameTime = 0.1f;
        var p = f.Host.Object("P").GetComponent<Recorder>()!;
        var q = f.Host.Object("Q").GetComponent<Recorder>()!;
        p.Invoke(nameof(Recorder.Ping), 0.5f);
        q.Invoke(nameof(Recorder.Ping), 0.5f);
        // Destroyed after its call was queued, so q shows that a pending call goes with its
        // component.
        q.GameObject.Destroy();
        var j = Recorder.Journal(f.Engine);
        f.Host.Step(4);
        Assert.DoesNotContain("p:ping", j);
        f.Host.Step(1);                           // 0.5 s of game time have passed
        Assert.Equal(1, j.Count(e => e == "p:ping"));
        // Ten more frames, twice the delay, would show a call that repeats.
        f.Host.Step(10);
        Assert.Equal(1, j.Count(e => e == "p:ping"));
        Assert.DoesNotContain("q:ping", j);
    }

    /// <summary>
    /// Back, Front and Hidden are centred on the origin with rising order, so only size and the
    /// active flag decide which is hit. Region sits apart at x 5 so that its circle does not
    /// overlap them.
    /// </summary>
    private const string Layers = """
        { "objects": [
          { "name": "Back", "order": 1, "components": [ { "type": "BoxCollider2D", "size": [4, 4] }, { "type": "Recorder", "label": "back" } ] },
          { "name": "Front", "order": 2, "components": [ { "type": "BoxCollider2D", "size": [2, 2] }, { "type": "Recorder", "label": "front" } ] },
          { "name": "Hidden", "order": 3, "active": false, "components": [ { "type": "BoxCollider2D", "size": [8, 8] }, { "type": "Recorder", "label": "hidden" } ] },
          { "name": "Region", "order": 0, "position": [5, 0],
            "components": [ { "type": "CircleCollider2D", "radius": 1 }, { "type": "Recorder", "label": "region" } ],
            "children": [
              { "name": "Live", "components": [ { "type": "BoxCollider2D" } ] },
              { "name": "Off", "active": false, "components": [ { "type": "BoxCollider2D" } ] } ] } ] }
        """;

    [Fact]
    public void A_tap_goes_to_the_frontmost_active_collider_only()
    {
        using var f = Scenes.Make(("S", Layers)).Start();
        var j = Recorder.Journal(f.Engine);
        j.Clear();
        f.Host.Tap(new Vec2(0, 0));      // under Front and Back; Hidden is in front but inactive
        Assert.Equal(["front:tap", "front:tap-end"], j.Where(e => e.Contains("tap")));
        j.Clear();
        // Front's 2x2 box ends at 1 and Back's 4x4 box at 2, so 1.5 lies between the two edges.
        f.Host.Tap(new Vec2(1.5f, 1.5f)); // only Back
        Assert.Equal(["back:tap", "back:tap-end"], j.Where(e => e.Contains("tap")));
        j.Clear();
        f.Host.Tap(new Vec2(-7, -4));     // nothing
        Assert.DoesNotContain(j, e => e.Contains("tap"));
    }

    [Fact]
    public void Only_active_descendants_are_searched_and_a_destroyed_collider_stops_taps_after_the_frame()
    {
        using var f = Scenes.Make(("S", Layers)).Start();
        var region = f.Host.Object("Region");
        // The search includes the object itself, which is why Region comes before its child Live.
        var found = region.GetComponentsInActiveChildren<Collider2D>();
        Assert.Equal(["Region", "Live"], found.Select(c => c.GameObject.Name));

        var j = Recorder.Journal(f.Engine);
        // Only the collider is destroyed; the object and its Recorder stay, so a tap that still
        // reached Region would be journalled.
        region.GetComponent<CircleCollider2D>()!.Destroy();
        // The point is 0.8 above the centre, inside the circle's radius of 1.
        Assert.Same(region, f.Engine.TapRouter.Route(f.Engine, new Vec2(5, 0.8f))); // still there this frame
        f.Host.Step();
        j.Clear();
        f.Host.Tap(new Vec2(5, 0.8f));   // the circle is gone; the child's box does not reach that far
        Assert.DoesNotContain("region:tap", j);
        Assert.Null(f.Engine.TapRouter.Route(f.Engine, new Vec2(5, 0.8f)));
    }
}
