using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

/// <summary>
/// The content folder opened and the first scenes checked (the intro, and the scene asked for): what
/// the first frame needs, made while the window is. The other scenes are then checked in the background (<see cref="SceneCheck"/>).
/// </summary>
internal sealed class StartupContent : IDisposable
{
    private StartupContent(GameContent content, int start, int[]? tour, Dictionary<string, Task<FontImages?>> fonts)
    {
        Content = content;
        Fonts = fonts;
        Start = start;
        Tour = tour;
        Scenes = new SceneCheck(content, start == 0 ? [0] : [0, start]);
    }

    public GameContent Content { get; }

    /// <summary>The scene shown first (the intro, or what --scene or --tour ask for).</summary>
    public int Start { get; }

    /// <summary>The first scenes' fonts, being made on the thread pool (<see cref="FirstFonts"/>).</summary>
    public IReadOnlyDictionary<string, Task<FontImages?>> Fonts { get; }

    /// <summary>The build indices of --tour in order, if asked for.</summary>
    public int[]? Tour { get; }

    /// <summary>The scene list as the engine sees it: every scene but the first waits for the check.</summary>
    public SceneCheck Scenes { get; }

    /// <summary>Reads the scene list and checks the first scenes; nothing is left open when one is broken.</summary>
    public static StartupContent Open(string root, string displayRoot, CommandLine options, StartupClock clock)
    {
        var content = new GameContent(root, GameComponents.CreateRegistry(), displayRoot);
        clock.Mark("sceneList");
        try
        {
            var tour = TourOf(options, content);
            int start = tour is { Length: > 0 } ? tour[0] : options.Scene is { } scene ? Resolve(scene, content, "--scene") : 0;
            // A run always goes through the intro's first frame (its music and ad manager), then to the scene asked for.
            var first = new List<SceneBlueprint> { content.Load(0) };
            if (start != 0) first.Add(content.Load(start));
            clock.ContentLoaded();
            // Their parsing's garbage goes now, while the window is made (its thread is in the window
            // library, which a collection does not stop), before the window's own memory comes on top.
            ResizeTrim.Run();
            return new StartupContent(content, start, tour, FirstFonts.Start(first));
        }
        catch
        {
            content.Dispose();
            throw;
        }
    }

    private static int Resolve(string scene, GameContent content, string flag)
    {
        if (int.TryParse(scene, out var index))
            return index >= 0 && index < content.Count ? index : throw new StartupException($"{flag} {index}: the scene list has {content.Count} scenes (0 to {content.Count - 1})");
        for (int i = 0; i < content.Count; i++) if (content.NameOf(i) == scene) return i;
        throw new StartupException($"{flag}: no scene named '{scene}'");
    }

    /// <summary>The build indices of --tour in order; "all" stands for the whole list.</summary>
    private static int[]? TourOf(CommandLine options, GameContent content)
    {
        if (options.Tour is null) return null;
        var stops = new List<int>();
        foreach (var part in options.Tour.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "all") stops.AddRange(Enumerable.Range(0, content.Count));
            else stops.Add(Resolve(part, content, "--tour"));
        }
        return stops.Count > 0 ? stops.ToArray() : throw new StartupException("--tour: no scenes given");
    }

    public void Dispose()
    {
        foreach (var font in Fonts.Values) font.GetAwaiter().GetResult()?.Dispose(); // none left half made; an uploaded one holds nothing
        Scenes.Dispose();
        Content.Dispose();
    }
}
