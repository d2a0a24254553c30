/*
 * Runs the game as a child process and lets a test click in its window, look at it and end it.
 * Start launches the process in a fresh temporary folder and returns only once the window has been
 * found, so Click, Capture and WaitFor have a window id to work with. WaitFor is a loop over
 * Capture. Quit ends the run through the quit file and then parses the objects report, which the
 * Report extensions search by object path.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The real game in a real window on the X display, driven with real X input (xdotool) and looked
/// at with real screenshots (ImageMagick's import). A run ends through --quit-file, never by closing
/// the window (the window library dies on a forced close).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;
    private readonly string _quit;
    /// <summary>
    /// Standard output and standard error share this list. The process's reader callbacks append to
    /// it while the test runs, so each access takes the lock.
    /// </summary>
    private readonly List<string> _output = new();
    /// <summary>
    /// Null until WaitForWindow finds the window; Start does not return before that, which is what
    /// the null-forgiving uses rely on.
    /// </summary>
    private string? _windowId;

    private GameWindow(Process process, string dir, string quit)
    {
        _process = process; _dir = dir; _quit = quit;
    }

    public string ObjectsFile => Path.Combine(_dir, "objects.json");
    /// <summary>
    /// A copy made under the lock, so a caller can go through it while new lines still arrive.
    /// </summary>
    public IReadOnlyList<string> Output { get { lock (_output) return _output.ToArray(); } }

    public static string? Display => Environment.GetEnvironmentVariable("DISPLAY");

    public static GameWindow Start(params string[] args) => Start(null, args);

    /// <summary>
    /// The variables in env are applied last, so they can replace TAPALETA_ADS as well as anything
    /// inherited from the test runner.
    /// </summary>
    public static GameWindow Start(IDictionary<string, string>? env, params string[] args)
    {
        if (string.IsNullOrEmpty(Display)) throw new InvalidOperationException("the end-to-end tests need an X display (DISPLAY); .ci/run starts Xvfb");
        var dir = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var quit = Path.Combine(dir, "quit");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tapaleta.dll"));
        foreach (var a in new[] { "--window", "1280x720", "--quit-file", quit, "--objects", Path.Combine(dir, "objects.json") }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["TAPALETA_ADS"] = "fill";
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var w = new GameWindow(p, dir, quit);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (w._output) w._output.Add(e.Data); };
        // A null Data marks the end of the stream, not an empty line.
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (w._output) w._output.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        w.WaitForWindow();
        return w;
    }

    private void WaitForWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException("the game exited: " + string.Join(" | ", Output));
            // This run's own window: another game left on the display must not take the clicks.
            var id = Run("xdotool", "search", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tapaleta$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            // xdotool prints one id per line and the first is taken; no output gives null and
            // another round. The pause gives the new window time to draw before the test uses it.
            if (id is not null) { _windowId = id; Thread.Sleep(700); return; }
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared");
    }

    /// <summary>A real press: down, 50 ms, up (a plain click is too short for a frame-polled button).</summary>
    public void Click(int x, int y)
    {
        // With --window the coordinates count from the window's top-left corner. One xdotool call
        // chains all the steps, holding the button for 0.08 s.
        Run("xdotool", "mousemove", "--window", _windowId!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Thread.Sleep(250);
    }

    public void Click((int X, int Y) p) => Click(p.X, p.Y);

    /// <summary>The window as the X server shows it, as RGB rows.</summary>
    public Screenshot Capture(string? keepAs = null)
    {
        var file = Path.Combine(_dir, "shot.ppm");
        Run("import", "-window", _windowId!, "-depth", "8", file);
        var shot = Screenshot.ReadPpm(file);
        if (keepAs is not null) Run("convert", file, keepAs);
        return shot;
    }

    /// <summary>Polls screenshots until <paramref name="condition"/> holds.</summary>
    public Screenshot WaitFor(Func<Screenshot, bool> condition, string what, double seconds = 15)
    {
        // The condition is tested after each capture and the deadline only after that, so even a
        // limit of 0 gets one look.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        Screenshot shot;
        do
        {
            shot = Capture();
            if (condition(shot)) return shot;
            Thread.Sleep(250);
        } while (DateTime.UtcNow < deadline);
        var keep = Path.Combine(Path.GetTempPath(), "tapaleta-e2e-timeout.png");
        // This is a new capture, so the kept picture can be slightly later than the last one
        // tested.
        Capture(keep);
        throw new TimeoutException($"waited {seconds} s for {what} (last screen: {keep}); output: {string.Join(" | ", Output)}");
    }

    /// <summary>Ends the run (the game writes its objects report) and returns the report.</summary>
    public JsonDocument Quit()
    {
        File.WriteAllText(_quit, "");
        if (!_process.WaitForExit(20000)) throw new TimeoutException("the game did not quit");
        // The wait with a limit can return before the redirected output has been read to its end;
        // this one waits for the readers too, so the message below has all the lines.
        _process.WaitForExit();
        if (_process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {_process.ExitCode}: {string.Join(" | ", Output)}");
        return JsonDocument.Parse(File.ReadAllText(ObjectsFile));
    }

    /// <summary>One short run of a scene: its objects report and how it looks after its first second.</summary>
    public static (JsonDocument Report, Screenshot Look) Layout(string scene)
    {
        using var w = Start("--scene", scene);
        Thread.Sleep(1000);
        // Taken before Quit, because the window is gone once the game ends.
        var look = w.Capture();
        return (w.Quit(), look);
    }

    /// <summary>
    /// The helper's exit code is not looked at: a search that finds nothing simply returns an empty
    /// string, which WaitForWindow takes as not yet.
    /// </summary>
    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The game first gets 10 s to end by itself; only then is it killed, with its child
            // processes.
            File.WriteAllText(_quit, "");
            if (!_process.WaitForExit(10000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}

/// <summary>Objects report helpers: where an object is and what it shows.</summary>
internal static class Report
{
    /// <summary>
    /// When nothing matches, FirstOrDefault gives a default JsonElement whose kind is Undefined, so
    /// the pattern fails and the exception names the path and scene.
    /// </summary>
    public static JsonElement Object(this JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("objects").EnumerateArray().FirstOrDefault(o => o.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } o
            ? o : throw new KeyNotFoundException($"no object '{path}' in scene {doc.RootElement.GetProperty("scene").GetString()}");

    public static (int X, int Y) Tap(this JsonDocument doc, string path)
    {
        // An object without a tap entry makes GetProperty throw KeyNotFoundException.
        var t = doc.Object(path).GetProperty("tap");
        return (t[0].GetInt32(), t[1].GetInt32());
    }

    public static (int R, int G, int B) Color(this JsonDocument doc, string path)
    {
        // Expects a leading character and then two hex digits per channel: "#ff8000" gives (255,
        // 128, 0).
        var hex = doc.Object(path).GetProperty("color").GetString()!;
        return (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
    }
}
