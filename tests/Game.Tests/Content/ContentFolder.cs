using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Content;

/// <summary>
/// The game's real content folder, found by walking up from the test binaries, loaded once for the
/// whole run: blueprints and rasterised art are cached by the content, so every scene is read once.
/// </summary>
public static class ContentFolder
{
    private static readonly Lazy<GameContent> Shared = new(() => new GameContent(Locate(), GameComponents.CreateRegistry(), "content"));

    public static GameContent Content => Shared.Value;

    /// <summary>Every scene of the list: build index and name.</summary>
    public static TheoryData<int, string> Scenes()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i < Content.Count; i++) data.Add(i, Content.NameOf(i));
        return data;
    }

    private static string Locate() => Tapaleta.Platform.Content.GameContent.FindFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no content folder with a scene list above {AppContext.BaseDirectory}");
}
