using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>The shipped content folder, found by walking up from the test binaries.</summary>
internal static class ContentRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var root = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(root, GameContent.SceneListFile))) return root;
        }
        throw new DirectoryNotFoundException($"no content/{GameContent.SceneListFile} above {AppContext.BaseDirectory}");
    }
}
