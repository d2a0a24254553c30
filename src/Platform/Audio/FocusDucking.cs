namespace Tapaleta.Platform;

/// <summary>
/// Silence while the game's window is in the background, without touching any mute switch.
/// A window that has never had the focus (no window manager, a kiosk) is not in the background.
/// </summary>
public sealed class FocusDucking
{
    private bool _everFocused;

    /// <summary>The volume factor for this frame: 0 in the background, else 1.</summary>
    public float Update(bool focused)
    {
        _everFocused |= focused;
        return focused || !_everFocused ? 1f : 0f;
    }
}
