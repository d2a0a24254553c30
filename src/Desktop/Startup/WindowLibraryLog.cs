using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// The window library's own log. With --verbose it is printed as the library would print it;
/// otherwise it is quiet. Either way it is watched while the window is made: the window library
/// reports a failed start (no display connection, no OpenGL window, no OpenGL functions) and then
/// goes on into OpenGL calls that are not there, which ends the process with a segmentation fault.
/// The report is the last moment the game can still speak, so the game says what failed and ends there.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    // Raylib's own messages after which its start-up goes on into missing OpenGL functions.
    private static readonly string[] FatalAtStart =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
    ];

    // Window library errors that leave no window or no OpenGL behind; raylib does not look and uses
    // the missing window at once (no platform, no memory, no OpenGL, no such version, no such pixel format).
    private static readonly int[] FatalErrorCodes = [0x10001, 0x10005, 0x10006, 0x10007, 0x10009, 0x1000A, 0x1000E];
    private const int PlatformError = 0x10008;

    private static bool _verbose;
    private static bool _opening;

    /// <summary>Takes over the window library's log; call before anything else of the library.</summary>
    public static void Install(bool verbose)
    {
        _verbose = verbose;
        // Warnings reach the callback even when quiet: the start-up faults are warnings.
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs the window library's start-up; a failure it reports ends the game with one line and exit code 1.</summary>
    public static void WhileOpening(Action open)
    {
        _opening = true;
        try { open(); }
        finally { _opening = false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string format = Marshal.PtrToStringUTF8((nint)text) ?? "";
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (_verbose) Console.WriteLine($"{Name(level)}: {message}");
        if (!_opening) return;
        if (GlfwError(message) is { } error)
        {
            if (!error.Fatal) return;
            Stop(error.Description);
        }
        if (Array.IndexOf(FatalAtStart, format) >= 0) Stop(message);
    }

    // "GLFW: Error: 65542 Description: GLX: GLX extension not found"
    private static (bool Fatal, string Description)? GlfwError(string message)
    {
        const string prefix = "GLFW: Error: ", marker = " Description: ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0 || !int.TryParse(message.AsSpan(prefix.Length, at - prefix.Length), out int code)) return (false, message);
        var description = message[(at + marker.Length)..];
        bool fatal = Array.IndexOf(FatalErrorCodes, code) >= 0
            || (code == PlatformError && description.Contains("Failed to create", StringComparison.Ordinal));
        return (fatal, description);
    }

    private static void Stop(string reason)
    {
        // No exception may cross the library's frames, and returning would reach the missing functions.
        Console.Error.WriteLine($"tapaleta: cannot open a window: {reason}");
        Console.Error.Flush();
        Environment.Exit(1);
    }

    private static string Name(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
