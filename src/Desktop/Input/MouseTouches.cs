using System.Numerics;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The mouse's left button as touch 0: began at a press, moved or stationary while held, ended at
/// the release. Every press and release the window system reported since the last frame becomes its
/// own touch, in order, where it happened: a click shorter than a frame is a press and a release in
/// one frame, and a release followed at once by a new press is an end and a beginning, never one long
/// press that moved. Where those events cannot be had (<see cref="MouseButtonEvents"/>), the button is
/// read once a frame. A touch screen's first finger arrives the same way (the window library reports
/// it as the mouse), so it counts once.
/// </summary>
internal sealed class MouseTouches
{
    private readonly List<MouseButtonEvent> _events = new(16);
    private Touch[] _buffer = new Touch[4];
    private bool _down;
    private Vec2 _last;

    public MouseTouches() => ReadsEvents = MouseButtonEvents.Install(out WhyPerFrame);

    /// <summary>Whether presses and releases come as events (false: the button is read once a frame).</summary>
    public bool ReadsEvents { get; }

    /// <summary>Why the button is read once a frame, when it is.</summary>
    public readonly string? WhyPerFrame;

    public ReadOnlySpan<Touch> Read(Letterbox box, bool enabled)
    {
        var touches = ReadsEvents ? FromEvents(box) : Sampled(box);
        return enabled ? touches : ReadOnlySpan<Touch>.Empty;
    }

    private ReadOnlySpan<Touch> FromEvents(Letterbox box)
    {
        _events.Clear();
        MouseButtonEvents.Drain(_events);
        return FromEvents(_events, box, Raylib.GetMousePosition);
    }

    /// <summary>This frame's touches from the button events reported since the last frame, oldest first;
    /// <paramref name="pointer"/> is where the pointer is now (a held button that did nothing new).</summary>
    internal ReadOnlySpan<Touch> FromEvents(IReadOnlyList<MouseButtonEvent> events, Letterbox box, Func<Vector2> pointer)
    {
        int n = 0;
        foreach (var e in events)
        {
            if (e.Pressed == _down) continue; // a repeat of what is known (a release after the window lost the press)
            _down = e.Pressed;
            n = Add(n, _down ? TouchPhase.Began : TouchPhase.Ended, e.Screen, box);
        }
        if (n == 0 && _down)
        {
            var screen = pointer();
            n = Add(n, box.ToWorld(screen) == _last ? TouchPhase.Stationary : TouchPhase.Moved, screen, box);
        }
        return _buffer.AsSpan(0, n);
    }

    private ReadOnlySpan<Touch> Sampled(Letterbox box)
    {
        var screen = Raylib.GetMousePosition();
        var world = box.ToWorld(screen);
        TouchPhase phase;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) phase = TouchPhase.Began;
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) phase = TouchPhase.Ended;
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) phase = world == _last ? TouchPhase.Stationary : TouchPhase.Moved;
        else return ReadOnlySpan<Touch>.Empty;
        return _buffer.AsSpan(0, Add(0, phase, screen, box));
    }

    private int Add(int n, TouchPhase phase, Vector2 screen, Letterbox box)
    {
        if (n == _buffer.Length) Array.Resize(ref _buffer, n * 2);
        var world = box.ToWorld(screen);
        _last = world;
        _buffer[n] = new Touch(0, phase, world, new Vec2(screen.X, screen.Y));
        return n + 1;
    }
}
