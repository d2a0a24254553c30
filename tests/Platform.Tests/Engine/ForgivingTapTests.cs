using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class ForgivingTapTests
{
    // Two 1x1 boxes with a 0.4 gap between them (x -1.2..-0.2 and 0.2..1.2), a finished
    // (collider-less) tintable ring at x 5 with a small box 0.15 beyond its band, nothing at the far left.
    private const string Scene = """
        { "objects": [
          { "name": "Left", "position": [-0.7, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "left" } ] },
          { "name": "Right", "position": [0.7, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "right" } ] },
          { "name": "Done", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask&center" } ], "position": [5, 0] },
          { "name": "Near", "position": [6.1, 0], "components": [ { "type": "BoxCollider2D", "size": [0.4, 0.4] }, { "type": "Recorder", "label": "near" } ] } ] }
        """;

    [Theory]
    [InlineData(-0.7f, 0f, "left")]     // on a collider: never redirected
    [InlineData(-0.15f, 0f, "left")]    // in the gap, nearer the left box
    [InlineData(0.17f, 0f, "right")]    // in the gap, nearer the right box
    [InlineData(0f, 0f, "right")]       // equidistant: the frontmost (later in the scene) wins
    [InlineData(-3f, 0f, null)]         // far from everything: nothing
    [InlineData(5.75f, 0f, null)]       // on a finished shape without colliders: stays there, even with a collider close by
    public void A_press_off_every_collider_snaps_to_the_nearest_within_a_finger(float x, float y, string? expected)
    {
        using var f = Scenes.Make([("S", Scene)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        f.Engine.TapRouter = new ForgivingTapRouter { Radius = 0.3f };
        var j = Recorder.Journal(f.Engine);
        j.Clear();
        f.Host.Tap(new Vec2(x, y));
        var taps = j.Where(e => e.EndsWith(":tap", StringComparison.Ordinal)).ToArray();
        if (expected is null) Assert.Empty(taps);
        else Assert.Equal([$"{expected}:tap"], taps);
    }
}
