/*
 * Checks how long parsed SVG files stay in memory while sprites are made from them, and that
 * finished sprites no longer need their file. Some tests build whole scenes through a fixture;
 * others use an ArtLibrary directly, open a documents scope, request sprites through it and read
 * DocumentsHeld. Deleting or breaking a file midway is the usual probe: any later read of it then
 * shows up as a failure.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Content;

public sealed class ArtDocumentsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not see each other's files, and
    /// Dispose removes the folder after each one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tapaleta-art-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A content folder holding these files (paths under it), for a library of its own.</summary>
    private string Folder(IEnumerable<(string Path, string Text)> files)
    {
        foreach (var (path, text) in files)
        {
            // Paths may contain subfolders, which are created first. Repeated calls add to the
            // same root, and a file of the same name is overwritten.
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return _root;
    }

    /// <summary>
    /// The same element is used twice, as a mask with a collider for taps and in its own colours
    /// without one.
    /// </summary>
    private const string TwoRings = """
        { "objects": [
            { "name": "Ring", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask" }, { "type": "ShapeCollider2D" } ] },
            { "name": "Colour", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo" } ] } ] }
        """;

    [Fact]
    public void A_scene_built_holds_no_parsed_document_and_its_sprites_draw_without_their_file()
    {
        using var f = Scenes.Make([("S", TwoRings)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        Assert.Equal(0, f.Content.Art.DocumentsHeld);
        // The file is gone: whatever the sprite draws or hits now comes from what it kept.
        File.Delete(Path.Combine(f.Root, "art/ring.svg"));
        var ring = f.Host.Object("Ring");
        var sprite = ring.GetComponent<SpriteRenderer>()!.Sprite!;
        // The tap shape follows the drawing: 0.7 to the right lies on the ring's band, while the
        // centre is its hole and hits nothing.
        Assert.Same(ring, f.Engine.TapRouter.Route(f.Engine, new Vec2(0.7f, 0f)));
        Assert.Null(f.Engine.TapRouter.Route(f.Engine, new Vec2(0f, 0f)));
        foreach (var pixelsPerUnit in new[] { 54f, 108f, 216f })
        {
            using var pixels = sprite.Rasterize(pixelsPerUnit);
            // Byte index of a pixel in the middle row, 82% across, at four bytes a pixel. For a
            // 100 by 100 image that is (50 * 100 + 82) * 4 = 20328. The mask must be opaque white
            // there.
            int band = (pixels.Height / 2 * pixels.Width + (int)(pixels.Width * 0.82f)) * 4;
            Assert.Equal([255, 255, 255, 255], pixels.Rgba[band..(band + 4)].ToArray());
            // The + 3 picks the alpha byte of the centre pixel, which must be fully transparent at
            // each scale.
            Assert.Equal(0, pixels.Rgba[(pixels.Height / 2 * pixels.Width + pixels.Width / 2) * 4 + 3]);
        }
        Assert.Equal(0, f.Content.Art.DocumentsHeld);
    }

    [Fact]
    public void A_sprite_drawn_again_gives_the_same_pixels_as_the_first_time()
    {
        using var f = Scenes.Make([("S", TwoRings)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        var sprite = f.Host.Object("Colour").GetComponent<SpriteRenderer>()!.Sprite!;
        using var first = sprite.Rasterize(108f);
        // A draw at another scale comes in between, so anything it leaves behind in the sprite
        // would show in the second draw at 108.
        sprite.Rasterize(37f).Dispose();
        using var again = sprite.Rasterize(108f);
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        Assert.Equal(first.Rgba.ToArray(), again.Rgba.ToArray());
        // Two blank images would also be equal, so at least one byte must differ from zero.
        Assert.Contains(first.Rgba.ToArray(), b => b != 0);
    }

    [Fact]
    public void Scenes_sharing_a_file_share_its_sprites_and_a_file_broken_after_the_first_scene_is_reported_by_the_next()
    {
        const string second = """
            { "objects": [ { "name": "Same", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo?mask" } ] },
                           { "name": "New", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#caja" } ] } ] }
            """;
        using var f = Scenes.Make([("S", TwoRings), ("T", second)], [("art/ring.svg", Scenes.RingSvg)]);
        var first = f.Content.Load(0);
        // A sprite already made needs no file; a new one from the same file reads it again, and finds it broken.
        File.WriteAllText(Path.Combine(f.Root, "art/ring.svg"), "<svg");
        // The failure has to come from "caja", the element that the first scene did not use.
        var e = Assert.Throws<ContentException>(() => f.Content.Load(1));
        Assert.Contains("art/ring.svg", e.Message);
        Assert.Equal(0, f.Content.Art.DocumentsHeld);
        // The failed build must leave the scene loaded earlier in place, as the same instance.
        Assert.Same(first, f.Content.Load(0));
    }

    [Fact]
    public void A_build_naming_many_files_holds_only_the_last_few_parsed_and_none_once_done()
    {
        // Three files more than may be held, so the limit is passed whatever its value.
        var files = Enumerable.Range(0, ArtDocuments.Kept + 3).Select(i => $"art/ring{i}.svg").ToArray();
        using var art = new ArtLibrary(Folder(files.Select(f => (f, Scenes.RingSvg))));
        using (var documents = art.OpenDocuments())
        {
            var most = 0;
            foreach (var file in files.Concat(files.Reverse()))
            {
                var sprite = art.Get($"{file}#anillo", documents);
                most = Math.Max(most, art.DocumentsHeld);
                Assert.True(sprite.LocalBounds.Width > 0);
            }
            // Equality checks both sides: the limit is reached, and it is not exceeded at any
            // step.
            Assert.Equal(ArtDocuments.Kept, most);
            // A file freed and asked for again is parsed again: a new sprite from it is still made.
            Assert.True(art.Get($"{files[0]}#caja", documents).LocalBounds.Width > 0);
        }
        Assert.Equal(0, art.DocumentsHeld);
    }

    [Fact]
    public void A_build_that_goes_back_to_one_file_between_others_parses_that_file_once()
    {
        var root = Folder(new[] { "art/ui.svg", "art/a.svg", "art/b.svg", "art/c.svg" }.Select(f => (f, Scenes.RingSvg)));
        using var art = new ArtLibrary(root);
        // Declared after the library, so it is disposed before it.
        using var documents = art.OpenDocuments();
        // As the gallery goes: a picture's card, then its buttons; the next picture, then buttons again.
        string[] buttons = ["anillo", "caja", "anillo?mask", "caja?mask"];
        art.Get("art/ui.svg#anillo", documents);
        File.Delete(Path.Combine(root, "art/ui.svg")); // parsed again, it would not be found
        // Skip(1) pairs a with "caja", b with "anillo?mask" and c with "caja?mask". Each is a
        // sprite not made before, so it needs the parsed ui.svg, which must have survived the
        // pictures in between.
        foreach (var (picture, button) in new[] { "a", "b", "c" }.Zip(buttons.Skip(1)))
        {
            art.Get($"art/{picture}.svg#anillo", documents);
            Assert.True(art.Get($"art/ui.svg#{button}", documents).LocalBounds.Width > 0);
        }
    }

    [Fact]
    public void The_xml_of_a_file_is_still_read_for_tools_and_a_broken_file_is_named()
    {
        using var art = new ArtLibrary(Folder([("art/ring.svg", Scenes.RingSvg), ("art/broken.svg", "<svg")]));
        // Reads the document without opening a documents scope or making a sprite.
        var xml = art.Xml("art/ring.svg");
        Assert.Equal("svg", xml.Root!.Name.LocalName);
        Assert.Contains(xml.Descendants(), e => (string?)e.Attribute("id") == "caja");
        Assert.Contains("art/broken.svg", Assert.Throws<ContentException>(() => art.Xml("art/broken.svg")).Message);
    }
}
