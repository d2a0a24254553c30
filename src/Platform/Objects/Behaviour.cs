namespace Tapaleta.Platform;

/// <summary>
/// A component with engine steps. The engine calls them in the order written down in
/// <see cref="Engine"/>: creation, first-frame, tap, per-frame, destroy. A step that throws ends
/// at that point; the engine logs it and carries on with the next event.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool FirstFrameDone;

    /// <summary>Creation step: when the object is created, before any first-frame step of its scene.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>First-frame step: once, in the first frame in which the object is active.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Per-frame step: every frame while the object is active.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Tap step: a press began on one of the object's 2D colliders.</summary>
    protected internal virtual void OnTap() { }

    /// <summary>Destroy step: the object or the component is destroyed, scene changes included.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Asks the engine to call this component's method <paramref name="method"/> once,
    /// <paramref name="seconds"/> of game time from now. Dropped if the component is destroyed first.</summary>
    public void Invoke(string method, float seconds) => Engine.DelayedCalls.Schedule(this, method, seconds);

    internal bool Overrides(string name) => GetType().GetMethod(name,
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
        ?.DeclaringType != typeof(Behaviour);
}
