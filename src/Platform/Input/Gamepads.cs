namespace Tapaleta.Platform;

/// <summary>The buttons of a pad that the focus uses, by their place (the window library's mapping names them).</summary>
public enum PadButton { DpadUp, DpadDown, DpadLeft, DpadRight, A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick }

/// <summary>The game controllers as the window library reports them this frame: a pad can come or go at any frame.</summary>
public interface IGamepads
{
    /// <summary>How many pad slots there are to look at.</summary>
    int Slots { get; }
    bool IsAvailable(int pad);
    bool IsDown(int pad, PadButton button);
    /// <summary>The left stick, x to the right and y down as pads report it, each -1..1.</summary>
    Vec2 LeftStick(int pad);
}

/// <summary>
/// Turns the pads' state into focus input: the D-pad and the left stick move (again and again while
/// held), A presses (held, it holds), any button is the switch. Whatever pad is plugged in or pulled
/// out between two frames: a pad that goes away lets go of everything it held.
/// </summary>
public sealed class PadFocus
{
    /// <summary>How far the stick must lean to move the focus; it must come back under half of it to move again at once.</summary>
    public const float StickLean = 0.6f;
    public const float FirstRepeat = 0.5f;
    public const float NextRepeat = 0.25f;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private const int MaxPads = 8;

    private readonly bool[,] _down = new bool[MaxPads, Buttons.Length];
    private readonly FocusDirection?[] _leaning = new FocusDirection?[MaxPads];
    private readonly float[] _repeatIn = new float[MaxPads];

    public FocusInput Read(IGamepads pads, float dt)
    {
        var input = new FocusInput();
        int slots = Math.Min(pads.Slots, MaxPads);
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool here = pad < slots && pads.IsAvailable(pad);
            for (int b = 0; b < Buttons.Length; b++)
            {
                bool down = here && pads.IsDown(pad, Buttons[b]);
                bool began = down && !_down[pad, b];
                _down[pad, b] = down;
                if (down) input.SwitchHeld = true;
                if (began) input.SwitchBegan = true;
                if (Buttons[b] == PadButton.A)
                {
                    input.PressHeld |= down;
                    input.PressBegan |= began;
                }
            }
            var leaning = here ? Leaning(pad, pads) : null;
            if (leaning is null) { _leaning[pad] = null; continue; }
            if (leaning != _leaning[pad])
            {
                _leaning[pad] = leaning;
                _repeatIn[pad] = FirstRepeat;
                input.Move ??= leaning;
            }
            else if ((_repeatIn[pad] -= dt) <= 0f)
            {
                _repeatIn[pad] = NextRepeat;
                input.Move ??= leaning;
            }
        }
        return input;
    }

    private FocusDirection? Leaning(int pad, IGamepads pads)
    {
        int Index(PadButton b) => Array.IndexOf(Buttons, b);
        if (_down[pad, Index(PadButton.DpadUp)]) return FocusDirection.Up;
        if (_down[pad, Index(PadButton.DpadDown)]) return FocusDirection.Down;
        if (_down[pad, Index(PadButton.DpadLeft)]) return FocusDirection.Left;
        if (_down[pad, Index(PadButton.DpadRight)]) return FocusDirection.Right;
        var s = pads.LeftStick(pad);
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y);
        // Once leaning one way, the stick keeps that way until it comes back near the middle.
        float needed = _leaning[pad] is null ? StickLean : StickLean / 2;
        if (MathF.Max(ax, ay) < needed) return null;
        return ax >= ay ? (s.X > 0 ? FocusDirection.Right : FocusDirection.Left) : (s.Y > 0 ? FocusDirection.Down : FocusDirection.Up);
    }
}
