using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// Knocks on the X server's door before the window library does. Without a display the window
/// library's start-up carries on into OpenGL calls that are not there and the process dies with a
/// segmentation fault, instead of telling the user what is missing.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        nint display;
        try { display = XOpenDisplay(0); } // 0: the display DISPLAY names
        catch (DllNotFoundException) { return; } // no X library at all: the window library reports what it lacks
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            throw new StartupException(string.IsNullOrEmpty(name)
                ? "cannot open a window: no display (DISPLAY is not set)"
                : $"cannot open a window: the display '{name}' does not answer");
        }
        XCloseDisplay(display);
    }
}
