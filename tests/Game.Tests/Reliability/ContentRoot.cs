using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>The shipped content folder, found by walking up from the test binaries.</summary>
internal static class ContentRoot
{
    public static string Find() => Tapaleta.Platform.Content.GameContent.FindFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no content folder with a scene list above {AppContext.BaseDirectory}");
}
