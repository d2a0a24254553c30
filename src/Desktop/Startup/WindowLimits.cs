using System.Runtime.InteropServices;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The window size asked for with --window, kept within what the screen shows and what the graphics
/// card can hold in one texture (the still frame is a texture the size of the window). A larger
/// window only costs memory: it is made smaller, keeping its shape, and one line says so.
/// </summary>
internal static partial class WindowLimits
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The size to open the window at, before there is any OpenGL to ask.</summary>
    public static (int W, int H) BeforeOpening((int W, int H)? asked, (int W, int H)? screen, EngineLog log)
    {
        if (asked is not { } size) return (DefaultWidth, DefaultHeight);
        if (screen is not { } s) return size;
        var fitted = Within(size, s.W, s.H);
        if (fitted != size) log.Warning($"--window {size.W}x{size.H} is larger than the screen ({s.W}x{s.H}): the window is {fitted.W}x{fitted.H}");
        return fitted;
    }

    /// <summary>Once the window is open: shrinks it when its pixels would not fit one texture.</summary>
    public static void AfterOpening((int W, int H)? asked, EngineLog log)
    {
        if (asked is null) return;
        int max = MaxTextureSize();
        if (max <= 0) return;
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var fitted = Within(size, max, max);
        if (fitted == size) return;
        Raylib.SetWindowSize(fitted.W, fitted.H);
        log.Warning($"--window {size.Item1}x{size.Item2} is larger than the graphics card's largest texture ({max}x{max}): the window is {fitted.W}x{fitted.H}");
    }

    /// <summary>The largest size within <paramref name="maxW"/> x <paramref name="maxH"/> with the same shape.</summary>
    public static (int W, int H) Within((int W, int H) size, int maxW, int maxH)
    {
        if (size.W <= maxW && size.H <= maxH) return size;
        double s = Math.Min((double)maxW / size.W, (double)maxH / size.H);
        return (Math.Max(1, (int)Math.Floor(size.W * s)), Math.Max(1, (int)Math.Floor(size.H * s)));
    }

    private const int GlMaxTextureSize = 0x0D33;

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, out int value);

    // Asked of the OpenGL context the window library made current on this thread; 0 when it cannot be asked.
    private static int MaxTextureSize()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            glGetIntegerv(GlMaxTextureSize, out int value);
            return value;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
