using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Tapaleta.Game;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Tools;

/// <summary>
/// Writes the picture scenes from the art and the catalogue: content/scenes/pictures/NAME.json for
/// every content/art/pictures/NAME.svg. Each includes the picture template and adds the regions,
/// the numbers (placed where each region is widest, so they can never disagree with the catalogue)
/// and the swatch colours read from the art's palette; the regions' colliders leave out the regions drawn
/// in front of them. It also places the door's pane numbers. Run: dotnet run --project tools/SceneTool
/// </summary>
internal static class Program
{
    private static readonly IReadOnlyList<string> SwatchNames = Tapaleta.Game.Core.SwatchTable.SwatchNames;

    private static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : FindContent();
        var art = new ArtLibrary(root);
        var dir = Path.Combine(root, "art", "pictures");
        int written = 0;
        foreach (var svg in Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(svg);
            var prefix = PictureCatalogue.Prefixes.FirstOrDefault(p => p.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (prefix is null) { Console.Error.WriteLine($"scenetool: {name}.svg: no picture of that name in the catalogue"); return 1; }
            try
            {
                var json = PictureScene(art, prefix, $"art/pictures/{name}.svg");
                var outFile = Path.Combine(root, "scenes", "pictures", name + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(outFile)!);
                File.WriteAllText(outFile, json);
                written++;
                Console.WriteLine($"scenes/pictures/{name}.json");
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"scenetool: {e.Message}");
                return 1;
            }
        }
        Console.WriteLine($"{written} picture scenes written");
        try
        {
            DoorNumbers.Write(art, root);
            WriteSceneList(root);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"scenetool: {e.Message}");
            return 1;
        }
        return 0;
    }

    private static string PictureScene(ArtLibrary art, string prefix, string file)
    {
        var definition = PictureCatalogue.Get(prefix);
        var ids = art.Ids(file);
        foreach (var g in new[] { "bosque", "regiones", "detalles", "silueta", "paleta" })
            if (!ids.Contains(g)) throw new ContentException($"{file}: no group '{g}'");
        var palette = Palette(art.Xml(file), file);

        // Visible part of each region: itself minus the regions in front of it and the details.
        int n = definition.RegionCount;
        var masks = new bool[n + 1][];
        for (int k = 1; k <= n; k++)
        {
            var id = "Parte" + k.ToString(CultureInfo.InvariantCulture);
            if (!ids.Contains(id)) throw new ContentException($"{file}: no element '{id}' ({prefix} has {n} regions)");
            masks[k] = NumberPlacement.OnCanvas(art.Get($"{file}#{id}?mask"));
        }
        var details = NumberPlacement.OnCanvas(art.Get($"{file}#detalles?mask"));
        var order = RegionOrder(ids, n);

        var sb = new StringBuilder();
        sb.Append("// Written by tools/SceneTool from ").Append(file).Append(" and the picture catalogue: do not edit by hand.\n");
        sb.Append("{\n  \"include\": \"scenes/templates/picture.json\",\n");
        sb.Append($"  \"params\": {{ \"Family\": \"{prefix}\", \"Art\": \"{file}\" }},\n");
        sb.Append("  \"merge\": [\n    { \"into\": \"Imagen/Regiones\", \"objects\": [\n");
        // In the art's order, so the scene draws (and taps) the regions layered as the artist drew them.
        for (int place = 0; place < n; place++)
        {
            int k = order[place];
            // The collider leaves out the regions drawn in front: a tap there is theirs, or nobody's once they are finished.
            var covers = Layers.Over(masks[k], order.Skip(place + 1).Select(f => (f, masks[f])))
                .Select(f => $"\"{file}#Parte{f}?mask\"").ToList();
            var collider = covers.Count > 0 ? $"{{ \"type\": \"ShapeCollider2D\", \"coveredBy\": [ {string.Join(", ", covers)} ] }}" : "{ \"type\": \"ShapeCollider2D\" }";
            sb.Append($"      {{ \"name\": \"Parte{k}\", \"components\": [ {{ \"type\": \"SpriteRenderer\", \"sprite\": \"{file}#Parte{k}?mask\" }}, {collider}, {{ \"type\": \"{prefix}Coloreado\" }} ] }}");
            sb.Append(place < n - 1 ? ",\n" : "\n");
        }
        sb.Append("    ] },\n    { \"into\": \"Imagen/Numeros\", \"objects\": [\n");
        for (int k = 1; k <= n; k++)
        {
            var visible = Layers.Uncovered(masks[k], order.Skip(order.IndexOf(k) + 1).Select(f => masks[f]).Append(details));
            int colour = definition.Regions[k - 1].ColourNumber;
            sb.Append("      ").Append(NumberPlacement.Label($"{file}: Parte{k}", $"N{k}", colour, visible));
            sb.Append(k < n ? ",\n" : "\n");
        }
        sb.Append("    ] }\n  ],\n  \"override\": [\n");
        for (int s = 0; s < SwatchNames.Count; s++)
        {
            sb.Append($"    {{ \"object\": \"Paleta/{SwatchNames[s]}\", \"component\": \"SpriteRenderer\", \"fields\": {{ \"color\": \"{palette[s]}\" }} }}");
            sb.Append(s < SwatchNames.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Region numbers in document order: later ones are drawn (and tapped) in front.</summary>
    private static List<int> RegionOrder(IReadOnlyList<string> ids, int n)
    {
        var list = new List<int>();
        foreach (var id in ids)
            if (id.StartsWith("Parte", StringComparison.Ordinal) && int.TryParse(id.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k >= 1 && k <= n)
                list.Add(k);
        return list;
    }

    private static string[] Palette(XDocument xml, string file)
    {
        var colours = new string[7];
        for (int i = 0; i < 7; i++)
        {
            var el = xml.Descendants().FirstOrDefault(e => (string?)e.Attribute("id") == SwatchNames[i])
                ?? throw new ContentException($"{file}: no palette circle '{SwatchNames[i]}'");
            var fill = ((string?)el.Attribute("fill"))?.Trim().ToLowerInvariant();
            if (fill is null || !Rgba.TryParseHex(fill, out _) || fill.Length != 7)
                throw new ContentException($"{file}: palette circle '{SwatchNames[i]}' needs fill=\"#rrggbb\"");
            colours[i] = fill;
        }
        return colours;
    }

    /// <summary>Pictures from easy to large: the order the next button walks.</summary>
    private static readonly string[] PlayOrder =
    [
        "Estrella", "Erizo", "Rana", "Buho", "Delfin", "Sirena", "Cupcake", "Elefante", "Huevo", "Conejo",
        "Ardilla", "Tortuga", "Tucan", "Pulpo", "Abeja", "Zorro", "OsoPeluche", "Tigre", "Jirafa",
    ];

    /// <summary>The scene list: intro, menu, the pictures that have art, the door, the credits, then any others it held.</summary>
    private static void WriteSceneList(string root)
    {
        var entries = new List<(string Name, string File)> { ("Intro", "scenes/intro.json"), ("Menu", "scenes/menu.json") };
        foreach (var p in PlayOrder)
        {
            var file = $"scenes/pictures/{p.ToLowerInvariant()}.json";
            if (File.Exists(Path.Combine(root, file))) entries.Add((p, file));
        }
        if (File.Exists(Path.Combine(root, "scenes/puerta.json"))) entries.Add(("Puerta", "scenes/puerta.json"));
        entries.Add(("Creditos", "scenes/creditos.json"));
        // Scenes added to the list by hand stay, after the tool's own, in the order they had.
        entries.AddRange(SceneListEntries.Others(root, entries.Select(e => e.Name)));
        var sb = new StringBuilder();
        sb.Append("// The scene list: build index = place in this list. Written by tools/SceneTool.\n");
        sb.Append("// The intro starts the game and carries the music and the ad manager; the pictures go from\n");
        sb.Append("// easy to large (the first one's previous button leads back to the menu); the door is the finale.\n");
        sb.Append("{\n  \"scenes\": [\n");
        sb.Append(string.Join(",\n", entries.Select(e => $"    {{ \"name\": \"{e.Name}\", \"file\": \"{e.File}\" }}")));
        sb.Append("\n  ]\n}\n");
        File.WriteAllText(Path.Combine(root, "scenes", "scenes.json"), sb.ToString());
        Console.WriteLine($"scenes/scenes.json: {entries.Count} scenes");
    }

    private static string FindContent() =>
        GameContent.FindFolder(Directory.GetCurrentDirectory()) ?? throw new DirectoryNotFoundException("content folder not found");
}
