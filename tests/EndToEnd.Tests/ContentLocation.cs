namespace Tapaleta.EndToEnd.Tests;

/// <summary>The source tree's content folder, found by walking up from the test binaries.</summary>
internal static class ContentLocation
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var root = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(root, "scenes", "scenes.json"))) return root;
        }
        throw new DirectoryNotFoundException($"no content/scenes/scenes.json above {AppContext.BaseDirectory}");
    }
}
