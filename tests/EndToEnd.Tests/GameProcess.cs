using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The real game as a process in a real window on the X display, driven with real X input (xdotool)
/// and looked at with real screenshots (ImageMagick's import); also under a wrapper (strace), with
/// variables removed from its environment, with its window resized, hidden and shown, and with the
/// process stopped and continued. A run with a window ends through --quit-file (a window destroyed from
/// outside is a case of its own, in WindowEdgeTests); a run without one is simply waited for.
/// A windowed run prints state lines (--state): the waits here follow the game's own signals (its
/// first frame, the presses it has seen, its clock) and every time limit is stretched by the
/// machine's measured slowness, so a busy machine is given time and a game that never gets there fails.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new(), _stderr = new();
    private readonly bool _printsState;
    private string? _windowId;
    private GameState? _state;
    private string? _badState;

    private GameProcess(Process process, string dir, bool printsState, double stretch)
    {
        _process = process;
        Dir = dir;
        _printsState = printsState;
        Stretch = stretch;
    }

    /// <summary>How much every time limit of this run is stretched: the machine's slowness measured at its start.</summary>
    public double Stretch { get; }

    /// <summary>A time limit written for an idle machine, stretched for this one.</summary>
    public double Seconds(double idle) => idle * Stretch;

    /// <summary>The game's last state line (null before its first frame, or without --state).</summary>
    public GameState? State { get { lock (_stdout) return _state; } }

    /// <summary>This run's own folder: its working directory, quit file and reports.</summary>
    public string Dir { get; }
    public string QuitFile => Path.Combine(Dir, "quit");
    public string ObjectsFile => Path.Combine(Dir, "objects.json");
    public string WindowId => _windowId ?? throw new InvalidOperationException("no window yet");
    /// <summary>Standard output without the state lines (see <see cref="State"/>).</summary>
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

    /// <summary>
    /// A 1280x720 window that ends through this run's quit file, writes its objects report and prints
    /// state lines; returns once the window is there and its first frame has been drawn.
    /// </summary>
    /// <param name="program">The game as a command, instead of the build next to the tests (the Windows build under Wine, say).</param>
    public static GameProcess StartWindowed(IEnumerable<string>? args = null, IDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null,
        IReadOnlyList<string>? program = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] own = ["--window", "1280x720", "--quit-file", Path.Combine(dir, "quit"), "--objects", Path.Combine(dir, "objects.json"), "--state"];
        var game = Start(dir, own.Concat(args ?? []), environment, wrapper, program);
        try { return game.WaitForWindow(); }
        catch
        {
            game.Dispose(); // no game is left running when its window never came
            throw;
        }
    }

    /// <summary>One short run of a scene: its objects report and how it looks after its first second of game time.</summary>
    public static (JsonDocument Report, Screenshot Look) Layout(string scene)
    {
        using var game = StartWindowed(["--scene", scene]);
        game.WaitForGameTime(1.0);
        var look = game.Capture();
        return (game.QuitCleanly(), look);
    }

    private static GameProcess Start(string dir, IEnumerable<string> args, IDictionary<string, string?>? environment, IEnumerable<string>? wrapper,
        IReadOnlyList<string>? program = null)
    {
        var command = (wrapper ?? []).Concat(program ?? GameCommand()).Concat(args).ToList();
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["TAPALETA_ADS"] = "fill";
        psi.Environment["TAPALETA_DATA_DIR"] = Path.Combine(dir, "data"); // a new user each time, never the runner's own saved game
        environment ??= new Dictionary<string, string?>();
        if (!environment.ContainsKey("DISPLAY")) psi.Environment["DISPLAY"] = TestDisplay.Name;
        foreach (var (k, v) in environment)
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        double stretch = Slowness.Measure();
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var g = new GameProcess(p, dir, command.Contains("--state"), stretch);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) g.Output(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (g._stderr) g._stderr.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    /// <summary>Names another build of the game to run instead of the one built next to the tests (a native one, say).</summary>
    public const string ProgramVariable = "TAPALETA_E2E_PROGRAM";

    /// <summary>The game as a command: the build next to the tests, or the program <see cref="ProgramVariable"/> names.</summary>
    private static string[] GameCommand() =>
        Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } program
            ? [Path.GetFullPath(program)]
            : ["dotnet", Path.Combine(AppContext.BaseDirectory, "Tapaleta.dll")];

    private void Output(string line)
    {
        lock (_stdout)
        {
            if (!_printsState || !line.StartsWith(GameState.Prefix, StringComparison.Ordinal)) { _stdout.Add(line); return; }
            try { _state = GameState.Parse(line); }
            catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException) { _badState ??= $"{e.Message}: {line}"; }
        }
    }

    /// <summary>Waits for a run that ends by itself (bad content, no display, --frames) and returns its exit code; the limit is stretched.</summary>
    public int WaitForExit(int seconds = 60)
    {
        double limit = Seconds(seconds);
        if (!_process.WaitForExit(TimeSpan.FromSeconds(limit))) throw new TimeoutException($"the game did not end within {limit:0} s: {Describe()}");
        _process.WaitForExit(); // the output readers are done too
        return _process.ExitCode;
    }

    /// <summary>
    /// Waits for the game's window (the one whose owner is the game, directly or under the wrapper)
    /// and, when the game prints state lines, for its first drawn frame.
    /// </summary>
    public GameProcess WaitForWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(Seconds(40));
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw Exited("while waiting for its window");
            foreach (var pid in new[] { _process.Id }.Concat(Children(_process.Id)))
            {
                // Only a window on the screen: the game makes it hidden and shows it once its first scene is checked.
                var id = Run("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Tapaleta$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id is null) continue;
                _windowId = id;
                if (_printsState) WaitForState(_ => true, "the game's first frame", Math.Max(1, (deadline - DateTime.UtcNow).TotalSeconds) / Stretch);
                else Thread.Sleep(TimeSpan.FromSeconds(Seconds(0.7)));
                return this;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared: " + Describe());
    }

    /// <summary>The process that runs the game: the wrapper's child when there is a wrapper.</summary>
    public int GamePid => Children(_process.Id).FirstOrDefault(_process.Id);

    /// <summary>
    /// A press and a release at a point of the window. The button is held until the game has seen the
    /// press and released until it has seen the release: a frame-polled button misses a click that
    /// falls between two of its frames, and under load a frame can take longer than any fixed hold.
    /// </summary>
    public void Click((int X, int Y) p)
    {
        string x = p.X.ToString(CultureInfo.InvariantCulture), y = p.Y.ToString(CultureInfo.InvariantCulture);
        if (!_printsState)
        {
            Xdotool("mousemove", "--window", WindowId, x, y, "mousedown", "1", "sleep", (0.08 * Stretch).ToString("0.00", CultureInfo.InvariantCulture), "mouseup", "1");
            Thread.Sleep(TimeSpan.FromSeconds(Seconds(0.25)));
            return;
        }
        var before = WaitForState(_ => true, "the game's first frame");
        Xdotool("mousemove", "--window", WindowId, x, y, "mousedown", "1");
        WaitForState(s => s.Presses > before.Presses, $"the game to see the press at ({x}, {y})", 10);
        Xdotool("mouseup", "1");
        WaitForState(s => s.Releases > before.Releases, $"the game to see the release at ({x}, {y})", 10);
    }

    public void Xdotool(params string[] args) => RunWithin(Seconds(10), "xdotool", args);

    /// <summary>Waits for a state line that meets the condition; the limit is given for an idle machine and stretched.</summary>
    public GameState WaitForState(Func<GameState, bool> condition, string what, double seconds = 15)
    {
        if (!_printsState) throw new InvalidOperationException("this run prints no state lines (start it with --state)");
        var deadline = DateTime.UtcNow.AddSeconds(Seconds(seconds));
        while (true)
        {
            var state = State;
            if (state is not null && condition(state)) return state;
            if (_process.HasExited) throw Exited("while waiting for " + what);
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"waited {Seconds(seconds):0} s for {what}: {Describe()}");
            Thread.Sleep(30);
        }
    }

    /// <summary>Waits for the scene to be the active one.</summary>
    public GameState WaitForScene(string scene, double seconds = 15) => WaitForState(s => s.Scene == scene, $"scene {scene}", seconds);

    /// <summary>Waits until the game's own clock has moved on by this many seconds from its last state line.</summary>
    public GameState WaitForGameTime(double seconds)
    {
        var from = WaitForState(_ => true, "the game's first frame");
        // Game time runs slower than the wall clock on a busy machine (a frame counts at most 0.1 s), hence the generous limit.
        return WaitForState(s => s.Time >= from.Time + seconds, $"{seconds} s of game time after {from.Time:0.0} s", 5 + 3 * seconds);
    }

    /// <summary>Sends a signal to the game's own process (STOP, CONT), by its id.</summary>
    public void Signal(string name) => Run("kill", "-" + name, GamePid.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        var lines = Run("xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n');
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>
    /// The window as the X server shows it, as RGB rows; <paramref name="keepAs"/> also saves it as a PNG.
    /// A capture that fails (import is slow on a busy machine) or comes back all black (a window not yet
    /// drawn after a resize) is taken again, a few times; a window that stays black fails the test here.
    /// </summary>
    public Screenshot Capture(string? keepAs = null)
    {
        const int tries = 4;
        var faults = new List<string>();
        for (int attempt = 1; attempt <= tries; attempt++)
        {
            // A capture of a window that has just gone waits for it for ever: a dead game ends the test instead.
            if (_process.HasExited) throw Exited("before a capture");
            if (TryCapture(keepAs, out var shot, out var fault)) return shot!;
            faults.Add(fault!);
            Thread.Sleep(TimeSpan.FromSeconds(Seconds(0.25)));
        }
        throw new InvalidOperationException($"no capture of the window in {tries} tries ({string.Join("; ", faults)}; the game has exited: {_process.HasExited}): {Describe()}");
    }

    private bool TryCapture(string? keepAs, out Screenshot? shot, out string? fault)
    {
        shot = null;
        var file = Path.Combine(Dir, "shot.ppm");
        File.Delete(file);
        var limit = Seconds(10);
        if (!RunWithin(limit, "import", "-window", WindowId, "-depth", "8", file)) { fault = $"import took over {limit:0} s"; return false; }
        if (!File.Exists(file)) { fault = "import wrote nothing"; return false; }
        try { shot = Screenshot.ReadPpm(file); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or FormatException or IOException)
        {
            fault = "an unreadable capture: " + e.Message;
            return false;
        }
        if (shot.IsBlack()) { fault = "an all-black capture"; shot = null; return false; }
        if (keepAs is not null) RunWithin(limit, "convert", file, keepAs);
        fault = null;
        return true;
    }

    /// <summary>Runs a helper program (xdotool, import) on the test display; false when it had to be stopped at the limit.</summary>
    private static bool RunWithin(double seconds, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        using var p = Process.Start(psi)!;
        var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        bool ended = p.WaitForExit(TimeSpan.FromSeconds(seconds));
        if (!ended) p.Kill();
        drain.Wait(2000);
        return ended;
    }

    /// <summary>
    /// Captures the window until it meets the condition; the limit is given for an idle machine and
    /// stretched. A capture that fails counts as not yet; the last screen is kept for the message.
    /// </summary>
    public Screenshot WaitFor(Func<Screenshot, bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(Seconds(seconds));
        string? fault = null;
        do
        {
            if (_process.HasExited) throw Exited("while waiting for " + what);
            if (TryCapture(null, out var shot, out fault) && condition(shot!)) return shot!;
            Thread.Sleep(250);
        } while (DateTime.UtcNow < deadline);
        var keep = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-timeout.png");
        Capture(keep);
        throw new TimeoutException($"waited {Seconds(seconds):0} s for {what} (last screen: {keep}{(fault is null ? "" : "; last capture: " + fault)}): {Describe()}");
    }

    /// <summary>Ends a windowed run through its quit file; returns the exit code and the objects report.</summary>
    public (int ExitCode, JsonDocument? Report) Quit()
    {
        File.WriteAllText(QuitFile, "");
        int code = WaitForExit(30);   // stretched too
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
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        error.Wait();
        p.WaitForExit();
        return output;
    }

    /// <summary>The fault of a game that ended too early, with all it printed (its output readers are finished first).</summary>
    private InvalidOperationException Exited(string when)
    {
        _process.WaitForExit(TimeSpan.FromSeconds(5));
        return new InvalidOperationException($"the game exited with {_process.ExitCode} {when}: {Describe()}");
    }

    public string Describe()
    {
        string state;
        lock (_stdout) state = (_state?.ToString() ?? "none") + (_badState is null ? "" : $" (an unreadable state line: {_badState})");
        return $"slowness {Stretch:0.0}; last state: {state}; stdout: {string.Join(" | ", Stdout)}; stderr: {string.Join(" | ", Stderr)}";
    }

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
            if (!_process.WaitForExit(TimeSpan.FromSeconds(Seconds(10)))) _process.Kill(entireProcessTree: true);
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
