using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The keyboard as focus input: arrows move (again while held), Tab and Shift+Tab step, Enter, Space
/// and the keypad's Enter press (held, they hold). Presses are read from the window library's queue of
/// key events, so a key pressed and let go between two frames still counts. For one-switch play every
/// other key is the switch too, except Esc (which does nothing in this game), the window's own keys
/// (M for the music, F11 and Alt+Enter for fullscreen) and the modifier keys.
/// </summary>
internal sealed class KeyboardFocus
{
    private static readonly KeyboardKey[] PressKeys = [KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.KpEnter];
    private readonly List<KeyboardKey> _switchDown = new(8);
    private readonly Queue<int> _kept = new(16); // keys taken out of the library's queue before it was emptied

    /// <summary>Takes the keys pressed so far out of the window library's queue, for the next <see cref="Read"/>.</summary>
    public void KeepPressed()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _kept.Enqueue(k);
    }

    /// <summary>The next key pressed: those kept first, in order, then the library's queue; 0 when none is left.</summary>
    private int NextPressed() => _kept.TryDequeue(out int k) ? k : Raylib.GetKeyPressed();

    public FocusInput Read()
    {
        var input = new FocusInput();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = NextPressed(); k != 0; k = NextPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.Enter && alt) continue; // fullscreen
            if (!IsSwitch(key)) continue;
            input.SwitchBegan = true;
            if (!_switchDown.Contains(key)) _switchDown.Add(key);
            if (Array.IndexOf(PressKeys, key) >= 0) input.PressBegan = true;
            else if (key == KeyboardKey.Tab) input.Step = Shift() ? -1 : 1;
            else if (Direction(key) is { } d) input.Move = d;
        }
        // Held arrows and Tab repeat at the system's pace.
        if (input.Move is null)
            foreach (var key in (ReadOnlySpan<KeyboardKey>)[KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right])
                if (Raylib.IsKeyPressedRepeat(key)) { input.Move = Direction(key); break; }
        if (input.Step == 0 && Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) input.Step = Shift() ? -1 : 1;

        foreach (var key in PressKeys) input.PressHeld |= Raylib.IsKeyDown(key);
        _switchDown.RemoveAll(key => !Raylib.IsKeyDown(key));
        input.SwitchHeld = _switchDown.Count > 0;
        return input;
    }

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static bool IsSwitch(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.M or KeyboardKey.F11 => false,
        KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl
            or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper => false,
        _ => true,
    };

    private static FocusDirection? Direction(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => FocusDirection.Up,
        KeyboardKey.Down => FocusDirection.Down,
        KeyboardKey.Left => FocusDirection.Left,
        KeyboardKey.Right => FocusDirection.Right,
        _ => null,
    };
}
