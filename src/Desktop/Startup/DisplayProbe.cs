using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// Knocks on the X server's door before the window library does, and keeps it open until the window
/// is made. Without a display the window library's start-up carries on into OpenGL calls that are not
/// there and the process dies with a segmentation fault, instead of telling the user what is missing.
///
/// Why the connection stays open: an X server whose last client leaves resets itself, and a client
/// that connects during the reset has its connection dropped. If the probe closed its connection
/// before the window library opened its own, a display with no other client (a fresh Xvfb) was
/// resetting at exactly that moment in a few start-ups out of a hundred. Held open, the probe is a
/// client for as long as the window library needs the server to stay as it is.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";

    /// <summary>How long a display that drops connections is retried: a server reset lasts milliseconds.</summary>
    private static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(2);

    /// <summary>How long one connection may wait for the server's greeting; a server that is there answers at once.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    private nint _display;

    private DisplayProbe(nint display, (int Width, int Height)? screen)
    {
        _display = display;
        Screen = screen;
    }

    /// <summary>The size of the display's default screen in pixels, when the probe could ask.</summary>
    public (int Width, int Height)? Screen { get; }

    /// <summary>Connects to the display DISPLAY names, or says in one line why there is none.</summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0, null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new StartupException("cannot open a window: no display (DISPLAY is not set)");
        nint display;
        try { display = Connect(); }
        catch (DllNotFoundException) { return new DisplayProbe(0, null); } // no X library at all: the window library reports what it lacks
        if (display == 0) throw new StartupException($"cannot open a window: the display '{name}' does not answer");
        int screen = XDefaultScreen(display);
        int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
        return new DisplayProbe(display, w > 0 && h > 0 ? (w, h) : null);
    }

    // A display that is resetting (its last client has just left, perhaps the previous run of the
    // game) drops the connection, or leaves it unanswered: it answers a new one a moment later. An
    // attempt that hangs is left on its own thread (it can only end or wait) and a new one is made.
    private static nint Connect()
    {
        var deadline = DateTime.UtcNow + ResetWait;
        while (true)
        {
            var attempt = Task.Factory.StartNew(() => XOpenDisplay(0), TaskCreationOptions.LongRunning); // 0: the display DISPLAY names
            bool answered = attempt.ContinueWith(_ => { }, TaskScheduler.Default).Wait(AnswerWait);
            if (answered && attempt.GetAwaiter().GetResult() is var display and not 0) return display; // no X library: thrown here
            if (DateTime.UtcNow >= deadline) return 0;
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
