/*
 * Loads each scene of the content and records, per file, the scene indexes that depend on it: the
 * scene list, the scene's own file with its chain of includes, and the SVGs its sprites come from.
 * The fuzz test picks the file to break from this list and reloads some of those scenes. SpritesOf
 * also serves that test on the broken content.
 */
using System.Text.RegularExpressions;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// Which scenes read each scene file and SVG file of the intact content, and which sprite
/// references point into each SVG: what must be loaded again to see what a broken file does.
/// </summary>
internal sealed partial class ContentUses
{
    public sealed record FileUse(string Path, bool Svg, List<int> Scenes, List<string> Sprites);

    [GeneratedRegex("""
        "include"\s*:\s*"([^"]+)"
        """)]
    private static partial Regex Include();

    private ContentUses(List<FileUse> files) => Files = files;

    public List<FileUse> Files { get; }

    public static ContentUses Of(GameContent content)
    {
        var files = new Dictionary<string, FileUse>();
        FileUse Use(string path) => files.TryGetValue(path, out var f) ? f
            : files[path] = new FileUse(path, path.EndsWith(".svg", StringComparison.Ordinal), new(), new());

        for (int i = 0; i < content.Count; i++)
        {
            Use(GameContent.SceneListFile).Scenes.Add(i);
            // Follows the first include of each file until a file has none, so the chain must not
            // loop.
            for (string? file = content.FileOf(i); file is not null; file = IncludeOf(content.Root, file))
                Use(file).Scenes.Add(i);
            foreach (var sprite in SpritesOf(content.Load(i)))
            {
                // A reference such as art/ui.svg#nope gives art/ui.svg; it must contain a #.
                var svg = Use(sprite.Reference[..sprite.Reference.IndexOf('#')]);
                if (!svg.Scenes.Contains(i)) svg.Scenes.Add(i);
                if (!svg.Sprites.Contains(sprite.Reference)) svg.Sprites.Add(sprite.Reference);
            }
        }
        // The ordinal sort fixes the order, so the same seed picks the same files.
        return new ContentUses(files.Values.OrderBy(f => f.Path, StringComparer.Ordinal).ToList());
    }

    /// <summary>Every sprite a scene's objects and templates name.</summary>
    public static IEnumerable<Sprite> SpritesOf(SceneBlueprint scene)
    {
        var seen = new HashSet<ObjectTemplate>();
        var objects = new List<ObjectBlueprint>();
        foreach (var root in scene.Roots) root.PreOrder(objects);
        // Walked by index because PreOrder appends template objects to the list during the loop,
        // which a foreach would not allow. The seen set keeps templates that refer to each other
        // from growing it forever.
        for (int i = 0; i < objects.Count; i++)
            foreach (var field in objects[i].Components.SelectMany(c => c.Fields))
            {
                if (field.Value is Sprite sprite) yield return sprite;
                else if (field.Value is ObjectTemplate template && seen.Add(template)) template.Root.PreOrder(objects);
            }
    }

    private static string? IncludeOf(string root, string file)
    {
        var m = Include().Match(File.ReadAllText(Path.Combine(root, file)));
        return m.Success ? m.Groups[1].Value : null;
    }
}
