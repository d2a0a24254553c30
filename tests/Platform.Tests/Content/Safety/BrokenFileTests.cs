/*
 * Puts one bad input at a time into a small content folder, loads it and compares the message of
 * the ContentException with the parts expected. Broken hands out the names of Cases; the test
 * looks the name up, lets Scenes.Make build a content folder around the case's scene, runs the
 * case's Make to plant the bad file, and only then loads. Many inputs are shipped files changed by
 * the byte helpers at the end of the class, which put checksums right again where a check behind
 * the checksum is the one to be reached. Two further tests load art that must be accepted, and
 * another runs the checks on shipped fonts and sounds, so that the bounds do not refuse good
 * content.
 */
using System.Diagnostics;
using System.Text;
using Tapaleta.Platform.Content;
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Content;

/// <summary>
/// Fonts, sounds, SVG art and scene files that are damaged, hostile or not files at all: each is
/// refused at load with one line naming the file and what is wrong, instead of a native crash in a
/// font or sound decoder, a request to the network, a read of another file, a hang or gigabytes.
/// </summary>
public class BrokenFileTests
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="1920" height="1080" viewBox="0 0 1920 1080">""";

    /// <summary>
    /// Scene is the JSON of the scene to load, Make plants the bad file under the content root it
    /// is given, and each text in Expected must occur somewhere in the message. A case whose scene
    /// is itself at fault has a Make that does nothing.
    /// </summary>
    private sealed record Case(string Scene, Action<string> Make, params string[] Expected);

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces stay as JSON.
    /// </summary>
    private static string Shows(string component, string field, string file) =>
        $$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{component}}", "{{field}}": "{{file}}" } ] } ] }""";

    /// <summary>
    /// These four must stay above Cases. Static fields are set in the order they are written, and
    /// the initializer of Cases reads them, partly through Art; declared below it they would still
    /// be null there.
    /// </summary>
    private static readonly string FontScene = Shows("TextRenderer", "font", "fonts/F.ttf");
    private static readonly string WavScene = Shows("SoundPlayer", "clip", "sounds/S.wav");
    private static readonly string OggScene = Shows("SoundPlayer", "clip", "sounds/S.ogg");
    /// <summary>
    /// The part after # is the id of the element to show, which is why the art bodies give one
    /// element the id x.
    /// </summary>
    private static readonly string ArtScene = Shows("SpriteRenderer", "sprite", "art/a.svg#x");

    // The scene's sounds and fonts are checked at once on several threads: the fault told is still the first the scene names.
    private const string SoundThenFontScene = """{ "objects": [ { "name": "A", "components": [ { "type": "SoundPlayer", "clip": "sounds/S.wav" } ] }, { "name": "B", "components": [ { "type": "TextRenderer", "font": "fonts/F.ttf" } ] } ] }""";

    /// <summary>
    /// The body text is put together when Cases is initialized, but the file is written only when
    /// the test calls Make with its root.
    /// </summary>
    private static Case Art(string body, params string[] expected) =>
        new(ArtScene, root => Write(root, "art/a.svg", Svg + body + "</svg>"), expected);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["font cut short"] = new(FontScene, root => Write(root, "fonts/F.ttf", Real("fonts/Andika-Bold.ttf")[..20000]),
            "content/fonts/F.ttf: cut short: table"),
        ["font of random bytes"] = new(FontScene, root => Write(root, "fonts/F.ttf", Random(50_000)),
            "content/fonts/F.ttf: not a TrueType or OpenType font"),
        ["font with a damaged glyph table"] = new(FontScene, root => Write(root, "fonts/F.ttf", Flip(Real("fonts/Andika-Bold.ttf"), 400_000)),
            "content/fonts/F.ttf: damaged: table", "checksum"),
        ["font with a glyph that runs past its end, checksums made right"] = new(FontScene, root => Write(root, "fonts/F.ttf", WithFirstOutlineTooLong(Real("fonts/Andika-Bold.ttf"))),
            "content/fonts/F.ttf: damaged: glyph", "is cut short inside its"),
        ["font with a character map past its end, checksums made right"] = new(FontScene, root => Write(root, "fonts/F.ttf", WithCmapSegmentsTooMany(Real("fonts/Andika-Bold.ttf"))),
            "content/fonts/F.ttf: the 'cmap' table's format 4 segments run past their subtable"),
        ["font that is a folder"] = new(FontScene, root => Directory.CreateDirectory(Path.Combine(root, "fonts/F.ttf")),
            "content/fonts/F.ttf: is a folder"),
        ["wav cut short"] = new(WavScene, root => Write(root, "sounds/S.wav", Real("sounds/pop.wav")[..5000]),
            "content/sounds/S.wav: cut short: chunk 'data'"),
        ["wav of random bytes"] = new(WavScene, root => Write(root, "sounds/S.wav", Random(20_000)),
            "content/sounds/S.wav: not a WAV file"),
        ["wav of an unknown format"] = new(WavScene, root => Write(root, "sounds/S.wav", Patch(Real("sounds/pop.wav"), 20, 0x55)),
            "content/sounds/S.wav: format 85"),
        ["ogg of random bytes after its first page"] = new(OggScene, root => Write(root, "sounds/S.ogg", Real("sounds/music.ogg")[..58].Concat(Random(40_000)).ToArray()),
            "content/sounds/S.ogg: no Ogg page at byte 58, where page 2 should start"),
        ["ogg cut short"] = new(OggScene, root => Write(root, "sounds/S.ogg", Real("sounds/music.ogg")[..200_000]),
            "content/sounds/S.ogg: cut short: page"),
        ["ogg with a damaged page"] = new(OggScene, root => Write(root, "sounds/S.ogg", Flip(Real("sounds/music.ogg"), 100_000)),
            "content/sounds/S.ogg: damaged: page", "does not match its checksum"),
        ["ogg of whole pages without a vorbis stream"] = new(OggScene, root => Write(root, "sounds/S.ogg", OnlyPage(Real("sounds/music.ogg")[..58])),
            "content/sounds/S.ogg: the Vorbis headers are missing or cut short"),
        ["ogg whose vendor text claims 2 GB"] = new(OggScene, root => Write(root, "sounds/S.ogg", WithVorbisHeader(Real("sounds/music.ogg"), "\u0003vorbis", 7, 0x7FFFFFFF)),
            "content/sounds/S.ogg: the comment header's vendor text claims 2147483647 bytes"),
        ["ogg that claims two billion comments"] = new(OggScene, root => Write(root, "sounds/S.ogg", WithCommentCount(Real("sounds/music.ogg"), 0x7FFFFFFF)),
            "content/sounds/S.ogg: the comment header claims 2147483647 comments"),
        ["ogg with a block size Vorbis does not allow"] = new(OggScene, root => Write(root, "sounds/S.ogg", WithBlockSizes(Real("sounds/music.ogg"), 0xF8)),
            "content/sounds/S.ogg: the block sizes 2^8 and 2^15"),
        ["a broken sound, then a broken font"] = new(SoundThenFontScene, root =>
            {
                // Both files are bad, so either check has a fault to tell whichever thread ends
                // first. Only the sound's message is accepted, because the scene names the sound
                // before the font.
                Write(root, "sounds/S.wav", Random(20_000));
                Write(root, "fonts/F.ttf", Random(50_000));
            }, "content/sounds/S.wav: not a WAV file"),
        ["ogg that is not one"] = new(OggScene, root => Write(root, "sounds/S.ogg", Random(40_000)),
            "content/sounds/S.ogg: not an Ogg file"),

        ["svg image from the network"] = Art("""<image id="x" href="http://127.0.0.1:9/i.png" width="9" height="9"/>""",
            "art/a.svg#x: line 1: <image> href 'http://127.0.0.1:9/i.png' refers outside this file"),
        ["svg use of another file"] = Art("""<rect id="r" width="9" height="9"/>""" + "\n" + """<use id="x" href="other.svg#r"/>""",
            "art/a.svg#x: line 2: <use> href 'other.svg#r' refers outside this file"),
        ["svg xlink image of an absolute path"] = Art("""<image id="x" xlink:href="/etc/hostname" width="9" height="9"/>""",
            "<image> href '/etc/hostname' refers outside"),
        ["svg image above the content folder"] = Art("""<image id="x" href="../../../../etc/shadow" width="9" height="9"/>""",
            "<image> href '../../../../etc/shadow' refers outside"),
        ["svg fill from another file"] = Art("""<rect id="x" width="9" height="9" style="fill: url('pat.svg#p')"/>""",
            "<rect> style 'url(pat.svg#p)' refers outside"),
        ["svg style sheet import"] = Art("""<style>@import url(http://127.0.0.1:9/s.css);</style><rect id="x" width="9" height="9"/>""",
            "<style> @import"),
        ["svg style sheet url"] = Art("""<style>rect { fill: url(file:///etc/passwd) }</style><rect id="x" width="9" height="9"/>""",
            "<style> style 'url(file:///etc/passwd)' refers outside"),
        ["svg style sheet processing instruction"] = new(ArtScene, root => Write(root, "art/a.svg", "<?xml-stylesheet href=\"http://127.0.0.1:9/s.css\"?>\n" + Svg + """<rect id="x" width="9" height="9"/></svg>"""),
            "art/a.svg#x: line 1: <?xml-stylesheet?>"),
        ["svg style sheet import spelt with an escape"] = Art("""<style>@\69mport 'http://127.0.0.1:9/s.css';</style><rect id="x" width="9" height="9"/>""",
            "<style> uses a CSS escape"),
        ["svg style url spelt with an escape"] = Art("""<rect id="x" width="9" height="9" style="fill: u\72l(http://127.0.0.1:9/p.svg#p)"/>""",
            "<rect> style uses a CSS escape"),
        ["field without a value"] = new("""{ "objects": [ { "name": "A", "components": [ { "type": "SoundPlayer", "volume": null } ] } ] }""", _ => { },
            "content/scenes/S.json: $.objects[0].components[0].volume: expected a number, got null"),
        ["svg with another base"] = Art("""<g xml:base="http://127.0.0.1:9/"><rect id="x" width="9" height="9"/></g>""",
            "<g> xml:base"),
        ["svg embedded svg"] = Art("""<image id="x" href="data:image/svg+xml;base64,PHN2Zy8+" width="9" height="9"/>""",
            "<image> href 'data:image/svg+xml", "PNG, JPEG"),
        ["svg embedded image that does not decode"] = Art("""<image id="x" href="data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAA" width="9" height="9"/>""",
            "<image> href: the embedded image"),
        ["svg with 8 levels of 10 nested uses"] = Art(NestedUses(8, 10),
            "expands to more than 100000 elements through <use>"),
        ["svg use of itself"] = Art("""<g id="x"><use href="#x"/></g>""",
            "<g> shows itself through <use>"),
        ["svg uses nested too deep"] = Art(NestedUses(10, 1),
            "nests <use> more than 8 deep"),
        ["svg of a million rectangles"] = Art(string.Concat(Enumerable.Repeat("<rect/>", 60_000)) + """<rect id="x"/>""",
            "art/a.svg#x: more than 10000 elements"),
        ["svg morphology of radius 500"] = Art(Filtered("""<feMorphology radius="500" operator="dilate"/>""", 1),
            "art/a.svg#x: line 1: <feMorphology> radius 500 is larger than the 16 art may use"),
        ["svg blur of deviation 500"] = Art(Filtered("""<feGaussianBlur stdDeviation="5 500"/>""", 1),
            "art/a.svg#x: line 1: <feGaussianBlur> stdDeviation 5 500 is larger than the 64 art may use"),
        ["svg filter effect of unbounded cost"] = Art(Filtered("""<feTurbulence baseFrequency="0.01" numOctaves="1000"/>""", 1),
            "art/a.svg#x: line 1: <feTurbulence> is a filter effect art may not use"),
        ["svg of seventeen filters"] = Art(string.Concat(Enumerable.Range(0, 17).Select(i => $"""<filter id="f{i}"><feOffset dx="1"/></filter>""")) + """<rect id="x" width="9" height="9"/>""",
            "art/a.svg#x: line 1: <filter> is one more than the 16 filters"),
        ["svg morphology over its whole canvas"] = Art(Filtered("""<feMorphology radius="4" operator="dilate"/>""", 1),
            "art/a.svg#x: drawing it would paint its canvas more than 64 times over (the dearest: <rect> id 'r0' at line 1", "the most an SVG file may"),
        ["svg of many blurred canvases"] = Art(Filtered("""<feGaussianBlur stdDeviation="50"/>""", 200),
            "art/a.svg#x: drawing it would paint its canvas more than 64 times over"),
        ["svg of many large shapes"] = Art(string.Concat(Enumerable.Range(0, 120).Select(_ => """<circle cx="960" cy="540" r="600" fill-opacity="0.2"/>""")) + """<rect id="x" width="9" height="9"/>""",
            "art/a.svg#x: drawing it would paint its canvas more than 64 times over (the dearest: <circle>"),
        ["svg of many see-through shapes"] = Art(string.Concat(Enumerable.Range(0, 600).Select(_ => """<circle cx="50" cy="50" r="5" opacity="0.5"/>""")) + """<rect id="x" width="9" height="9"/>""",
            "art/a.svg#x: <circle> is one more than the 500 see-through or filtered elements"),
        ["svg of embedded images too many pixels together"] = new(ArtScene, root => Write(root, "art/a.svg", Svg + string.Concat(Enumerable.Range(0, 3).Select(i => $"""<image id="i{i}" href="data:image/png;base64,{LargePng()}" width="9" height="9"/>""")) + """<rect id="x" width="9" height="9"/></svg>"""),
            "art/a.svg#x: line 1: <image> href: the embedded images hold more than 16 million pixels together"),
        ["svg nested two hundred deep"] = Art(string.Concat(Enumerable.Repeat("<g>", 200)) + """<rect id="x"/>""" + string.Concat(Enumerable.Repeat("</g>", 200)),
            "is nested 101 deep"),
        ["svg of many style rules"] = Art("<style>" + string.Concat(Enumerable.Range(0, 3000).Select(i => $".c{i}{{fill:red}}")) + """</style><rect id="x" width="9" height="9"/>""",
            "<style> has 3000 rules, more than the 2000"),
        ["svg of blank lines only"] = new(ArtScene, root => Write(root, "art/a.svg", "\n\n\n"),
            "art/a.svg#x: line 4: Root element is missing"),
        ["svg with a document type and entities"] = new(ArtScene, root => Write(root, "art/a.svg", "<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY a \"aaaa\">]>\n" + Svg + """<rect id="x"/></svg>"""),
            "art/a.svg#x: line 2: a document type (<!DOCTYPE>) is not allowed in art"),
        ["svg too large"] = new(ArtScene, root => Write(root, "art/a.svg", Svg + new string(' ', 9 << 20) + "</svg>"),
            "art/a.svg#x: larger than 8 MB"),
        ["sprite above the content folder"] = new(Shows("SpriteRenderer", "sprite", "../a.svg#x"), _ => { },
            "../a.svg#x: must be a path inside the content folder"),

        ["svg with a raw control byte"] = Art("<rect id=\"x\" width=\"9\" height=\"9\"/>\u0001\u001b[2J",
            "art/a.svg#x: line 1: ", "\\u0001"),
        ["scene file that is a named pipe"] = new("{}", root => MakeFifo(Path.Combine(root, "scenes/S.json")),
            "content/scenes/S.json: is a named pipe, not a regular file"),
        ["scene file that links to /dev/zero"] = new("{}", root => Link(Path.Combine(root, "scenes/S.json"), "/dev/zero"),
            "content/scenes/S.json: is a character device, not a regular file"),
        ["scene file too large"] = new("{}", root => Write(root, "scenes/S.json", "{" + new string(' ', 3 << 20) + "}"),
            "content/scenes/S.json: larger than 2 MB"),
        ["include outside the content folder"] = new("""{ "include": "/etc/passwd" }""", _ => { },
            "content/scenes/S.json: $.include: '/etc/passwd' must be a path inside the content folder"),
        ["position too large for a number"] = new("""{ "objects": [ { "name": "A", "position": [1e39, 0] } ] }""", _ => { },
            "content/scenes/S.json: $.objects[0].position: holds a number too large to use"),
        ["field too large for a number"] = new("""{ "objects": [ { "name": "A", "components": [ { "type": "SoundPlayer", "volume": -1e39 } ] } ] }""", _ => { },
            "content/scenes/S.json: $.objects[0].components[0].volume: expected an ordinary number, got -1e39"),
        ["position that is not a list"] = new("""{ "objects": [ { "name": "A", "position": "here" } ] }""", _ => { },
            "content/scenes/S.json: $.objects[0].position: expected a list of 2 or 3 numbers, [x, y] or [x, y, z] (line 1)"),
        ["components that are not a list"] = new("""{ "objects": [ { "name": "A", "components": 3 } ] }""", _ => { },
            "content/scenes/S.json: $.objects[0].components: expected a list of components, each an object with a \"type\" (line 1)"),
        ["parameters that are not texts"] = new("""{ "params": [1] }""", _ => { },
            "content/scenes/S.json: $.params: expected an object of names and texts"),
    };

    /// <summary>
    /// Only the names are handed to the theory; a Case holds a delegate, which a test runner cannot
    /// write out as data.
    /// </summary>
    public static TheoryData<string> Broken() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_at_load_with_one_line_naming_it(string name)
    {
        // The order matters: Scenes.Make sets up the folder first, then the case replaces or adds
        // its file, so a case can also overwrite scenes/S.json itself.
        var c = Cases[name];
        using var f = Scenes.Make([("S", c.Scene)], []);
        c.Make(f.Root);
        // Started after the bad file is made, so that encoding a large PNG or running mkfifo does
        // not count towards the limit.
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<ContentException>(() => f.Content.Load(0));
        foreach (var part in c.Expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: '{part}' is not in: {e.Message}");
        Assert.DoesNotContain(e.Message, char.IsControl); // nor any other control character quoted from the file
        // A message that quotes a .NET type name would tell the reader about the program instead
        // of the file.
        Assert.DoesNotContain("System.", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{name}: refused only after {clock.Elapsed}"); // a hang, not a speed target
    }

    /// <summary>
    /// Each list breaks one bound only. The 501 entries have different names and come to about 22
    /// KB, well below the 64 KB limit. The other list names a single scene and is valid JSON, but
    /// its 65 &lt;&lt; 10 = 66560 spaces exceed 64 KB = 65536 bytes.
    /// </summary>
    public static TheoryData<string, string> BrokenSceneLists() => new()
    {
        { "{ \"scenes\": [" + string.Join(", ", Enumerable.Range(0, 501).Select(i => $$"""{ "name": "S{{i}}", "file": "scenes/S.json" }""")) + "] }",
            "content/scenes/scenes.json: $.scenes: 501 scenes, more than the 500 a scene list may name" },
        { "{ \"scenes\": [ { \"name\": \"S\", \"file\": \"scenes/S.json\" } ]" + new string(' ', 65 << 10) + "}",
            "content/scenes/scenes.json: larger than 64 KB, the most a scene list file may be" },
    };

    [Theory]
    [MemberData(nameof(BrokenSceneLists))]
    public void A_scene_list_beyond_its_bounds_is_refused_with_one_line(string list, string expected)
    {
        // A sound content folder is built first, for its registry and its scene file; then its
        // list is overwritten and a second GameContent is opened on the same folder. The refusal
        // must come from that constructor, before any scene is loaded. Here the whole message is
        // compared, not parts of it.
        using var f = Scenes.Make([("S", "{}")], []);
        File.WriteAllText(Path.Combine(f.Root, GameContent.SceneListFile), list);
        var e = Assert.Throws<ContentException>(() => new GameContent(f.Root, f.Content.Registry, "content"));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void The_shipped_fonts_and_sounds_pass_the_checks()
    {
        // Fault returns null for a file it accepts. Andika-Bold, pop.wav and music.ogg are also
        // what the damaged cases are made from, so this shows that the fault in those cases comes
        // from the damage and not from the file.
        foreach (var file in new[] { "fonts/Andika-Bold.ttf", "fonts/Andika-Regular.ttf" })
            Assert.Null(FontCheck.Fault(Real(file)));
        foreach (var file in new[] { "sounds/cheer.wav", "sounds/pop.wav", "sounds/tap.wav", "sounds/music.ogg" })
            Assert.Null(SoundCheck.Fault(file, Real(file)));
    }

    [Fact]
    public void Art_may_refer_to_its_own_elements_and_embed_an_image()
    {
        const string png = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";
        // Uses each kind of reference that stays inside the file: href, xlink:href, a url() fill
        // and an embedded data image. The broken cases use the same attributes with targets
        // outside it.
        var body = $"""
            <defs><linearGradient id="g"><stop offset="0" stop-color="#f00"/></linearGradient><rect id="r" width="90" height="90"/></defs>
            <g id="x"><use href="#r" fill="url(#g)"/><use xlink:href="#r" x="100"/><image href="data:image/png;base64,{png}" width="9" height="9"/></g>
            """;
        using var f = Scenes.Make([("S", ArtScene)], []);
        Write(f.Root, "art/a.svg", Svg + body + "</svg>");
        var sprite = f.Content.Load(0).Roots[0].Components[0].Fields[0].Value as Sprite;
        Assert.NotNull(sprite);
        // The rectangle is 90 wide and its second copy starts at 100, so together they reach 190.
        // At 100 pixels to a unit that is 1.9, while one copy alone would give 0.9 and fall below
        // the range.
        Assert.InRange(sprite.LocalBounds.Width, 1.5f, 2.5f); // both copies of the rectangle are drawn
    }

    /// <summary>A filter made of <paramref name="effects"/>, on <paramref name="canvases"/> rectangles that cover the canvas.</summary>
    private static string Filtered(string effects, int canvases) =>
        $"""<filter id="f">{effects}</filter>""" + string.Concat(Enumerable.Range(0, canvases).Select(i => $"""<rect id="r{i}" width="1920" height="1080" filter="url(#f)"/>""")) + """<rect id="x" width="9" height="9"/>""";

    /// <summary>A plain 4096 x 2048 PNG: small as a file, 8 million pixels once decoded.</summary>
    private static string LargePng()
    {
        // 4096 x 2048 is 8388608 pixels. The case that embeds it three times reaches 25165824,
        // past the 16 million its message names, though the plain colour keeps the encoded file
        // small.
        using var bitmap = new SkiaSharp.SKBitmap(4096, 2048);
        bitmap.Erase(SkiaSharp.SKColors.Orange);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return Convert.ToBase64String(png.ToArray());
    }

    [Fact]
    public void Art_may_use_small_filters_on_small_shapes()
    {
        // The accepted side of the filter bounds: two filters where 16 are allowed, a radius of 2
        // against 16, deviations of 6 and 3 against 64, on shapes that cover a small part of the
        // canvas.
        var body = """
            <filter id="shadow"><feDropShadow dx="4" dy="4" stdDeviation="6"/></filter>
            <filter id="thick"><feMorphology radius="2" operator="dilate"/><feGaussianBlur stdDeviation="3"/></filter>
            <g id="x"><circle cx="300" cy="300" r="200" filter="url(#shadow)"/><rect x="700" y="100" width="300" height="300" filter="url(#thick)" opacity="0.5"/></g>
            """;
        using var f = Scenes.Make([("S", ArtScene)], []);
        Write(f.Root, "art/a.svg", Svg + body + "</svg>");
        Assert.IsType<Sprite>(f.Content.Load(0).Roots[0].Components[0].Fields[0].Value);
    }

    /// <summary>
    /// Each level is a group of width uses of the level below, down to one rectangle, so the
    /// drawing grows to width to the power of levels. With 8 and 10 that is 100000000 rectangles
    /// from some 80 use elements, which only a count of the expanded drawing can catch. With 10 and
    /// 1 it stays one rectangle, but behind a chain of 11 uses, which tests the depth instead.
    /// </summary>
    private static string NestedUses(int levels, int width)
    {
        // The levels stand inside defs, so nothing is drawn until the use with id x refers to the
        // topmost one.
        var svg = new StringBuilder("<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        for (int level = 1; level <= levels; level++)
        {
            svg.Append($"<g id=\"l{level}\">");
            for (int i = 0; i < width; i++) svg.Append($"<use href=\"#l{level - 1}\"/>");
            svg.Append("</g>");
        }
        return svg.Append($"</defs><use id=\"x\" href=\"#l{levels}\"/>").ToString();
    }

    /// <summary>
    /// Reads the file anew on every call. The helpers below change the array they are given, so a
    /// shared copy would carry one case's damage into the next.
    /// </summary>
    private static byte[] Real(string file) =>
        File.ReadAllBytes(Path.Combine(GameContent.FindFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder"), file));

    private static byte[] Random(int length)
    {
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var bytes = new byte[length];
        new Random(18).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // An exclusive or with a value other than zero always changes the byte, so the data can no
        // longer be what its checksum was made for.
        bytes[at] ^= 0x5A;
        return bytes;
    }

    /// <summary>An Ogg file of one page, its first: marked as the last too, with its checksum made right again.</summary>
    private static byte[] OnlyPage(byte[] page)
    {
        // Byte 5 of an Ogg page holds its flags, and 0x04 marks the last page of a stream. The
        // checksum at bytes 22 to 25 covers the flags, so it has to be written after them. The old
        // checksum is still in place when Crc runs; Ogg defines the sum with that field taken as
        // zero.
        page[5] |= 0x04;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggPages.Crc(page));
        return page;
    }

    /// <summary>The 4 bytes <paramref name="offset"/> after the first <paramref name="marker"/> set to <paramref name="value"/>, every page's checksum made right.</summary>
    private static byte[] WithVorbisHeader(byte[] ogg, string marker, int offset, uint value)
    {
        int at = ogg.AsSpan().IndexOf(Encoding.Latin1.GetBytes(marker));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + offset), value);
        return WithPageChecksums(ogg);
    }

    private static byte[] WithCommentCount(byte[] ogg, uint count)
    {
        // The comment count stands behind the vendor text, whose length differs between encoders,
        // so that length is read first. With a vendor text of 20 bytes the count is at 7 + 4 + 20
        // = 31 bytes after the marker.
        int at = ogg.AsSpan().IndexOf("\u0003vorbis"u8);
        int vendor = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(ogg.AsSpan(at + 7));
        return WithVorbisHeader(ogg, "\u0003vorbis", 7 + 4 + vendor, count);
    }

    /// <summary>The identification header's block-size byte (the smaller size in the low four bits) set to <paramref name="sizes"/>.</summary>
    private static byte[] WithBlockSizes(byte[] ogg, byte sizes)
    {
        // Before the block sizes come 7 bytes of marker, 4 of version, 1 of channels, 4 of sample
        // rate and three bit rates of 4 each: 28 in all. For 0xF8 the low half gives 2^8 and the
        // high half 2^15, above the 2^13 that Vorbis allows.
        int at = ogg.AsSpan().IndexOf("\u0001vorbis"u8);
        ogg[at + 28] = sizes;
        return WithPageChecksums(ogg);
    }

    private static byte[] WithPageChecksums(byte[] ogg)
    {
        // Walks from page to page and stops when fewer than 27 bytes, a page header without its
        // segment table, are left. It expects whole pages, as the changes made before it keep
        // every length as it was.
        for (int at = 0; at + 27 <= ogg.Length;)
        {
            // Byte 26 is the number of segments, and that many size bytes follow; header, size
            // bytes and their sum make up the page. The first page of the music has one segment of
            // 30 bytes: 27 + 1 + 30 = 58, the length at which two of the cases cut it.
            int segments = ogg[at + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += ogg[at + 27 + i];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), OggPages.Crc(ogg.AsSpan(at, length)));
            at += length;
        }
        return ogg;
    }

    /// <summary>The first outlined glyph's last contour made to end at point 30000, with the table's checksum made right.</summary>
    private static byte[] WithFirstOutlineTooLong(byte[] font)
    {
        var (glyf, _) = Table(font, "glyf");
        var (loca, _) = Table(font, "loca");
        var (head, _) = Table(font, "head");
        // This field of the head table tells how loca stores glyph offsets: 1 means 4 bytes each,
        // otherwise 2 bytes each holding half the offset, which is why the short form is doubled
        // below.
        bool longOffsets = U16(font, head + 50) == 1;
        // Has no upper end: it relies on the font having at least one glyph with an outline of its
        // own.
        for (int g = 0; ; g++)
        {
            long start = longOffsets ? U32(font, loca + 4 * g) : 2L * U16(font, loca + 2 * g);
            long end = longOffsets ? U32(font, loca + 4 * g + 4) : 2L * U16(font, loca + 2 * g + 2);
            // A glyph starts with 10 bytes of contour count and bounding box, then 2 bytes for
            // each contour's last point, so under 12 bytes there is no outline; a space has none
            // at all. The cast to short matters: a glyph composed of others has a negative count,
            // which would otherwise read as a huge one.
            int contours = end - start < 12 ? 0 : (short)U16(font, glyf + (int)start);
            if (contours < 1) continue;
            // The last contour's end point also sets how many points the glyph has, so 30000
            // claims 30001 points, far more than its data holds.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyf + (int)start + 10 + 2 * (contours - 1)), 30000);
            return WithChecksum(font, "glyf");
        }
    }

    /// <summary>The first format 4 character map claiming 32000 segments, with the table's checksum made right.</summary>
    private static byte[] WithCmapSegmentsTooMany(byte[] font)
    {
        var (cmap, _) = Table(font, "cmap");
        // The table count is at byte 2, and records of 8 bytes start at byte 4, each with its
        // subtable's offset in its last 4 bytes. That offset counts from the start of cmap, not of
        // the file.
        for (int i = 0; i < U16(font, cmap + 2); i++)
        {
            int sub = cmap + (int)U32(font, cmap + 4 + 8 * i + 4);
            if (U16(font, sub) != 4) continue;
            // Format 4 stores twice the number of segments at byte 6, so 64000 stands for 32000.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(sub + 6), 64000);
            return WithChecksum(font, "cmap");
        }
        throw new InvalidOperationException("the font has no format 4 character map");
    }

    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        // A font's table directory has its count at byte 4 and records of 16 bytes from byte 12:
        // tag, checksum, offset and length, 4 bytes each. For the first record the offset is
        // therefore at byte 20 and the length at byte 24.
        for (int i = 0; i < U16(font, 4); i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return ((int)U32(font, 12 + 16 * i + 8), (int)U32(font, 12 + 16 * i + 12));
        throw new InvalidOperationException($"the font has no '{tag}' table");
    }

    /// <summary>
    /// Call it after the last change to the table. Without it the load would stop at the checksum
    /// fault, and the glyph and character map cases would never reach the check they are meant for.
    /// </summary>
    private static byte[] WithChecksum(byte[] font, string tag)
    {
        for (int i = 0; i < U16(font, 4); i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
            {
                var (offset, length) = Table(font, tag);
                // The head table is told apart because the font format sums it with its own
                // adjustment field taken as zero.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 16 * i + 4), FontCheck.Checksum(font, offset, length, tag == "head"));
            }
        return font;
    }

    /// <summary>
    /// Font files store numbers with the high byte first, unlike the Ogg fields above, which are
    /// little-endian.
    /// </summary>
    private static int U16(byte[] b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));

    /// <summary>
    /// Used to change a WAV file's format number: 12 bytes of RIFF header and 8 of chunk header put
    /// it at byte 20 when the format chunk comes first, and 0x55 is the 85 in the expected message.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    private static void Write(string root, string file, byte[] bytes)
    {
        var full = Path.Combine(root, file);
        // The scene's folder need not have fonts, sounds or art yet. Creating a folder that exists
        // does nothing, and an existing file is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static void Write(string root, string file, string text) => Write(root, file, Encoding.UTF8.GetBytes(text));

    private static void Link(string path, string target)
    {
        // A link cannot be made where a file already stands, so the scene file is removed first.
        // Reading /dev/zero never comes to an end, so the loader has to look at the kind of file
        // before its contents.
        File.Delete(path);
        File.CreateSymbolicLink(path, target);
    }

    private static void MakeFifo(string path)
    {
        // Opening a pipe to read waits for a writer, and none comes here: a loader that opened it
        // before asking what it is would hang.
        File.Delete(path);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Without this, a failed mkfifo would leave no scene file at all, and the case would fail
        // later with a message about something else.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
