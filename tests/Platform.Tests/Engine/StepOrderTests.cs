using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class StepOrderTests
{
    private const string First = """
        {
          "objects": [
            { "name": "A", "components": [ { "type": "Recorder", "label": "a" } ] },
            { "name": "B", "active": false, "components": [ { "type": "Recorder", "label": "b" } ] },
            { "name": "K", "components": [ { "type": "Recorder", "label": "k", "keep": true } ] },
            { "name": "T", "components": [ { "type": "BoxCollider2D", "size": [2, 2] }, { "type": "Recorder", "label": "t" } ] },
          ],
        }
        """;
    private const string Second = """{ "objects": [ { "name": "N", "components": [ { "type": "Recorder", "label": "n" } ] } ] }""";

    [Fact]
    public void Steps_follow_the_frame_order_across_show_tap_destroy_and_scene_load()
    {
        using var f = Scenes.Make(("One", First), ("Two", Second)).Start();
        var j = Recorder.Journal(f.Engine);
        // Every creation step before any first-frame step; the hidden object gets none yet.
        Assert.Equal(["a:create", "b:create", "k:create", "t:create", "a:first", "k:first", "t:first", "a:frame", "k:frame", "t:frame"], j);

        j.Clear();
        f.Host.Object("B").SetActive(true);
        f.Host.Down(new Vec2(0, 0));
        f.Host.Step();
        // Shown object: first-frame step in the next frame, before its per-frame step; the tap comes before per-frame steps.
        Assert.Equal(["b:first", "t:tap", "t:tap-end", "a:frame", "b:frame", "k:frame", "t:frame"], j);

        j.Clear();
        f.Host.Object("A").Destroy();
        Assert.True(f.Host.Object("A").IsLive); // deferred to the end of the frame
        f.Host.Up();
        f.Host.Step();
        Assert.Equal(["b:frame", "k:frame", "t:frame", "a:destroy"], j);

        j.Clear();
        f.Engine.Scenes.Load("Two");
        j.Add("after-request");                  // statements after the request still run in the old scene
        Assert.Equal("One", f.Engine.Scenes.ActiveName);
        f.Host.Step();
        // The old scene goes (destroy steps), the kept object stays, the new scene is created, then its first frame.
        Assert.Equal(["after-request", "b:destroy", "t:destroy", "n:create", "n:first", "k:frame", "n:frame"], j);
        Assert.Equal("Two", f.Engine.Scenes.ActiveName);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
        Assert.True(f.Host.Object("K").IsLive);  // kept across the load
    }

    [Fact]
    public void A_failing_step_is_logged_once_and_the_next_event_still_runs()
    {
        const string scene = """
            { "objects": [
              { "name": "Bad", "components": [ { "type": "BoxCollider2D" }, { "type": "Recorder", "label": "bad", "throwOnTap": true }, { "type": "Recorder", "label": "next" } ] } ] }
            """;
        using var f = Scenes.Make(("S", scene)).Start();
        var j = Recorder.Journal(f.Engine);
        j.Clear();
        f.Host.TapOn("Bad");
        Assert.Contains("bad:tap", j);
        Assert.DoesNotContain("bad:tap-end", j);            // the step ended where it threw
        Assert.Contains("next:tap", j);                     // the next behaviour still got its tap
        var error = Assert.Single(f.Log.Lines(LogLevel.Error));
        Assert.Equal("Bad (Recorder) tap step: InvalidOperationException: boom", error);
        Assert.Contains("bad:frame", j);                    // and the frame went on
    }
}
