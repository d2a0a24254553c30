using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// What the X library does when the window system says no, or goes away. Its own answers end the
/// process there and then: an error (the window destroyed from outside, say by a tool without a
/// window manager: "BadDrawable") prints a dump of the request and exits; a lost connection exits
/// while other threads are still inside the drawing and font libraries, whose globals the exit is
/// tearing down (a segmentation fault now and then). Instead an error is kept here and the window's
/// loop ends at the end of its frame, cleanly (<see cref="WindowGone"/>); a lost connection is told in
/// one line and the process ends at once, without running the libraries' exit-time teardown.
/// </summary>
internal static unsafe class XErrors
{
    private const string X11 = "libX11.so.6";
    private const int BadWindow = 3, BadDrawable = 9;

    private static volatile int _firstError;
    private static delegate* unmanaged[Cdecl]<int, void> _exit;

    /// <summary>Runs before a lost display ends the process (what the child finished is written first).</summary>
    public static Action? BeforeConnectionLostExit { get; set; }

    /// <summary>True once the window system refused a request on our window: it is no longer there to draw in.</summary>
    public static bool WindowGone => _firstError != 0;

    /// <summary>What was refused, for the one line that ends the game.</summary>
    public static string Describe() => _firstError switch
    {
        BadWindow or BadDrawable => "the window was closed from outside",
        var code => $"the window system refused a request of the window (X error {code})",
    };

    /// <summary>Installs both handlers; nothing happens where there is no X library (another system, no X at all).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "_exit", out var exit)) return;
            _exit = (delegate* unmanaged[Cdecl]<int, void>)exit;
            if (!NativeLibrary.TryLoad(X11, out var x11)) return;
            if (NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int>, nint>)setError)(&OnError);
            if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No usable X library: the window library says what it lacks.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, ErrorEvent* e)
    {
        if (_firstError == 0) _firstError = Math.Max(1, (int)e->ErrorCode);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        try { Console.Error.WriteLine("tapaleta: the connection to the display was lost"); }
        catch (Exception) { } // a closed standard error must not keep the process from ending
        try { BeforeConnectionLostExit?.Invoke(); }
        catch (Exception) { }
        _exit(1);
        return 0;
    }

    /// <summary>The X library's XErrorEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode, RequestCode, MinorCode;
    }
}
