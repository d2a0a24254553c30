using System.Text.Json;
using Tapaleta.Platform;

namespace Tapaleta.Tools;

/// <summary>The scenes the current list holds that the tool does not write itself (added by hand after its own).</summary>
internal static class SceneListEntries
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Entries of content/scenes/scenes.json whose names are not in <paramref name="written"/>, in list order.</summary>
    public static List<(string Name, string File)> Others(string root, IEnumerable<string> written)
    {
        var path = Path.Combine(root, "scenes", "scenes.json");
        var others = new List<(string, string)>();
        if (!File.Exists(path)) return others;
        var known = written.ToHashSet(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Lenient);
            foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray())
            {
                var name = e.GetProperty("name").GetString() ?? "";
                if (!known.Contains(name)) others.Add((name, e.GetProperty("file").GetString() ?? ""));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException($"scenes/scenes.json: cannot be read to keep its other scenes ({e.Message.Split('.')[0]})");
        }
        return others;
    }
}
