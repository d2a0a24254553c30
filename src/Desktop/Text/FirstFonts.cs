using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The fonts the first scenes draw text with, made ahead on the thread pool (glyph atlas, and its halo
/// where a text has an outline), so the first frame only uploads them: an atlas and its halo take tens
/// of milliseconds to make, and the window is not ready yet anyway.
/// </summary>
internal static class FirstFonts
{
    /// <summary>Starts making the fonts of these scenes' texts; by content path.</summary>
    public static Dictionary<string, Task<FontImages?>> Start(IEnumerable<SceneBlueprint> scenes)
    {
        var wanted = new Dictionary<string, (string FullPath, bool Halo)>();
        var objects = new List<ObjectBlueprint>();
        foreach (var scene in scenes)
            foreach (var root in scene.Roots) root.PreOrder(objects);
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                if (c.Type != typeof(TextRenderer)) continue;
                FontAsset? font = null;
                bool outlined = false;
                foreach (var f in c.Fields)
                {
                    if (f.Value is FontAsset asset) font = asset;
                    else if (f.Field.Name == "outline" && f.Value is Rgba { A: > 0f }) outlined = true;
                }
                if (font is null) continue;
                wanted[font.Path] = (font.FullPath, outlined || (wanted.TryGetValue(font.Path, out var w) && w.Halo));
            }
        return wanted.ToDictionary(w => w.Key, w => Task.Run(() => FontImages.Make(w.Value.FullPath, w.Value.Halo)));
    }
}
