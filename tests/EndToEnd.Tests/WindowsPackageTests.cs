using System.Diagnostics;
using System.Text.Json;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The Windows downloads as a family uses them, run under Wine (64-bit) on the test display: the zip
/// unpacked under a folder whose name is outside any Western code page, every scene shown, the first
/// picture finished with real clicks and the progress found in the user's AppData; and the setup
/// program installed silently, the game started from where it installed, and uninstalled again with
/// nothing left but the child's progress. package.sh builds the win-x64 files once for the class, and
/// one Wine prefix is made for it (about 8 s). TAPALETA_PACKAGE_DIST names a folder with packages
/// built earlier in the run instead. Without wine and makensis every test here fails with one line
/// saying what to install (./test.sh and .ci/run install them from .ci/packages).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowsPackageTests(WindowsPackageTests.Wine wine, ITestOutputHelper output) : IClassFixture<WindowsPackageTests.Wine>
{
    [Fact]
    public void The_zip_under_a_non_latin_folder_shows_every_scene_with_its_own_fonts()
    {
        var run = wine.Run(wine.ZipFolder, [wine.ZipProgram, "--tour", "all", "--tour-frames", "3", "--uncapped", "--window", "640x360", "--state", "--verbose"]);

        output.WriteLine(run.Describe());
        Assert.True(run.ExitCode == 0, $"the Windows build exited with {run.ExitCode}: {run.Describe()}");
        Assert.DoesNotContain(run.Stdout.Concat(run.Stderr), l => l.Contains("Fatal error", StringComparison.Ordinal));
        var shown = run.Stdout.Where(l => l.StartsWith(GameState.Prefix, StringComparison.Ordinal)).Select(l => GameState.Parse(l).Scene).ToHashSet();
        Assert.Equal(wine.SceneNames.Order(), shown.Order());
        // The window library opens fonts by a char path: under 游戏 it finds them only with the UTF-8 code page.
        var fileLines = run.Stdout.Where(l => l.Contains("FILEIO", StringComparison.Ordinal)).ToList();
        Assert.Contains(fileLines, l => l.Contains("游戏", StringComparison.Ordinal) && l.Contains("Andika", StringComparison.Ordinal) && l.Contains("loaded successfully", StringComparison.Ordinal));
        Assert.DoesNotContain(fileLines, l => l.Contains("Failed", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Faults, l => !l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_child_finishes_the_star_and_the_progress_is_saved_in_appdata()
    {
        var road = StarRoad.Measure();
        var progress = Path.Combine(wine.AppData, "Tapaleta");
        if (Directory.Exists(progress)) Directory.Delete(progress, recursive: true);
        var environment = wine.Environment.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
        environment[Game.Saved.DataFolder.OverrideVariable] = null; // the game's own choice: %APPDATA%\Tapaleta

        using (var game = GameProcess.StartWindowed(environment: environment, program: ["wine", wine.ZipProgram]))
        {
            road.PlayFromMenu(game, 20);
            road.WaitForBrowse(game, "Estrella in the browse state", 20);
            road.ColourTheStar(game);
            StarRoad.WaitForFinished(game, 15);
            game.QuitCleanly();
            output.WriteLine(game.Describe());
            Assert.DoesNotContain(game.Stdout.Concat(game.Stderr), l => l.Contains("Fatal error", StringComparison.Ordinal));
        }

        var saved = Path.Combine(progress, "saved.json");
        Assert.True(File.Exists(saved), $"no saved.json in {progress}");
        using var doc = JsonDocument.Parse(File.ReadAllText(saved));
        Assert.True(doc.RootElement.GetProperty("finished").GetProperty("Estrella").GetInt32() >= 1, File.ReadAllText(saved));
    }

    [Fact]
    public void The_setup_installs_for_the_user_and_its_uninstaller_keeps_only_the_progress()
    {
        var installed = Path.Combine(wine.User, "AppData", "Local", "Programs", "Tapaleta");
        var shortcut = Path.Combine(wine.AppData, "Microsoft", "Windows", "Start Menu", "Programs", "Tapaleta.lnk");
        var progress = Path.Combine(wine.AppData, "Tapaleta");
        const string key = @"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Tapaleta";

        wine.Tool(["wine", wine.Setup, "/S"]);
        Assert.True(File.Exists(Path.Combine(installed, "Tapaleta.exe")), $"setup put no Tapaleta.exe in {installed}");
        Assert.True(File.Exists(Path.Combine(installed, "content", "scenes", "scenes.json")), "setup put no content beside the program");
        Assert.True(File.Exists(shortcut), "no Start-menu shortcut");
        var entry = wine.Run(wine.Root, ["wine", "reg", "query", key]);
        Assert.Equal(0, entry.ExitCode);
        foreach (var (name, value) in new[] { ("DisplayName", "Tapaleta"), ("DisplayVersion", wine.Version), ("Publisher", "The Tapaleta developers") })
            Assert.Contains(entry.Stdout, l => l.StartsWith(name + " ", StringComparison.Ordinal) && l.EndsWith(" " + value, StringComparison.Ordinal));
        Assert.Contains(entry.Stdout, l => l.StartsWith("UninstallString ", StringComparison.Ordinal) && l.Contains(@"\Uninstall.exe", StringComparison.Ordinal));

        // Some progress, as the game keeps it: read by the game below, and kept by a plain uninstall.
        Directory.CreateDirectory(progress);
        var saved = Path.Combine(progress, "saved.json");
        if (!File.Exists(saved)) File.WriteAllText(saved, """{ "version": 1, "finished": { "Estrella": 1 } }""");

        // Started where it was installed, from its own folder, the way its shortcut starts it.
        var run = wine.Run(installed, [Path.Combine(installed, "Tapaleta.exe"), "--tour", "Intro,Menu,Estrella", "--tour-frames", "3", "--uncapped", "--window", "640x360", "--verbose"]);
        output.WriteLine(run.Describe());
        Assert.True(run.ExitCode == 0, $"the installed game exited with {run.ExitCode}: {run.Describe()}");
        Assert.Contains(run.Stdout, l => l.Contains(@"Programs\Tapaleta\content\fonts", StringComparison.Ordinal) && l.Contains("loaded successfully", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Stdout.Concat(run.Stderr), l => l.Contains("Fatal error", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Faults, l => !l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal)); // the saved progress read without a word
        var kept = File.ReadAllBytes(saved);

        wine.Tool(["wine", Path.Combine(installed, "Uninstall.exe"), "/S"]);
        Assert.False(Directory.Exists(installed), $"the uninstaller left {installed}: {string.Join(", ", Directory.Exists(installed) ? Directory.GetFileSystemEntries(installed) : [])}");
        Assert.False(File.Exists(shortcut), "the uninstaller left the Start-menu shortcut");
        Assert.NotEqual(0, wine.Run(wine.Root, ["wine", "reg", "query", key]).ExitCode);
        Assert.Equal(kept, File.ReadAllBytes(saved));
        var driveC = Path.Combine(wine.Prefix, "drive_c");
        var left = Directory.EnumerateFileSystemEntries(driveC, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(progress, StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(driveC, p)).Where(p => p.Contains("Tapaleta", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Empty(left);
        foreach (var registry in new[] { "user.reg", "system.reg" })
            Assert.DoesNotContain("Tapaleta", File.ReadAllText(Path.Combine(wine.Prefix, registry)), StringComparison.OrdinalIgnoreCase);

        // Asked for, the uninstaller removes the progress too.
        wine.Tool(["wine", wine.Setup, "/S"]);
        wine.Tool(["wine", Path.Combine(installed, "Uninstall.exe"), "/S", "/REMOVEPROGRESS"]);
        Assert.False(Directory.Exists(installed));
        Assert.False(Directory.Exists(progress), "/REMOVEPROGRESS kept the progress");
    }

    /// <summary>The win-x64 files built once, the zip unpacked under 游戏, and one Wine prefix for the class.</summary>
    public sealed class Wine : IDisposable
    {
        public Wine()
        {
            _ = TestDisplay.Name;
            foreach (var (tool, package) in new[] { ("wine", "wine wine64"), ("makensis", "nsis") })
                if (!PackagedGameTests.Packages.Has(tool))
                    throw new InvalidOperationException($"{tool} is not installed, so the Windows build cannot be tried here: sudo apt-get install {package} (./test.sh installs what .ci/packages lists)");
            var tree = Path.GetDirectoryName(ContentLocation.Find())!;
            Version = XDocument.Load(Path.Combine(tree, "Directory.Build.props")).Descendants("Version").Single().Value;
            using (var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(tree, "content", "scenes", "scenes.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }))
                SceneNames = list.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToList();
            var dist = System.Environment.GetEnvironmentVariable("TAPALETA_PACKAGE_DIST");
            if (string.IsNullOrEmpty(dist))
            {
                dist = Path.Combine(tree, "dist");
                PackagedGameTests.Packages.Tool(Path.Combine(tree, "package.sh"), "win-x64");
            }
            Setup = Path.Combine(dist, $"tapaleta-{Version}-win-x64-setup.exe");
            Root = Directory.CreateTempSubdirectory("tapaleta-wine-").FullName;
            Prefix = Path.Combine(Root, "prefix");
            var home = Path.Combine(Root, "home");
            Directory.CreateDirectory(home);
            Environment = new Dictionary<string, string>
            {
                ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all", ["DISPLAY"] = TestDisplay.Name,
                // The prefix's Documents and Desktop are links into the home folder: a home of the run's own.
                ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"), ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                // No offer to download Mono or Gecko into the new prefix, and no Linux menu entries made from
                // the setup's Start-menu shortcut (Wine's own service; Windows has none).
                ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe=d",
            };
            Tool(["wine", "wineboot", "-i"]);
            ZipFolder = Path.Combine(Root, "游戏");
            Directory.CreateDirectory(ZipFolder);
            PackagedGameTests.Packages.Tool("unzip", "-q", Path.Combine(dist, $"tapaleta-{Version}-win-x64.zip"), "-d", ZipFolder);
            ZipProgram = Path.Combine(ZipFolder, "Tapaleta", "Tapaleta.exe");
            User = Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
            AppData = Path.Combine(User, "AppData", "Roaming");
        }

        public string Version { get; }
        public IReadOnlyList<string> SceneNames { get; }
        public string Root { get; }
        public string Prefix { get; }
        public string Setup { get; }
        public string ZipFolder { get; }
        public string ZipProgram { get; }
        /// <summary>The prefix's user profile (drive_c/users/NAME) and its AppData\Roaming.</summary>
        public string User { get; }
        public string AppData { get; }
        public IReadOnlyDictionary<string, string> Environment { get; }

        /// <summary>A Windows program run to its end under Wine.</summary>
        public PackagedGameTests.Run Run(string folder, IReadOnlyList<string> command)
        {
            var args = command[0] == "wine" ? command : ["wine", .. command];
            var psi = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
            foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
            foreach (var (k, v) in Environment) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(240))) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{string.Join(' ', args)} did not end within 240 s: {stdout.Result}"); }
            p.WaitForExit();
            return new PackagedGameTests.Run(p.ExitCode, Lines(stdout.Result), Lines(stderr.Result).Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToList());
        }

        /// <summary>Runs to its end, with the prefix's other programs (an uninstaller's copy) and its registry writes, and must succeed.</summary>
        public void Tool(IReadOnlyList<string> command)
        {
            WaitForPrefix(); // a Wine server still ending after the last program does not take the new one
            var run = Run(Root, command);
            WaitForPrefix();
            if (run.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)}: {run.Describe()}");
        }

        // An NSIS uninstaller copies itself to the temp folder and returns at once; the copy does the work.
        private void WaitForPrefix()
        {
            var psi = new ProcessStartInfo("wineserver", "-w") { UseShellExecute = false };
            foreach (var (k, v) in Environment) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            if (!p.WaitForExit(TimeSpan.FromSeconds(120))) throw new TimeoutException("the Wine prefix's programs did not end within 120 s");
        }

        private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

        public void Dispose()
        {
            try
            {
                var psi = new ProcessStartInfo("wineserver", "-k") { UseShellExecute = false };
                foreach (var (k, v) in Environment) psi.Environment[k] = v;
                using var p = Process.Start(psi)!;
                p.WaitForExit(TimeSpan.FromSeconds(30));
            }
            catch (System.ComponentModel.Win32Exception) { }
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
