namespace Tapaleta.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse, as touch 0): its id, phase and position.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vec2 Position, Vec2 ScreenPosition);

/// <summary>This frame's touches, set once by the host before the frame's steps.</summary>
public sealed class InputState
{
    private Touch[] _touches = new Touch[10];

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    internal void Set(ReadOnlySpan<Touch> touches)
    {
        if (touches.Length > _touches.Length) _touches = new Touch[touches.Length];
        touches.CopyTo(_touches);
        TouchCount = touches.Length;
    }
}

/// <summary>Frame time and game time. The frame time is clamped so a stall does not fling things about.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame time the game sees: after a stall of seconds, balloons and timers move by this much.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Duration of the last frame in seconds, as the game sees it.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the engine started.</summary>
    public double GameTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float rawDelta)
    {
        float dt = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameTime) : 0f;
        DeltaTime = dt;
        GameTime += dt;
        FrameCount++;
    }
}
