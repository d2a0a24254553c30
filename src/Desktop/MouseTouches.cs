using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The mouse's left button as touch 0: began on the press frame, moved or stationary while held,
/// ended on release. A touch screen's first finger arrives the same way (the window library reports
/// it as the mouse), so it counts once.
/// </summary>
internal sealed class MouseTouches
{
    private readonly Touch[] _buffer = new Touch[1];
    private Vec2 _last;

    public ReadOnlySpan<Touch> Read(Letterbox box, bool enabled)
    {
        if (!enabled) return ReadOnlySpan<Touch>.Empty;
        var screen = Raylib.GetMousePosition();
        var sv = new Vec2(screen.X, screen.Y);
        var world = box.ToWorld(screen);
        TouchPhase phase;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) phase = TouchPhase.Began;
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) phase = TouchPhase.Ended;
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) phase = world == _last ? TouchPhase.Stationary : TouchPhase.Moved;
        else return ReadOnlySpan<Touch>.Empty;
        _last = world;
        _buffer[0] = new Touch(0, phase, world, sv);
        return _buffer;
    }
}
