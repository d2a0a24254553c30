using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The real game as a process in a real window on the X display, driven with real X input (xdotool)
/// and looked at with real screenshots (ImageMagick's import); also under a wrapper (strace), with
/// variables removed from its environment, with its window resized, hidden and shown, and with the
/// process stopped and continued. A run with a window ends through --quit-file, never by closing the
/// window (the window library dies on a forced close); a run without one is simply waited for.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new(), _stderr = new();
    private string? _windowId;

    private GameProcess(Process process, string dir)
    {
        _process = process;
        Dir = dir;
    }

    /// <summary>This run's own folder: its working directory, quit file and reports.</summary>
    public string Dir { get; }
    public string QuitFile => Path.Combine(Dir, "quit");
    public string ObjectsFile => Path.Combine(Dir, "objects.json");
    public string WindowId => _windowId ?? throw new InvalidOperationException("no window yet");
    public IReadOnlyList<string> Stdout { get { lock (_stdout) return _stdout.ToArray(); } }

    /// <summary>Standard error without the sound library's chatter about a missing sound card.</summary>
    public IReadOnlyList<string> Stderr { get { lock (_stderr) return _stderr.ToArray(); } }

    public bool HasExited => _process.HasExited;

    /// <param name="args">The game's arguments.</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <param name="wrapper">A program and its arguments to run the game under, e.g. strace.</param>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Start(dir, args, environment, wrapper);
    }

    /// <summary>A 1280x720 window that ends through this run's quit file and writes its objects report; returns once the window is there.</summary>
    public static GameProcess StartWindowed(IEnumerable<string>? args = null, IDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the end-to-end tests need an X display (DISPLAY); .ci/run starts Xvfb");
        var dir = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] own = ["--window", "1280x720", "--quit-file", Path.Combine(dir, "quit"), "--objects", Path.Combine(dir, "objects.json")];
        return Start(dir, own.Concat(args ?? []), environment, wrapper).WaitForWindow();
    }

    /// <summary>One short run of a scene: its objects report and how it looks after its first second.</summary>
    public static (JsonDocument Report, Screenshot Look) Layout(string scene)
    {
        using var game = StartWindowed(["--scene", scene]);
        Thread.Sleep(1000);
        var look = game.Capture();
        return (game.QuitCleanly(), look);
    }

    private static GameProcess Start(string dir, IEnumerable<string> args, IDictionary<string, string?>? environment, IEnumerable<string>? wrapper)
    {
        var command = (wrapper ?? []).Concat(["dotnet", Path.Combine(AppContext.BaseDirectory, "Tapaleta.dll")]).Concat(args).ToList();
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["TAPALETA_ADS"] = "fill";
        psi.Environment["TAPALETA_DATA_DIR"] = Path.Combine(dir, "data"); // a new user each time, never the runner's own saved game
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var g = new GameProcess(p, dir);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (g._stdout) g._stdout.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (g._stderr) g._stderr.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    /// <summary>Waits for a run that ends by itself (bad content, no display, --frames) and returns its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000)) throw new TimeoutException($"the game did not end within {seconds} s: {Describe()}");
        _process.WaitForExit(); // the output readers are done too
        return _process.ExitCode;
    }

    /// <summary>Waits for the game's window: the one whose owner is the game, directly or under the wrapper.</summary>
    public GameProcess WaitForWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException("the game exited: " + Describe());
            foreach (var pid in new[] { _process.Id }.Concat(Children(_process.Id)))
            {
                // Only a window on the screen: the game makes it hidden and shows it once its first scene is checked.
                var id = Run("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Tapaleta$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id is null) continue;
                _windowId = id;
                Thread.Sleep(700);
                return this;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared: " + Describe());
    }

    /// <summary>The process that runs the game: the wrapper's child when there is a wrapper.</summary>
    public int GamePid => Children(_process.Id).FirstOrDefault(_process.Id);

    public void Click((int X, int Y) p)
    {
        RunWithin(10, "xdotool", "mousemove", "--window", WindowId, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Thread.Sleep(250);
    }

    public void Xdotool(params string[] args) => RunWithin(10, "xdotool", args);

    /// <summary>Sends a signal to the game's own process (STOP, CONT), by its id.</summary>
    public void Signal(string name) => Run("kill", "-" + name, GamePid.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        var lines = Run("xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n');
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>The window as the X server shows it, as RGB rows; <paramref name="keepAs"/> also saves it as a PNG.</summary>
    public Screenshot Capture(string? keepAs = null)
    {
        // A capture of a window that has just gone waits for it for ever: a dead game ends the test instead.
        if (_process.HasExited) throw new InvalidOperationException($"the game exited with {_process.ExitCode}: {Describe()}");
        var file = Path.Combine(Dir, "shot.ppm");
        File.Delete(file);
        RunWithin(10, "import", "-window", WindowId, "-depth", "8", file);
        if (!File.Exists(file)) throw new InvalidOperationException($"no capture of the window (the game has exited: {_process.HasExited}): {Describe()}");
        if (keepAs is not null) RunWithin(10, "convert", file, keepAs);
        return Screenshot.ReadPpm(file);
    }

    private static void RunWithin(int seconds, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        if (!p.WaitForExit(seconds * 1000)) p.Kill();
        drain.Wait(2000);
    }

    public Screenshot WaitFor(Func<Screenshot, bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        Screenshot shot;
        do
        {
            shot = Capture();
            if (condition(shot)) return shot;
            Thread.Sleep(250);
        } while (DateTime.UtcNow < deadline);
        var keep = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-timeout.png");
        Capture(keep);
        throw new TimeoutException($"waited {seconds} s for {what} (last screen: {keep}): {Describe()}");
    }

    /// <summary>Ends a windowed run through its quit file; returns the exit code and the objects report.</summary>
    public (int ExitCode, JsonDocument? Report) Quit()
    {
        File.WriteAllText(QuitFile, "");
        int code = WaitForExit(30);
        return (code, File.Exists(ObjectsFile) ? JsonDocument.Parse(File.ReadAllText(ObjectsFile)) : null);
    }

    /// <summary>Ends a windowed run that must end well: exit code 0 and an objects report.</summary>
    public JsonDocument QuitCleanly()
    {
        var (code, report) = Quit();
        if (code != 0 || report is null) throw new InvalidOperationException($"the game exited with {code}: {Describe()}");
        return report;
    }

    /// <summary>Runs a helper program (xdotool, kill) to its end and returns what it printed.</summary>
    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        error.Wait();
        p.WaitForExit();
        return output;
    }

    public string Describe() => $"stdout: {string.Join(" | ", Stdout)}; stderr: {string.Join(" | ", Stderr)}";

    private static IEnumerable<int> Children(int pid)
    {
        var file = $"/proc/{pid}/task/{pid}/children";
        if (!File.Exists(file)) return [];
        try { return File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray(); }
        catch (IOException) { return []; }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Signal("CONT"); // a stopped game cannot read its quit file
            File.WriteAllText(QuitFile, "");
            if (!_process.WaitForExit(10000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Where to click an object of an objects report, whatever covers it at the moment of the report.</summary>
internal static class ReportPlaces
{
    /// <summary>
    /// The object's tap point, or the middle of its rectangle when nothing reaches it when the report
    /// is written (a region under the browse layer, which goes once colouring starts).
    /// </summary>
    public static (int X, int Y) Place(this JsonDocument doc, string path)
    {
        var o = doc.Object(path);
        if (o.TryGetProperty("tap", out var t)) return (t[0].GetInt32(), t[1].GetInt32());
        var r = o.GetProperty("rect");
        return (r[0].GetInt32() + r[2].GetInt32() / 2, r[1].GetInt32() + r[3].GetInt32() / 2);
    }
}
