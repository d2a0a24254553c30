/*
 * Checks which object a press reaches when one disc is drawn partly over another. The scene text
 * takes the back disc's collider as an argument, so the same two discs run with a covered
 * collider, a plain one and broken ones. Both objects carry a Recorder, and the tap test reads the
 * outcome from the journal they share; the others ask the router, the rasterisation counter or the
 * thrown error.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Physics;

/// <summary>A shape drawn partly under another: its collider is only the part left uncovered.</summary>
public class ShapeColliderTests
{
    // Back: a disc of radius 1 at the world origin. Front: a disc of radius 0.5 at x 1, drawn over it.
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080" viewBox="0 0 1920 1080">
          <circle id="atras" cx="960" cy="540" r="108" fill="#000"/>
          <circle id="delante" cx="1068" cy="540" r="54" fill="#000"/>
        </svg>
        """;

    /// <summary>
    /// With $$ only double braces interpolate, so the JSON's own braces stay literal. The collider
    /// lands at objects[0].components[1], the path the expected error messages spell out.
    /// </summary>
    private static string Scene(string backCollider) => $$"""
        { "objects": [
          { "name": "Back", "components": [ { "type": "SpriteRenderer", "sprite": "art/discs.svg#atras?mask" }, {{backCollider}}, { "type": "Recorder", "label": "back" } ] },
          { "name": "Front", "components": [ { "type": "SpriteRenderer", "sprite": "art/discs.svg#delante?mask" }, { "type": "ShapeCollider2D" }, { "type": "Recorder", "label": "front" } ] } ] }
        """;

    /// <summary>
    /// Names the cover by the same reference the Front object's renderer uses.
    /// </summary>
    private const string Covered = """{ "type": "ShapeCollider2D", "coveredBy": [ "art/discs.svg#delante?mask" ] }""";

    /// <summary>
    /// 108 canvas pixels make one world unit, so the back disc spans x -1 to 1 and the front 0.5 to
    /// 1.5; they overlap from 0.5 to 1.
    /// </summary>
    public static TheoryData<float, string?, string?> Presses => new()
    {
        // x on the line y = 0; who is tapped while the front disc has its collider, and after it is gone.
        { -0.5f, "back", "back" },    // only the back disc
        { 0.75f, "front", null },     // the overlap: the front disc's, and nobody's once it is finished
        { 1.3f, "front", null },      // only the front disc
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_a_covered_part_never_reaches_the_shape_underneath(float x, string? whileOpen, string? onceFinished)
    {
        using var f = Scenes.Make([("S", Scene(Covered))], [("art/discs.svg", Svg)]).Start();
        // At x 0.75 the back disc's uncovered part begins 0.25 away, at x 0.5, which is within
        // this radius. The null expected there therefore also rules out a near miss being handed
        // to the back disc.
        f.Engine.TapRouter = new ForgivingTapRouter { Radius = 0.3f };
        var j = Recorder.Journal(f.Engine);
        string? Tapped()
        {
            // The journal also holds creation, frame and earlier tap entries, so it is emptied
            // before each press.
            j.Clear();
            f.Host.Tap(new Vec2(x, 0f));
            // The suffix leaves out "tap-end", which the Recorder writes for the same tap.
            var taps = j.Where(e => e.EndsWith(":tap", StringComparison.Ordinal)).ToArray();
            Assert.True(taps.Length <= 1, string.Join(", ", taps));
            // "back:tap" becomes "back".
            return taps.Length == 0 ? null : taps[0][..^":tap".Length];
        }

        Assert.Equal(whileOpen, Tapped());
        f.Host.Object("Front").GetComponent<Collider2D>()!.Destroy();
        f.Host.Step();
        Assert.Equal(onceFinished, Tapped());
    }

    [Fact]
    public void Without_covering_shapes_the_collider_is_the_whole_mask()
    {
        using var f = Scenes.Make([("S", Scene("""{ "type": "ShapeCollider2D" }"""))], [("art/discs.svg", Svg)]).Start();
        f.Host.Object("Front").GetComponent<Collider2D>()!.Destroy();
        f.Host.Step();
        // The same point gives nobody in the covered case, so here the whole disc must answer.
        Assert.Same(f.Host.Object("Back"), f.Engine.TapRouter.Route(f.Engine, new Vec2(0.75f, 0f)));
    }

    [Fact]
    public void Covering_shapes_are_the_cached_sprites_and_rasterise_nothing_new()
    {
        using var f = Scenes.Make([("S", Scene(Covered))], [("art/discs.svg", Svg)]).Start();
        var front = f.Host.Object("Front").GetComponent<SpriteRenderer>()!.Sprite!;
        var back = (ShapeCollider2D)f.Host.Object("Back").GetComponent<Collider2D>()!;
        // Same instance, not merely an equal sprite, so the cover and the front collider can share
        // one hit mask.
        Assert.Same(front, Assert.Single(back.CoveredBy));
        f.Engine.TapRouter.Route(f.Engine, new Vec2(0.75f, 0f));
        f.Engine.TapRouter.Route(f.Engine, new Vec2(-0.5f, 0f));
        Assert.Equal(2, f.Content.Art.RasterisationCount);   // the two discs' hit masks, once each
    }

    /// <summary>
    /// In the second case the first entry is valid, so the message must point at index 1.
    /// </summary>
    public static TheoryData<string, string> BrokenCovers => new()
    {
        { """{ "type": "ShapeCollider2D", "coveredBy": "art/discs.svg#delante?mask" }""",
          "content/scenes/S.json: $.objects[0].components[1].coveredBy: expected a list of sprites" },
        { """{ "type": "ShapeCollider2D", "coveredBy": [ "art/discs.svg#delante?mask", "art/discs.svg#nada" ] }""",
          "content/scenes/S.json: $.objects[0].components[1].coveredBy[1]: art/discs.svg#nada: no element with id 'nada'" },
        { """{ "type": "ShapeCollider2D", "coveredBy": [ 3 ] }""",
          "content/scenes/S.json: $.objects[0].components[1].coveredBy[0]: expected a sprite" },
    };

    [Theory]
    [MemberData(nameof(BrokenCovers))]
    public void A_broken_list_of_covering_shapes_names_the_file_and_the_entry(string collider, string expectedStart)
    {
        // Not started here, so that the load fails inside the assertion below.
        using var f = Scenes.Make([("S", Scene(collider))], [("art/discs.svg", Svg)]);
        var e = Assert.Throws<ContentException>(() => f.Content.Load(0));
        Assert.StartsWith(expectedStart, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
