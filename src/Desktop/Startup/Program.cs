using Tapaleta.Game;
using Tapaleta.Game.Saved;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DiagnosticsChannel.TurnOff(); // may start the game again as the same process, without the runtime's diagnostics socket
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
        if (options.Version)
        {
            Console.WriteLine($"Tapaleta {Game.Shell.VersionText.Current}");
            return 0;
        }
        var log = new EngineLog();
        log.AddSink(new TextLogSink(Console.Out));
        // Before the workers below read fonts through the window library: its file log would otherwise
        // print to the terminal until the window is made (and with no display, before the one line that says so).
        WindowLibraryLog.Install(options.Verbose);
        XErrors.Install(); // before anything talks to the display: a refusal or a lost display must not end the process mid-teardown
        try
        {
            // One game per data folder: a second start asks the running one to come to the front, and ends.
            using var only = OneGameAtATime.Claim(DataFolder.Resolve(), log, Console.WriteLine);
            if (only is null) return 0;
            OutputFiles.CheckFolders(options); // a wrong report path costs no run
            var root = FindContent(options.Content);
            // The scene list and the first scene are read and checked while the window is made, hidden;
            // the window shows once they have passed, and the other scenes are checked in the background
            // (SceneCheck): broken content still ends the game with one line before any other scene shows.
            var loading = Task.Run(() => StartupContent.Open(root, DisplayName(root), options, clock));
            // The window's icon needs no window to be drawn: it is drawn meanwhile, and set once the window is there.
            var icon = Task.Run(() => WindowIcon.Draw(root, log));
            bool windowOpen = false;
            try
            {
                try
                {
                    using var display = DisplayProbe.Open(); // without it, no display ends in a segmentation fault inside the window library
                    clock.Mark("displayProbed");
                    AudioDeviceStart.Begin(options.Verbose); // the sound server answers while the window is made
                    GameWindow.Open(options, log, display.Screen, hidden: true);
                    windowOpen = true;
                }
                catch (StartupException)
                {
                    // A content fault is told first, as when content was checked before the window.
                    icon.GetAwaiter().GetResult()?.Dispose();
                    loading.GetAwaiter().GetResult().Dispose();
                    throw;
                }
                clock.WindowOpen();
                using var startup = loading.GetAwaiter().GetResult(); // a broken first scene stops the game here
                // What the child finished and the parents chose: read now, written in the background from here on.
                using var saved = SavedGame.Open(DataFolder.Resolve(), log.Warning);
                XErrors.BeforeConnectionLostExit = () => saved.Flush(TimeSpan.FromSeconds(2));
                clock.Mark("savedRead");
                WindowIcon.Set(icon.GetAwaiter().GetResult());
                GameWindow.Show(fullscreen: options.Fullscreen || saved.Settings.Fullscreen);
                clock.Mark("windowShown");
                bool closed;
                using (var game = new DesktopGame(options, startup.Content, log, Overlays.Create, clock, startup.Scenes, startup.Fonts))
                {
                    game.Engine.Services.Set(saved);
                    GameServices.Register(game.Engine.Services); // the music's switch, for the M key
                    only.BringToFrontThrough(game.Engine, log);
                    closed = game.Run(startup.Start, startup.Tour);
                }
                if (closed)
                {
                    // The window was closed: what the child did is written, and the game ends at once, waiting
                    // neither for the background check of the scenes nor for what it reads to be let go (the
                    // system takes it all back with the process).
                    saved.Dispose();
                    Raylib_cs.Raylib.CloseWindow();
                    Environment.Exit(0);
                }
                startup.Scenes.WaitAll(); // a run shorter than the check still ends with its verdict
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

    /// <summary>The content folder: --content, else the one installed with the program, else (dotnet run) the source tree's.</summary>
    private static string FindContent(string? given) =>
        ContentLocator.Find(given, AppContext.BaseDirectory, ContentLocator.SourceTreeAllowed)
        ?? throw new StartupException($"content folder not found (looked in {string.Join(", ", ContentLocator.Installed(AppContext.BaseDirectory).Select(Path.GetFullPath))}; use --content DIR)");

    private static string DisplayName(string root)
    {
        var rel = Path.GetRelativePath(Directory.GetCurrentDirectory(), root);
        return rel.StartsWith("..", StringComparison.Ordinal) ? root : rel;
    }
}
