using Raylib_cs;
using Tapaleta.Game.Access;
using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Keyboard, game controller and one-switch play in the window: reads the keys and pads into the focus,
/// puts the focus's touch beside the mouse's (the engine, or the ad while one covers the screen, gets
/// both the same way), and draws the ring. One-switch play and its pace come from the parents' corner;
/// with it on, a click is the switch too, so the mouse's own touches are kept back.
/// </summary>
internal sealed class DesktopFocus
{
    private readonly Engine _engine;
    private readonly KeyboardFocus _keys = new();
    private readonly PadFocus _pads = new();
    private readonly RaylibGamepads _gamepads = new();
    private Touch[] _merged = new Touch[4]; // grows: the mouse can bring several presses and releases in one frame

    public DesktopFocus(Engine engine)
    {
        _engine = engine;
        Navigator = new FocusNavigator(engine, new ChildFocusRules());
    }

    public FocusNavigator Navigator { get; }

    /// <summary>This frame's touches: the mouse's (unless one-switch play takes the clicks) and the focus's.</summary>
    public ReadOnlySpan<Touch> Frame(ReadOnlySpan<Touch> mouse, float dt, FocusLayer layer)
    {
        var settings = _engine.Services.Find<SavedGame>()?.Settings;
        Navigator.Scanning = settings?.OneSwitch ?? false;
        Navigator.ScanSeconds = settings?.ScanSeconds ?? 2f;

        var input = FocusInput.Merge(_keys.Read(), _pads.Read(_gamepads, dt));
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0f || delta.Y != 0f || mouse.Length > 0) Navigator.PointerUsed();
        if (Navigator.Scanning)
        {
            // A click is the switch: it presses where the focus is, not where the pointer is.
            foreach (var t in mouse)
            {
                if (t.Phase == TouchPhase.Began) input.SwitchBegan = true;
                if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) input.SwitchHeld = true;
            }
            mouse = ReadOnlySpan<Touch>.Empty;
        }
        var focus = Navigator.Update(input, dt, layer);
        if (focus.IsEmpty) return mouse;
        if (mouse.IsEmpty) return focus;
        if (_merged.Length < mouse.Length + 1) _merged = new Touch[mouse.Length * 2 + 1];
        mouse.CopyTo(_merged);
        _merged[mouse.Length] = focus[0];
        return _merged.AsSpan(0, mouse.Length + 1);
    }

    /// <summary>Keeps the keys pressed so far for the next frame's read: called before the window library reads
    /// its events outside a frame (between a scene change's steps), which would empty its queue of them.</summary>
    public void KeepKeys() => _keys.KeepPressed();

    /// <summary>Whether the frame must be drawn for the ring's sake: shown, it breathes every frame.</summary>
    public bool NeedsDrawing => Navigator.RingShown && Navigator.Current is not null;

    public void Draw(Letterbox box, double seconds)
    {
        if (Navigator.RingShown && Navigator.Current is { } target) FocusRing.Draw(box, target, seconds);
    }
}
