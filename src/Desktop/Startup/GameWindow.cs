using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>The game's window made and put on the screen: its flags, its first size, and the keys and rate it keeps.</summary>
internal static class GameWindow
{
    /// <summary>Makes the window; <paramref name="hidden"/> keeps it off the screen until <see cref="Show"/>.</summary>
    public static void Open(CommandLine options, EngineLog log, (int W, int H)? screen = null, bool hidden = false)
    {
        // No multisampling: every sprite and glyph is a texture antialiased when it was rasterised, and
        // 4x MSAA made the rasteriser fill each frame at four samples a pixel for edges nobody sees.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var (w, h) = WindowLimits.BeforeOpening(options.Window, screen, log);
        WindowLibraryLog.WhileOpening(() => Raylib.InitWindow(w, h, "Tapaleta"));
        if (!Raylib.IsWindowReady()) throw new StartupException("cannot open a window (is there a display? DISPLAY is '" + Environment.GetEnvironmentVariable("DISPLAY") + "')");
        WindowLimits.AfterOpening(options.Window, log);
        if (options.Window is null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0 && (w > mw * 0.8f || h > mh * 0.8f))
            {
                float s = MathF.Min(mw * 0.8f / w, mh * 0.8f / h);
                Raylib.SetWindowSize((int)(w * s), (int)(h * s));
            }
        }
        Raylib.SetWindowMinSize(160, 90);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc must not end a child's game
        if (!options.Uncapped) Raylib.SetTargetFPS(DesktopGame.FramesPerSecond);
    }

    /// <summary>Puts the window made hidden on the screen (fullscreen when asked on the command line or in the parents' corner).</summary>
    public static void Show(bool fullscreen)
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
