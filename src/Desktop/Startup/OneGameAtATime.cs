using System.Runtime.InteropServices;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// One game per data folder. The first start holds an exclusive lock on <see cref="LockName"/> in the
/// data folder (flock on Unix, a sharing lock on Windows; the system lets it go however the game ends)
/// for the whole run. A second start finds it held: it leaves <see cref="RequestName"/> beside it, says
/// one line and ends without opening a window, and the running game, which looks for that file a few
/// times a second, removes it and brings its window to the front. Nothing but these two files and the
/// folder's own file system is involved: no socket, no network. Tests that run several games at once
/// give each its own data folder, and so their own lock.
/// </summary>
internal sealed partial class OneGameAtATime : IDisposable
{
    public const string LockName = "running.lock";
    public const string RequestName = "front.request";

    /// <summary>How often the running game looks for a second start's request.</summary>
    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(200);

    /// <summary>How long a second start waits to see the running game take its request.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    private readonly FileStream? _lock;
    private readonly string _request;
    private readonly Thread? _watcher;
    private readonly ManualResetEventSlim _stop = new();
    private volatile Action? _front;

    private OneGameAtATime(FileStream? held, string folder)
    {
        _lock = held;
        _request = Path.Combine(folder, RequestName);
        if (held is null) return;
        _watcher = new Thread(Watch) { IsBackground = true, Name = "second start watcher" };
        _watcher.Start();
    }

    /// <summary>
    /// Claims <paramref name="folder"/> for this run. Null when another game holds it: that game has been
    /// asked to come to the front and <paramref name="say"/> has had the one line about it; this start ends.
    /// A folder that cannot be made or locked is told once and the game plays on (as it does without saving).
    /// </summary>
    public static OneGameAtATime? Claim(string folder, EngineLog log, Action<string> say)
    {
        var path = Path.Combine(folder, LockName);
        try
        {
            Directory.CreateDirectory(folder);
            return new OneGameAtATime(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), folder);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            say(AskToFront(folder));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: cannot be locked ({e.Message}); playing without looking for another copy of the game");
            return new OneGameAtATime(null, folder);
        }
    }

    /// <summary>From now on a second start's request brings the window to the front: the step is run on the
    /// main thread, in the engine's next frame (the window library is called from there only).</summary>
    public void BringToFrontThrough(Engine engine, EngineLog log) =>
        _front = () => engine.MainThread.Post(() =>
        {
            if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            Raylib.SetWindowFocused();
            log.Info("another start of the game asked for this window: brought to the front");
        });

    /// <summary>The lock is held by another process (or another open of it): not a fault of the folder.</summary>
    private static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33; // sharing or lock violation
        // On Unix the runtime's flock(LOCK_EX | LOCK_NB) failed with EWOULDBLOCK; its code differs by system.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35) || e.Message.Contains("being used by another process", StringComparison.Ordinal);
    }

    /// <summary>Leaves the request for the running game and waits a moment for it to be taken; the line to say.</summary>
    private static string AskToFront(string folder)
    {
        var request = Path.Combine(folder, RequestName);
        try
        {
            AllowOthersToFront();
            File.WriteAllText(request, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Tapaleta is already running (data folder {folder}); its window could not be asked to come to the front ({e.Message})";
        }
        var until = DateTime.UtcNow + AnswerWait;
        while (File.Exists(request) && DateTime.UtcNow < until) Thread.Sleep(50);
        if (File.Exists(request))
            return "Tapaleta is already running; its window comes to the front as soon as it is ready";
        if (CannotFront())
            return "Tapaleta is already running; this desktop does not let a program bring its own window to the front: look for Tapaleta's window";
        return "Tapaleta is already running: its window was brought to the front";
    }

    private void Watch()
    {
        while (!_stop.Wait(LookEvery))
        {
            if (_front is not { } front || !File.Exists(_request)) continue;
            try { File.Delete(_request); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            front();
        }
    }

    /// <summary>Wayland lets no program raise its own window (the window library says so too).</summary>
    private static bool CannotFront() =>
        OperatingSystem.IsLinux() && string.Equals(Environment.GetEnvironmentVariable("XDG_SESSION_TYPE"), "wayland", StringComparison.OrdinalIgnoreCase);

    /// <summary>Windows lets only the process the user just started bring a window to the front: this one
    /// passes that right on to the running game.</summary>
    private static void AllowOthersToFront()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AllowSetForegroundWindow(-1); } // ASFW_ANY
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(int processId);

    public void Dispose()
    {
        _stop.Set();
        _watcher?.Join(TimeSpan.FromSeconds(1));
        _lock?.Dispose(); // the file stays: removing it could let a third start lock a file nobody else sees
    }
}
