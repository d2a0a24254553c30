namespace Tapaleta.Platform;

/// <summary>
/// A grown-up's gate: a press counts only once it has been held for a while (two seconds for the
/// parental gates), which a small child's tap never is. The ad overlay and the parents' corner use it.
/// </summary>
public sealed class PressAndHold(float seconds)
{
    public const float ParentalSeconds = 2.0f;

    private float _held = -1f;

    public float Seconds { get; } = seconds;

    /// <summary>Seconds the current press has been held, or -1 when nothing is pressed.</summary>
    public float HeldSeconds => _held;

    /// <summary>From 0 (no press, or just pressed) to 1 (held long enough).</summary>
    public float Progress => _held < 0f ? 0f : MathF.Min(1f, _held / Seconds);

    public void Press() => _held = 0f;

    /// <summary>The press goes on for <paramref name="dt"/> more seconds; true once, the moment it has lasted long enough.</summary>
    public bool Hold(float dt)
    {
        if (_held < 0f) return false;
        _held += dt;
        if (_held < Seconds) return false;
        _held = -1f;
        return true;
    }

    public void Release() => _held = -1f;
}
