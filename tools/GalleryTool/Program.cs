using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Tapaleta.Game;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Tools;

/// <summary>
/// Writes content/scenes/galeria.json from the scene list and the art: one tile per picture and the
/// door, in the list's order from the first picture on. A tile holds two looks drawn from the
/// picture's own SVG elements (scaled down, so they are rasterised once like any sprite): as it waits
/// (white regions under the outline), as begun (each region on its own, white until the tile gives it
/// the colour the child left it in, under the outline) and as finished (the backdrop, each region in
/// the palette colour of its number, the details, a star). The view of a finished picture (the tile
/// itself, large, with a button to colour it again and one to go back) is one object shared by the
/// tiles. Run after the scene list or a palette changes:
/// dotnet run --project tools/GalleryTool
/// </summary>
internal static class Program
{
    private static readonly IReadOnlyList<string> SwatchNames = Tapaleta.Game.Core.SwatchTable.SwatchNames;

    // Five columns of four rows of 16:9 cards, right of the home button, clear of the bottom banner.
    private const int Columns = 5;
    private const float TileScale = 0.155f; // a card's picture is 2.76 x 1.55 world units (198 x 112 pixels at 1280x720), 2.95 x 1.74 with its border
    private const float Left = -5.6f, ColumnStep = 3.12f, Top = 3.25f, RowStep = 2.14f;

    private static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : GameContent.FindFolder(Directory.GetCurrentDirectory())
            ?? throw new DirectoryNotFoundException("content folder not found");
        try
        {
            using var content = new GameContent(root, GameComponents.CreateRegistry());
            int menu = IndexOf(content, "Menu"), door = IndexOf(content, "Puerta");
            var tiles = new List<string>();
            for (int i = menu + 1; i <= door; i++)
            {
                var name = content.NameOf(i);
                float x = Left + tiles.Count % Columns * ColumnStep, y = Top - tiles.Count / Columns * RowStep;
                tiles.Add(i == door ? DoorTile(name, x, y) : PictureTile(content, name, content.FileOf(i), x, y));
            }
            File.WriteAllText(Path.Combine(root, "scenes", "galeria.json"), Scene(tiles));
            Console.WriteLine($"scenes/galeria.json: {tiles.Count} tiles");
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"gallerytool: {e.Message}");
            return 1;
        }
    }

    private static int IndexOf(GameContent content, string name)
    {
        for (int i = 0; i < content.Count; i++) if (content.NameOf(i) == name) return i;
        throw new ContentException($"{GameContent.SceneListFile}: no scene named '{name}'");
    }

    private static string PictureTile(GameContent content, string name, string sceneFile, float x, float y)
    {
        var (family, art) = Params(content.Root, sceneFile);
        var definition = PictureCatalogue.Get(family);
        var palette = Palette(content.Art.Xml(art), art);
        var waiting = new[] { Sprite("Papel", "art/ui.svg#paper"), Sprite("Regiones", art + "#regiones?mask"), Sprite("Detalles", art + "#detalles"), Sprite("Silueta", art + "#silueta") };
        var begun = new List<string> { Sprite("Papel", "art/ui.svg#paper") };
        foreach (var region in definition.Regions)
            begun.Add(Sprite($"Parte{region.Index}", $"{art}#Parte{region.Index}?mask", "#ffffff"));
        begun.Add(Sprite("Detalles", art + "#detalles"));
        begun.Add(Sprite("Silueta", art + "#silueta"));
        var finished = new List<string> { Sprite("Bosque", art + "#bosque") };
        foreach (var region in definition.Regions)
            finished.Add(Sprite($"Parte{region.Index}", $"{art}#Parte{region.Index}?mask", palette[region.ColourNumber - 1]));
        finished.Add(Sprite("Detalles", art + "#detalles"));
        return Tile(name, x, y, waiting, begun, finished);
    }

    private static string DoorTile(string name, float x, float y)
    {
        const string art = "art/door.svg";
        var waiting = new[] { Sprite("Fondo", art + "#fondo"), Sprite("Detras", art + "#detras"), Sprite("Hoja", art + "#hoja"),
            Sprite("Vidrios", art + "#vidrios?mask"), Sprite("Plomo", art + "#plomo") };
        var begun = new List<string> { Sprite("Fondo", art + "#fondo"), Sprite("Detras", art + "#detras"), Sprite("Hoja", art + "#hoja") };
        foreach (var pane in DoorPanes.PaneNames) begun.Add(Sprite(pane, $"{art}#{pane}?mask", "#ffffff"));
        begun.Add(Sprite("Plomo", art + "#plomo"));
        // Finished, the door stands open on the garden and the party is on.
        var finished = new List<string> { Sprite("Fondo", art + "#fondo"), Sprite("Detras", art + "#detras"), Sprite("Adornos", art + "#victoria") };
        return Tile(name, x, y, waiting, begun, finished);
    }

    private static string Tile(string name, float x, float y, IEnumerable<string> waiting, IEnumerable<string> begun, List<string> finished)
    {
        finished.Add("""{ "name": "Estrella", "order": 12, "position": [7.6, 4.2], "scale": [3, 3], "components": [ { "type": "SpriteRenderer", "sprite": "art/ui.svg#tileStar?center" } ] }""");
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{name}\", \"order\": 10, \"position\": [{x:0.###}, {y:0.###}], \"scale\": [{TileScale}, {TileScale}],\n");
        sb.Append($"      \"components\": [ {{ \"type\": \"BoxCollider2D\", \"size\": [17.78, 10] }}, {{ \"type\": \"GalleryTile\", \"scene\": \"{name}\", \"nuevo\": \"{name}/Nuevo\", \"empezado\": \"{name}/Empezado\", \"hecho\": \"{name}/Hecho\", \"vista\": \"Vista\" }} ],\n");
        sb.Append("      \"children\": [\n");
        sb.Append("        ").Append(Sprite("Carta", "art/ui.svg#tileCard")).Append(",\n");
        sb.Append("        { \"name\": \"Nuevo\", \"children\": [\n          ").Append(string.Join(",\n          ", waiting)).Append(" ] },\n");
        sb.Append("        { \"name\": \"Empezado\", \"active\": false, \"children\": [\n          ").Append(string.Join(",\n          ", begun)).Append(" ] },\n");
        sb.Append("        { \"name\": \"Hecho\", \"active\": false, \"children\": [\n          ").Append(string.Join(",\n          ", finished)).Append(" ] },\n");
        sb.Append("        { \"name\": \"Marco\", \"order\": 11, \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"art/ui.svg#tileFrame\" } ] } ] }");
        return sb.ToString();
    }

    private static string Sprite(string name, string sprite, string? colour = null) => colour is null
        ? $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"SpriteRenderer\", \"sprite\": \"{sprite}\" }} ] }}"
        : $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"SpriteRenderer\", \"sprite\": \"{sprite}\", \"color\": \"{colour}\" }} ] }}";

    private static string Scene(List<string> tiles)
    {
        var sb = new StringBuilder();
        sb.Append("// Written by tools/GalleryTool from the scene list and the art: do not edit by hand.\n");
        sb.Append("// The gallery: every picture and the door as a card, waiting or finished (with a star), in the\n");
        sb.Append("// scene list's order; a tap on a card opens that scene as the arrows would, except a finished one:\n");
        sb.Append("// it shows first large, as it was finished, with a button to colour it again. Home leads to the menu.\n");
        sb.Append("{\n  \"objects\": [\n");
        sb.Append("""    { "name": "Cielo", "order": 0, "components": [ { "type": "SpriteRenderer", "sprite": "art/logo.svg#logoBack" } ] },""").Append('\n');
        sb.Append("""    { "name": "Config", "components": [ { "type": "ConfigController" } ] },""").Append('\n');
        sb.Append("""    { "name": "HomeBtn", "order": 20, "position": [-8.05, 4.15], "components": [ { "type": "SpriteRenderer", "sprite": "art/ui.svg#btnHome?center" }, { "type": "CircleCollider2D", "radius": 0.65 }, { "type": "ButtonAction", "target": "Config", "component": "ConfigController", "method": "GotoHome" } ] },""").Append('\n');
        sb.Append("""    { "name": "Musica", "components": [ { "type": "BGSoundController" }, { "type": "SoundPlayer", "clip": "sounds/music.ogg", "loop": true, "playOnCreate": true, "volume": 0.5 } ] },""").Append('\n');
        // The finished picture's view: the tile itself moves here, large; the arrow goes back to the cards.
        sb.Append("""    { "name": "Vista", "order": 15, "active": false, "components": [ { "type": "FinishedView", "x": 0, "y": 1.2, "scale": 0.62 } ], "children": [""").Append('\n');
        sb.Append("""        { "name": "OtraVez", "position": [0, -2.95], "scale": [1.25, 1.25], "components": [ { "type": "SpriteRenderer", "sprite": "art/ui.svg#btnReplay?center" }, { "type": "CircleCollider2D", "radius": 0.9 }, { "type": "ButtonAction", "target": "Vista", "component": "FinishedView", "method": "ColourAgain" } ] },""").Append('\n');
        sb.Append("""        { "name": "Volver", "position": [-8.05, 0], "components": [ { "type": "SpriteRenderer", "sprite": "art/ui.svg#btnPrev?center" }, { "type": "CircleCollider2D", "radius": 0.7 }, { "type": "ButtonAction", "target": "Vista", "component": "FinishedView", "method": "Close" } ] } ] },""").Append('\n');
        sb.Append(string.Join(",\n", tiles));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The family and art a picture scene gives its template.</summary>
    private static (string Family, string Art) Params(string root, string sceneFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, sceneFile)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("params", out var p) || !p.TryGetProperty("Family", out var f) || !p.TryGetProperty("Art", out var a))
            throw new ContentException($"{sceneFile}: not a picture scene (no params Family and Art)");
        return (f.GetString()!, a.GetString()!);
    }

    private static string[] Palette(XDocument xml, string file)
    {
        var colours = new string[SwatchNames.Count];
        for (int i = 0; i < SwatchNames.Count; i++)
        {
            var el = xml.Descendants().FirstOrDefault(e => (string?)e.Attribute("id") == SwatchNames[i])
                ?? throw new ContentException($"{file}: no palette circle '{SwatchNames[i]}'");
            var fill = ((string?)el.Attribute("fill"))?.Trim().ToLowerInvariant();
            if (fill is null || !Rgba.TryParseHex(fill, out _)) throw new ContentException($"{file}: palette circle '{SwatchNames[i]}' needs a fill colour");
            colours[i] = fill;
        }
        return colours;
    }
}
