using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var clock = new StartupClock();
        NativeHeap.KeepLargeBlocksApart(); // before any library allocates
        var options = CommandLine.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"tapaleta: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Help_);
            return 0;
        }
        var log = new EngineLog();
        log.AddSink(new TextLogSink(Console.Out));
        try
        {
            var root = options.Content ?? FindContent();
            // The content check (every scene, on worker threads) runs while the window is made, hidden:
            // broken content still stops the game before any window shows.
            var loading = Task.Run(() => LoadContent(root, clock));
            bool windowOpen = false;
            try
            {
                try
                {
                    DisplayProbe.EnsureDisplay(); // without it, no display ends in a segmentation fault inside the window library
                    DesktopGame.OpenWindow(options, hidden: true);
                    windowOpen = true;
                }
                catch (StartupException)
                {
                    // A content fault is told first, as when content was checked before the window.
                    loading.GetAwaiter().GetResult().Dispose();
                    throw;
                }
                clock.WindowOpen();
                using var content = loading.GetAwaiter().GetResult(); // broken content stops the game here, not in the middle of a picture
                var tour = Tour(options, content);
                int start = tour is { Length: > 0 } ? tour[0] : options.Scene is { } scene ? Resolve(scene, content, "--scene") : 0;
                DesktopGame.ShowWindow(options);
                using var game = new DesktopGame(options, content, log, Overlays.Create, clock);
                game.Run(start, tour);
            }
            finally
            {
                if (windowOpen) Raylib_cs.Raylib.CloseWindow();
            }
            return 0;
        }
        catch (Exception e) when (e is ContentException or StartupException)
        {
            Console.Error.WriteLine($"tapaleta: {e.Message}");
            return 1;
        }
        catch (Exception e) when (!options.Verbose)
        {
            Console.Error.WriteLine($"tapaleta: unexpected {e.GetType().Name}: {e.Message} (run with --verbose for details)");
            return 1;
        }
    }

    /// <summary>The content folder read and every scene checked; nothing is left open when a scene is broken.</summary>
    private static GameContent LoadContent(string root, StartupClock clock)
    {
        var content = new GameContent(root, GameComponents.CreateRegistry(), displayRoot: DisplayName(root));
        try { content.LoadAll(); }
        catch
        {
            content.Dispose();
            throw;
        }
        clock.ContentLoaded();
        return content;
    }

    private static int Resolve(string scene, GameContent content, string flag)
    {
        if (int.TryParse(scene, out var index))
            return index >= 0 && index < content.Count ? index : throw new StartupException($"{flag} {index}: the scene list has {content.Count} scenes (0 to {content.Count - 1})");
        for (int i = 0; i < content.Count; i++) if (content.NameOf(i) == scene) return i;
        throw new StartupException($"{flag}: no scene named '{scene}'");
    }

    /// <summary>The build indices of --tour in order; "all" stands for the whole list.</summary>
    private static int[]? Tour(CommandLine options, GameContent content)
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

    /// <summary>The content folder: next to the program, or in the source tree when run with dotnet run.</summary>
    private static string FindContent() =>
        GameContent.FindFolder(AppContext.BaseDirectory, Directory.GetCurrentDirectory())
        ?? throw new StartupException("content folder not found (looked next to the program and above it; use --content DIR)");

    private static string DisplayName(string root)
    {
        var rel = Path.GetRelativePath(Directory.GetCurrentDirectory(), root);
        return rel.StartsWith("..", StringComparison.Ordinal) ? root : rel;
    }
}
