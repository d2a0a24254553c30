using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>
/// A button for grown-ups: like <see cref="ButtonAction"/> it calls a public method without arguments
/// on a component of a referenced object, but only after the press has stayed on the button for
/// <see cref="PressAndHold.ParentalSeconds"/>; a tap, or a finger that slides off, does nothing.
/// An optional ring object grows with the hold, so the grown-up sees it is working; once the hold has
/// done its work the ring stays full until the finger lifts, so it never vanishes before what the hold
/// opens is on the screen (a scene being prepared keeps the last frame shown, ring and all).
/// </summary>
public sealed class HoldButton : Behaviour
{
    [SceneField] private GameObject? target;
    [SceneField] private string component = "";
    [SceneField] private string method = "";
    [SceneField] private GameObject? ring;

    private readonly PressAndHold _gate = new(PressAndHold.ParentalSeconds);
    private Collider2D? _collider;
    private MethodInfo? _method;
    private bool _done; // the hold ran its action and the finger has not lifted since

    public GameObject? Target => target;
    public string ComponentName => component;
    public string MethodName => method;
    public PressAndHold Gate => _gate;

    protected internal override void OnFirstFrame()
    {
        _collider = GetComponent<Collider2D>();
        ShowRing();
    }

    protected internal override void OnTap() => _gate.Press();

    protected internal override void OnFrame()
    {
        if ((_gate.HeldSeconds >= 0f || _done) && !StillPressed())
        {
            _gate.Release();
            _done = false;
        }
        if (_gate.Hold(Engine.Time.DeltaTime))
        {
            _done = true;
            Run();
        }
        ShowRing();
    }

    private bool StillPressed()
    {
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary && _collider is { IsDestroyed: false } c && c.ContainsWorld(t.Position))
                return true;
        }
        return false;
    }

    private void ShowRing()
    {
        if (ring is null) return;
        float p = _done ? 1f : _gate.Progress;
        ring.SetActive(p > 0f);
        ring.LocalScale = new Vec2(0.8f + 0.7f * p, 0.8f + 0.7f * p);
    }

    private void Run() => ButtonAction.Call(target!, component, method, ref _method);
}
