namespace Tapaleta.Platform;

/// <summary>Something attached to a scene object. Behaviours add engine steps; others are data.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException("component is not attached");
        internal set => _gameObject = value;
    }

    public Engine Engine => GameObject.Engine;

    /// <summary>Set when the component (or its object) has been destroyed at a frame's end.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction has been requested for this component alone.</summary>
    internal bool IsDestroyRequested { get; set; }

    /// <summary>Live: attached to a live object and not destroyed.</summary>
    public bool IsLive => !IsDestroyed && _gameObject is { IsLive: true };

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy() => Engine.RequestDestroy(this);

    /// <summary>Engine-level hook after the scene's fields are set, before any behaviour's creation step.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine-level hook after every creation step of its batch, unless its object is already
    /// on its way out (a second music object that destroyed itself never starts its music).</summary>
    internal virtual void OnCreationDone() { }

    /// <summary>Engine-level hook when the component goes away.</summary>
    internal virtual void OnDetached() { }

    /// <summary>The engine's own description for the log: "Path (Type)".</summary>
    public override string ToString() => $"{_gameObject?.Path ?? "?"} ({GetType().Name})";
}
