using System.Text;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Tools;

/// <summary>
/// Writes the door's pane numbers into content/scenes/puerta.json, between its two marker lines: pane i
/// needs colour number i + 1, and its label goes where the pane is widest once the lead lines are taken
/// away, placed as the pictures' numbers are. The rest of the door scene is written by hand.
/// </summary>
internal static class DoorNumbers
{
    public const string SceneFile = "scenes/puerta.json";
    private const string ArtFile = "art/door.svg";
    public const string Begin = "// scenetool: pane numbers";
    public const string End = "// scenetool: end of pane numbers";

    /// <summary>Rewrites the numbers of the door scene; a scene without the marker lines is a content error.</summary>
    public static void Write(ArtLibrary art, string root)
    {
        var path = Path.Combine(root, SceneFile);
        var lines = File.ReadAllLines(path).ToList();
        int begin = lines.FindIndex(l => l.Trim() == Begin), end = lines.FindIndex(l => l.Trim() == End);
        if (begin < 0 || end < begin)
            throw new ContentException($"{SceneFile}: needs the lines '{Begin}' and '{End}' around the pane numbers");
        var indent = lines[begin][..(lines[begin].Length - lines[begin].TrimStart().Length)];

        var lead = NumberPlacement.OnCanvas(art.Get($"{ArtFile}#plomo?mask"));
        var names = DoorPanes.PaneNames;
        var panes = names.Select(n => NumberPlacement.OnCanvas(art.Get($"{ArtFile}#{n}?mask"))).ToArray();
        var labels = new List<string>();
        for (int slot = 0; slot < names.Count; slot++)
        {
            var visible = Layers.Uncovered(panes[slot], panes.Skip(slot + 1).Append(lead));
            var label = NumberPlacement.Label($"{ArtFile}: {names[slot]}", "N" + (slot + 1), slot + 1, visible);
            labels.Add(indent + label + (slot < names.Count - 1 ? "," : ""));
        }
        lines.RemoveRange(begin + 1, end - begin - 1);
        lines.InsertRange(begin + 1, labels);
        File.WriteAllText(path, string.Join("\n", lines) + "\n", new UTF8Encoding(false));
        Console.WriteLine($"{SceneFile}: {labels.Count} pane numbers");
    }
}
