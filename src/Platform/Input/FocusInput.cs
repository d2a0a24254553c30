namespace Tapaleta.Platform;

/// <summary>
/// One frame of what the keyboard and the game controllers asked of the focus. The "press" is Enter,
/// Space or a pad's A button (down this frame, and still down); the "switch" is any key or button at
/// all, which is what one-switch play listens to.
/// </summary>
public struct FocusInput
{
    public FocusDirection? Move;
    /// <summary>+1 for the next target (Tab), -1 for the previous one (Shift+Tab).</summary>
    public int Step;
    public bool PressBegan;
    public bool PressHeld;
    public bool SwitchBegan;
    public bool SwitchHeld;

    /// <summary>Anything at all was pressed this frame.</summary>
    public readonly bool Used => Move is not null || Step != 0 || PressBegan || SwitchBegan;

    public static FocusInput Merge(in FocusInput a, in FocusInput b) => new()
    {
        Move = a.Move ?? b.Move,
        Step = a.Step != 0 ? a.Step : b.Step,
        PressBegan = a.PressBegan || b.PressBegan,
        PressHeld = a.PressHeld || b.PressHeld,
        SwitchBegan = a.SwitchBegan || b.SwitchBegan,
        SwitchHeld = a.SwitchHeld || b.SwitchHeld,
    };
}
