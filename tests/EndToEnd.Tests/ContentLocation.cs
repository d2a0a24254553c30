namespace Tapaleta.EndToEnd.Tests;

/// <summary>The source tree's content folder, found by walking up from the test binaries.</summary>
internal static class ContentLocation
{
    public static string Find() => Tapaleta.Platform.Content.GameContent.FindFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no content folder with a scene list above {AppContext.BaseDirectory}");
}
