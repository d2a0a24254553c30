/*
 * Scene files are loaded from JSON through the content fixture, and these tests check both the
 * faults reported and the objects that result. The broken scenes are a table of JSON and expected
 * message start, run through a single theory that loads scene 0 and expects a ContentException.
 * The other tests start the engine on a valid scene and look at the recorder journal, the tap
 * router or the rasterised sprite. Scenes.Make takes the scenes first and the extra content files
 * second, and a test that needs live objects must also call Start.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Content;

/// <summary>
/// A wrong message here misleads whoever writes scene files by hand, so the JSON path and the
/// wording are pinned together.
/// </summary>
public class SceneLoadingTests
{
    /// <summary>
    /// Takes the comma-separated objects without their brackets, so the position in the argument is
    /// the index in the expected path: in Wrap of two objects named A, the second is reported as
    /// $.objects[1]. Rows that need another top-level shape, such as an include or a cut-off file,
    /// write out the whole text instead.
    /// </summary>
    private static string Wrap(string objects) => "{ \"objects\": [" + objects + "] }";

    /// <summary>
    /// Scene text, then how the message must begin. Where the expected text stops after the path
    /// and a colon, the rest of the wording is left free. An index counts from zero within its own
    /// list: in the 'Pong' row the Recorder is components[0], so the faulty ButtonAction is
    /// reported at components[1].
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "content/scenes/S.json: $.objects[0].colour: " },
        { Wrap("""{ "name": "A", "active": "yes" }"""), "content/scenes/S.json: $.objects[0].active: " },
        { Wrap("""{ "name": "A", "components": [ { "type": "Nope" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].type: unknown component 'Nope'" },
        { Wrap("""{ "name": "A", "components": [ { "type": "Recorder", "lable": "x" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].lable: Recorder has no scene field 'lable'" },
        { Wrap("""{ "name": "A", "components": [ { "type": "Recorder", "keep": 3 } ] }"""), "content/scenes/S.json: $.objects[0].components[0].keep: expected true or false, got 3" },
        { Wrap("""{ "name": "A", "components": [ { "type": "ButtonAction", "target": "Nadie", "component": "Recorder", "method": "Ping" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].target: no object named 'Nadie'" },
        { Wrap("""{ "name": "A", "components": [ { "type": "Recorder" }, { "type": "ButtonAction", "target": "A", "component": "Recorder", "method": "Pong" } ] }"""), "content/scenes/S.json: $.objects[0].components[1].method: Recorder has no public action 'Pong' without arguments" },
        { Wrap("""{ "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/none.svg#x" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].sprite: art/none.svg#x: file not found" },
        { Wrap("""{ "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#nada" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].sprite: art/ring.svg#nada: no element with id 'nada'" },
        { Wrap("""{ "name": "A", "components": [ { "type": "SoundPlayer", "clip": "sounds/none.wav" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].clip: file 'content/sounds/none.wav' not found" },
        { Wrap("""{ "name": "A", "components": [ { "type": "SoundPlayer", "clip": "../../etc/passwd.wav" } ] }"""), "content/scenes/S.json: $.objects[0].components[0].clip: '../../etc/passwd.wav' must be a path inside the content folder" },
        { Wrap("""{ "name": "A" }, { "name": "A" }"""), "content/scenes/S.json: $.objects[1].name: two objects at the path 'A'" },
        { """{ "include": "scenes/S.json" }""", "content/scenes/S.json: includes itself" },
        { Wrap("""{ "name": "${Nope}" }"""), "content/scenes/S.json: line 1: no parameter 'Nope' is given" },
        { "{ \"objects\": [ { \"name\": \"A\" ", "content/scenes/S.json: $.objects[0]: " },
    };

    /// <summary>
    /// The fault has to surface from Load, since the fixture is built outside the Assert.Throws and
    /// an exception from Make would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_file_gives_one_line_naming_file_path_and_fault(string json, string expectedStart)
    {
        // The ring is supplied for every row so that the 'nada' row gets past the file check and
        // fails on the missing element id, while art/none.svg stays absent for the row that needs
        // a missing file.
        using var f = Scenes.Make([("S", json)], [("art/ring.svg", Scenes.RingSvg)]);
        var e = Assert.Throws<ContentException>(() => f.Content.Load(0));
        Assert.StartsWith(expectedStart, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Include, parameters, merge and override are tested in one scene because they build on each
    /// other: the override finds its object by a name that exists only once the parameter is filled
    /// in.
    /// </summary>
    [Fact]
    public void A_template_with_parameters_merges_and_overrides_builds_one_scene()
    {
        // With Who set to Rana, the second object is named Rana and its label starts as
        // Rana-label. Root/Slot is the empty place the scene merges into.
        const string template = """
            // people write these files: comments and trailing commas are fine
            { "objects": [
                { "name": "Root", "children": [ { "name": "Slot" } ] },
                { "name": "${Who}", "components": [ { "type": "Recorder", "label": "${Who}-label" }, ] },
            ] }
            """;
        // The override addresses 'Rana', not '${Who}', and replaces the label the template gave;
        // the merge path 'Root/Slot' names parent and child.
        const string scene = """
            { "include": "scenes/templates/base.json", "params": { "Who": "Rana" },
              "merge": [ { "into": "Root/Slot", "objects": [ { "name": "Added", "components": [ { "type": "Recorder", "label": "added" } ] } ] } ],
              "override": [ { "object": "Rana", "component": "Recorder", "fields": { "label": "overridden" } } ] }
            """;
        using var f = Scenes.Make([("S", scene)], [("scenes/templates/base.json", template)]).Start();
        var j = Recorder.Journal(f.Engine);
        // The journal holds label and step, so 'overridden:first' shows that the new label was in
        // place before the first-frame step ran.
        Assert.Contains("overridden:first", j);
        Assert.Contains("added:first", j);
        Assert.True(f.Host.Object("Root/Slot/Added").IsLive);
    }

    /// <summary>
    /// The collider is given no size in the scene, so the hits below show that it follows the drawn
    /// outline, hole included, with the group's transform applied.
    /// </summary>
    [Fact]
    public void A_shape_collider_hits_what_the_child_sees_through_a_transformed_group()
    {
        const string scene = """
            { "objects": [ { "name": "Ring", "components": [
                { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask" }, { "type": "ShapeCollider2D" } ] } ] }
            """;
        using var f = Scenes.Make([("S", scene)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        var ring = f.Host.Object("Ring");
        var sprite = ring.GetComponent<SpriteRenderer>()!.Sprite!;
        // The ring is 216 units across (radius 54, scaled 2x) centred on the canvas: 2 world units, plus padding.
        Assert.InRange(sprite.LocalBounds.Width, 2.0f, 2.3f);
        // Left plus right is twice the centre, so this keeps the centre within 0.025 of zero.
        Assert.InRange(sprite.LocalBounds.Left + sprite.LocalBounds.Right, -0.05f, 0.05f);
        var router = f.Engine.TapRouter;
        Assert.Same(ring, router.Route(f.Engine, new Vec2(0.7f, 0f)));    // on the band
        Assert.Null(router.Route(f.Engine, new Vec2(0f, 0f)));            // in the hole
        Assert.Null(router.Route(f.Engine, new Vec2(1.2f, 0f)));          // outside
        using var pixels = sprite.Rasterize(108f);
        // Four bytes per pixel, row by row: middle row times width plus middle column gives the
        // pixel, times 4 its first byte, and plus 3 its alpha.
        Assert.Equal(0, pixels.Rgba[(pixels.Height / 2 * pixels.Width + pixels.Width / 2) * 4 + 3]); // the hole is transparent
        // A column at 0.82 of the width lies 0.32 widths right of the centre, which for a width of
        // 2.0 to 2.3 is about 0.64 to 0.74 world units: on the band, near the tap at 0.7.
        int band = (pixels.Height / 2 * pixels.Width + (int)(pixels.Width * 0.82f)) * 4;
        Assert.Equal([255, 255, 255, 255], pixels.Rgba[band..(band + 4)].ToArray()); // a mask is white where drawn
    }

    /// <summary>
    /// Reuse is checked in two ways: the same blueprint instance comes back, and the rasterisation
    /// count stands still across a reload and another hit test.
    /// </summary>
    [Fact]
    public void Loading_a_scene_again_costs_no_parsing_or_rasterisation()
    {
        const string scene = """
            { "objects": [ { "name": "Ring", "components": [
                { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask" }, { "type": "ShapeCollider2D" } ] } ] }
            """;
        using var f = Scenes.Make([("S", scene)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        // Route once before reading the count, so that whatever the first hit test rasterises is
        // already included in it.
        f.Engine.TapRouter.Route(f.Engine, new Vec2(0.7f, 0f));
        var before = f.Content.Art.RasterisationCount;
        var blueprint = f.Content.Load(0);
        f.Engine.Scenes.Load(0);
        // The load is only a request until a frame runs; without this step the second Route would
        // still hit the old scene.
        f.Host.Step();
        f.Engine.TapRouter.Route(f.Engine, new Vec2(0.7f, 0f));
        Assert.Same(blueprint, f.Content.Load(0));
        Assert.Equal(before, f.Content.Art.RasterisationCount);
    }
}
