using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A whole session of play under strace (start, intro, menu, a picture coloured, the interstitial
/// shown and closed): the game opens no file for writing except its data folder (the finished star is
/// saved there) and the reports the test asked for, and opens no network socket at all. Its only
/// sockets are local ones: the X display and the sound server. The system libraries' own files
/// (README, "What the game writes") are the only other writes, and the runtime's diagnostics channel
/// is off: the game starts itself again without it and listens on nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class NothingWrittenNothingSentTests(ITestOutputHelper output)
{
    [GeneratedRegex("""
        ^\d+\s+(?:openat\((?<dir>AT_FDCWD|\d+),\s*|open\(|(?<creat>creat)\()"(?<path>(?:[^"\\]|\\.)*)"(?:,\s*(?<flags>[A-Z_0-9|]+))?
        """)]
    private static partial Regex Open();

    [GeneratedRegex(@"^\d+\s+socket\((?<family>[A-Z_0-9]+)")]
    private static partial Regex Socket();

    [GeneratedRegex(@"^\d+\s+connect\(\d+,\s*\{sa_family=(?<family>[A-Z_0-9]+)(?:,\s*sun_path=@?""(?<path>[^""]*)"")?")]
    private static partial Regex Connect();

    // The call may be told in two parts: "execve(... <unfinished ...>", then "<... execve resumed>) = 0".
    [GeneratedRegex("""^\d+\s+execve\("/proc/self/exe",""")]
    private static partial Regex ReExec();

    [GeneratedRegex("""^\d+\s+(?:execve\("/proc/self/exe",|<\.\.\. execve resumed>).*\s=\s0$""")]
    private static partial Regex ExecDone();

    [GeneratedRegex(@"^\d+\s+bind\(\d+,\s*\{sa_family=(?<family>[A-Z_0-9]+)(?:,\s*sun_path=@?""(?<path>[^""]*)"")?")]
    private static partial Regex Bind();

    // Calls that make, move or remove a name in the file system; only those that succeeded count.
    [GeneratedRegex("""
        ^\d+\s+(?<call>mkdir|mkdirat|symlink|symlinkat|rename|renameat|renameat2|link|linkat|unlink|unlinkat)\((?:AT_FDCWD,\s*)?"(?<first>(?:[^"\\]|\\.)*)"(?:,\s*(?:AT_FDCWD,\s*)?"(?<second>(?:[^"\\]|\\.)*)")?.*\)\s+=\s+0$
        """)]
    private static partial Regex NameChange();

    private static readonly string[] WriteFlags = ["O_WRONLY", "O_RDWR", "O_CREAT", "O_TRUNC", "O_APPEND"];

    [Fact]
    public void A_session_of_play_writes_only_what_the_test_asked_for_and_opens_no_network_socket()
    {
        var strace = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("strace is not installed (.ci/run installs it)");
        var road = StarRoad.Measure();
        var (starLook, region, options, previous, unoColour) = (road.StarLook, road.Region, road.Options, road.Previous, road.UnoColour);

        var log = Path.Combine(Path.GetTempPath(), "tapaleta-strace-" + Guid.NewGuid().ToString("N") + ".log");
        // The game's own environment: whether the runtime's diagnostics channel is open is the game's doing.
        var data = Path.Combine(Path.GetTempPath(), "tapaleta-data-" + Guid.NewGuid().ToString("N"));
        var environment = new Dictionary<string, string?> { ["DOTNET_EnableDiagnostics"] = null, ["TAPALETA_DATA_DIR"] = data };
        string[] wrapper = [strace, "-f", "-qq", "--seccomp-bpf", "-e",
            "trace=openat,open,creat,socket,connect,bind,execve,mkdir,mkdirat,symlink,symlinkat,rename,renameat,renameat2,link,linkat,unlink,unlinkat", "-o", log];
        string screenshot;
        try
        {
            using (var game = GameProcess.StartWindowed(["--screenshot", "last.png"], environment, wrapper))
            {
                screenshot = Path.Combine(game.Dir, "last.png");
                int pid = game.GamePid;
                road.PlayFromMenu(game, 20);
                road.WaitForBrowse(game, "Estrella in the browse state");
                road.ColourTheStar(game);
                StarRoad.WaitForFinished(game);
                var finished = game.WaitFor(s => s.Near(region, unoColour, 60), "the star coloured", 8);
                game.WaitForState(s => s.IsActive("OpcionesBtn"), "the options button switched on", 9);
                game.WaitFor(s => s.Change(finished, options, 30) > 25, "the options button", 9);
                var beforeAd = game.Capture();
                game.Click(options);
                game.WaitForState(s => s.Ad, "the interstitial up", 8);
                game.WaitFor(s => s.Change(beforeAd, (640, 360), 200) > 40, "the interstitial", 8);
                game.Click((1184, 72));
                road.WaitForBrowse(game, "Estrella back in the browse state", 10);
                var (code, report) = game.Quit();

                Assert.Equal(0, code);
                Assert.Equal("Estrella", report!.RootElement.GetProperty("scene").GetString());
                Assert.Contains("info: HandleAdClosed event received", game.Stdout);
                var asked = new[] { game.ObjectsFile, screenshot };
                Check(File.ReadAllLines(log), asked, data);
                // The one thing kept: the star, finished once.
                Assert.Contains("\"Estrella\": 1", File.ReadAllText(Path.Combine(data, "saved.json")));
                var left = new[] { $"dotnet-diagnostic-{pid}-*", $"clr-debug-pipe-{pid}-*" }.SelectMany(p => Directory.GetFiles(Path.GetTempPath(), p)).ToArray();
                Assert.True(left.Length == 0, "the runtime's channel files are left: " + string.Join(", ", left));
            }
        }
        finally
        {
            File.Delete(log);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private void Check(string[] trace, string[] asked, string data)
    {
        var faults = new List<string>();
        int opens = 0, localSockets = 0, display = 0;
        // Before the game starts itself again, the first start's runtime opens its diagnostics channel and the game removes it.
        // A build compiled to native code has no such channel and starts once: a channel opened there is a fault below.
        int reExec = Array.FindIndex(trace, l => ReExec().IsMatch(l));
        Assert.True(reExec >= 0 ? trace.Skip(reExec).Take(50).Any(l => ExecDone().IsMatch(l)) : !trace.Any(l => l.Contains("/dotnet-diagnostic-", StringComparison.Ordinal)),
            "the game did not start itself again with the runtime's diagnostics channel off");
        for (int i = 0; i < trace.Length; i++)
        {
            var line = trace[i];
            bool firstStart = i < reExec;
            if (Bind().Match(line) is { Success: true } bind)
            {
                if (!(firstStart && bind.Groups["path"].Value.Contains("/dotnet-diagnostic-", StringComparison.Ordinal))) faults.Add($"listening: {line}");
                continue;
            }
            if (NameChange().Match(line) is { Success: true } change)
            {
                var call = change.Groups["call"].Value;
                var made = Regex.Unescape(change.Groups[call.StartsWith("symlink", StringComparison.Ordinal) || call.StartsWith("rename", StringComparison.Ordinal) || call.StartsWith("link", StringComparison.Ordinal) ? "second" : "first"].Value);
                // The data folder is the game's own: made, and its saved file replaced through a temporary one.
                bool allowed = made == data || Path.GetDirectoryName(made) == data || InSpriteCache(made) || MadeForSpriteCache(call, made)
                    || (call.StartsWith("unlink", StringComparison.Ordinal)
                        ? firstStart && RuntimeChannel(made)
                        : AllowedWrite(made, asked, data) || AllowedSoundClientName(call, made));
                if (!allowed) faults.Add($"{call}: {line}");
                continue;
            }
            if (Open().Match(line) is { Success: true } open)
            {
                opens++;
                var path = Regex.Unescape(open.Groups["path"].Value);
                bool writing = open.Groups["creat"].Success || WriteFlags.Any(f => open.Groups["flags"].Value.Split('|').Contains(f));
                if (!writing) continue;
                var dir = open.Groups["dir"].Value;
                if (dir is not ("" or "AT_FDCWD") && !path.StartsWith('/')) { faults.Add($"written relative to descriptor {dir}: {line}"); continue; }
                if (!AllowedWrite(path, asked, data) && !AllowedSoundClientFile(path)) faults.Add($"written: {line}");
            }
            else if (Socket().Match(line) is { Success: true } socket)
            {
                if (socket.Groups["family"].Value == "AF_UNIX") localSockets++;
                else faults.Add($"socket: {line}");
            }
            else if (Connect().Match(line) is { Success: true } connect)
            {
                if (connect.Groups["family"].Value != "AF_UNIX") faults.Add($"connected: {line}");
                else if (connect.Groups["path"].Value.Contains(".X11-unix", StringComparison.Ordinal)) display++;
            }
        }
        output.WriteLine($"{trace.Length} traced calls: {opens} opens, {localSockets} local sockets, {display} connections to the X display");
        Assert.True(opens > 100 && display > 0, "the trace does not hold the game's session: " + string.Join("\n", trace.Take(20)));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string Home => Environment.GetEnvironmentVariable("HOME") ?? "/nonexistent";
    private static string Temp => Path.GetTempPath().TrimEnd('/');

    private static bool RuntimeChannel(string path) =>
        Path.GetDirectoryName(path) == Temp && Path.GetFileName(path) is { } name
        && (name.StartsWith("dotnet-diagnostic-", StringComparison.Ordinal) || name.StartsWith("clr-debug-pipe-", StringComparison.Ordinal));

    // The PulseAudio client library keeps its cookie (the key to the sound server) in ~/.config/pulse.
    private static bool AllowedSoundClientFile(string path) => path == $"{Home}/.config/pulse/cookie";

    // Without XDG_RUNTIME_DIR the PulseAudio client makes its runtime folder in the temp folder and
    // links it from ~/.config/pulse/MACHINE-ID-runtime; it makes ~/.config/pulse for its cookie.
    private static bool AllowedSoundClientName(string call, string path) => call switch
    {
        "mkdir" or "mkdirat" => path == $"{Home}/.config" || path == $"{Home}/.config/pulse"
            || (Path.GetDirectoryName(path) == Temp && Path.GetFileName(path).StartsWith("pulse-", StringComparison.Ordinal)),
        "symlink" or "symlinkat" => Path.GetDirectoryName(path) == $"{Home}/.config/pulse" && path.EndsWith("-runtime", StringComparison.Ordinal),
        _ => false,
    };

    // The game's cache of rasterised sprites ($XDG_CACHE_HOME/tapaleta, else ~/.cache/tapaleta): files right in it,
    // made through temporary files, and the folder (with ~/.cache) made when missing.
    private static string CacheHome => Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && xdg.StartsWith('/') ? xdg : $"{Home}/.cache";
    private static bool InSpriteCache(string path) => Path.GetDirectoryName(path) == $"{CacheHome}/tapaleta";
    private static bool MadeForSpriteCache(string call, string path) =>
        call.StartsWith("mkdir", StringComparison.Ordinal) && (path == CacheHome || path == $"{CacheHome}/tapaleta");

    private static bool AllowedWrite(string path, string[] asked, string data)
    {
        if (InSpriteCache(path)) return true;
        // The data folder, and only files right in it: the saved game, its temporary file and its lock.
        if (Path.GetDirectoryName(path) == data) return true;
        // The kernel's own files: thread names in /proc, the runtime's shared-memory semaphores in /dev/shm.
        if (path.StartsWith("/dev/", StringComparison.Ordinal) || path.StartsWith("/proc/", StringComparison.Ordinal)) return true;
        // The files this test asked for on the command line (--objects, --screenshot).
        if (asked.Contains(path)) return true;
        // Mesa, the OpenGL driver, keeps compiled shaders for every OpenGL program in its cache
        // (~/.cache/mesa_shader_cache): the system's graphics library writes there, not the game.
        if (path.Contains("/mesa_shader_cache", StringComparison.Ordinal)) return true;
        return false;
    }
}
