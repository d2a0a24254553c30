namespace Tapaleta.Platform;

/// <summary>What the focus may go to this frame: the scene, an ad covering it, or nothing (only the ad's veil shows).</summary>
public enum FocusLayer { Scene, Ad, Nothing }

/// <summary>
/// The focus a child moves with keys, a pad or one switch, and taps with: it stays on something a
/// finger could tap now (<see cref="TapTargets"/>; an ad's parts while one covers the screen) and
/// presses there as a finger would, through the same route as the mouse, so the game sees the taps it
/// sees today. A press held is a hold. With scanning on, the focus steps by itself and any switch
/// presses. The ring shows after a key or pad input and hides when the pointer is used.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>The focus's finger: the mouse is touch 0.</summary>
    public const int TouchId = 1;

    private readonly Engine _engine;
    private readonly IFocusRules? _rules;
    private readonly Touch[] _touch = new Touch[1];
    private List<FocusTarget> _targets = new();
    private HashSet<string> _known = new();
    private long _signature = long.MinValue;
    private FocusLayer _layer = FocusLayer.Nothing;
    private FocusTarget? _current;
    private FocusTarget? _lost;   // what the focus was on when it went, while the ring was hidden
    private Vec2 _anchor;          // the focus point in the object's own units: a moving object takes it along
    private bool _chosenByStart;
    private bool _holding, _releaseNext, _swallowUntilUp;
    private Vec2 _pressAt;
    private float _scanClock;

    public FocusNavigator(Engine engine, IFocusRules? rules = null)
    {
        _engine = engine;
        _rules = rules;
    }

    /// <summary>The target the focus is on, or null when nothing can be tapped.</summary>
    public FocusTarget? Current => _current;

    /// <summary>What can be tapped now, as last found.</summary>
    public IReadOnlyList<FocusTarget> Targets => _targets;

    /// <summary>Whether the ring is shown: after a key or pad input, always while scanning; not after the pointer moved.</summary>
    public bool RingShown { get; private set; }

    /// <summary>One-switch play: the focus steps by itself every <see cref="ScanSeconds"/> and any switch presses.</summary>
    public bool Scanning { get; set; }

    public float ScanSeconds { get; set; } = 2f;

    /// <summary>Seconds until the next scanning step.</summary>
    public float ScanDue => MathF.Max(0f, ScanSeconds - _scanClock);

    /// <summary>Presses the focus has made (its taps and holds).</summary>
    public int Presses { get; private set; }

    /// <summary>Key and button presses the focus has seen.</summary>
    public int Inputs { get; private set; }

    /// <summary>Whether the focus is holding a press now.</summary>
    public bool Holding => _holding;

    /// <summary>The pointer (mouse or a finger on the screen) was used: the ring goes until a key or pad input.</summary>
    public void PointerUsed()
    {
        if (!Scanning) RingShown = false;
    }

    /// <summary>One frame: follows what can be tapped, takes the input, and returns the focus's touch for this frame (if any).</summary>
    public ReadOnlySpan<Touch> Update(scoped in FocusInput input, float dt, FocusLayer layer = FocusLayer.Scene)
    {
        if (Scanning) RingShown = true;
        Follow(layer, full: RingShown);
        bool began = Scanning ? input.SwitchBegan : input.PressBegan;
        bool held = Scanning ? input.SwitchHeld : input.PressHeld;
        if (input.Used) Inputs++;

        if (_swallowUntilUp)
        {
            if (!held) _swallowUntilUp = false;
            return ReadOnlySpan<Touch>.Empty;
        }
        if (!RingShown && input.Used)
        {
            // The first key after the pointer shows where the focus is, and does nothing else.
            RingShown = true;
            _swallowUntilUp = held || began;
            Follow(layer, full: true);
            return ReadOnlySpan<Touch>.Empty;
        }

        if (_holding)
        {
            if (_releaseNext || !held) return Touch(TouchPhase.Ended, _pressAt, release: true);
            return Touch(TouchPhase.Stationary, _pressAt, release: false);
        }
        if (began && _current is { } target)
        {
            _holding = true;
            _releaseNext = !held; // pressed and let go between two frames: a tap all the same
            _pressAt = target.Point;
            _scanClock = 0f;
            Presses++;
            return Touch(TouchPhase.Began, _pressAt, release: false);
        }

        if (Scanning)
        {
            _scanClock += dt;
            if (_scanClock >= ScanSeconds)
            {
                _scanClock = 0f;
                StepBy(+1);
            }
        }
        else if (input.Move is { } direction && _current is { } from)
        {
            Refresh();
            if (SpatialMove.From(from, direction, _targets) is { } to) MoveTo(to, byChild: true);
        }
        else if (input.Step != 0) StepBy(input.Step);
        return ReadOnlySpan<Touch>.Empty;
    }

    private ReadOnlySpan<Touch> Touch(TouchPhase phase, Vec2 at, bool release)
    {
        if (release) { _holding = false; _releaseNext = false; }
        _touch[0] = new Touch(TouchId, phase, at, at);
        return _touch;
    }

    private void StepBy(int step)
    {
        Refresh();
        if (_targets.Count == 0) return;
        int i = _current is null ? -1 : _targets.FindIndex(t => t.SameAs(_current));
        int next = i < 0 ? (step > 0 ? 0 : _targets.Count - 1) : ((i + step) % _targets.Count + _targets.Count) % _targets.Count;
        MoveTo(_targets[next], byChild: true);
    }

    /// <summary>
    /// Keeps the list of targets and the focus true to what can be tapped this frame. While the ring is
    /// hidden (a child on the mouse) only the focused target is checked, which costs one point's test:
    /// finding every target waits until a key shows the ring, so the mouse's frames stay as they were.
    /// </summary>
    private void Follow(FocusLayer layer, bool full)
    {
        if (!full)
        {
            if (_current is { } shown)
            {
                var here = layer == _layer ? StillThere(shown) : null;
                if (here is null) _lost = shown;
                _current = here;
            }
            _layer = layer;
            _signature = long.MinValue; // the list is found again when the ring shows
            return;
        }
        long signature = Signature(layer);
        bool changed = signature != _signature || layer != _layer;
        var before = _known;
        if (changed)
        {
            _signature = signature;
            _layer = layer;
            _placed = layer == FocusLayer.Scene ? Signature(layer, withPlaces: true) : long.MinValue;
            _targets = layer switch
            {
                FocusLayer.Scene => TapTargets.Find(_engine),
                FocusLayer.Ad => AdTargets.Find(),
                _ => new List<FocusTarget>(),
            };
            _known = new HashSet<string>(_targets.Select(Key));
        }

        if (_current is { } current && StillThere(current) is { } kept)
        {
            _current = kept;
            if (changed && _chosenByStart && Start() is { } start && !before.Contains(Key(start)) && !start.SameAs(kept)) MoveTo(start, byChild: false);
            return;
        }
        // The focus has lost its target (gone, hidden, finished, another scene) or has none: a new scene, or
        // something that has just appeared where a child expects it (the palette), gets the start; else the nearest.
        var lost = _current ?? _lost;
        _current = null;
        _lost = null;
        if (_targets.Count == 0) return;
        var first = Start() ?? _targets[0];
        bool fresh = lost is null || lost.Object is { IsLive: false } || !before.Contains(Key(first));
        if (fresh || layer != FocusLayer.Scene) MoveTo(first, byChild: false);
        else MoveTo(Nearest(lost!.Point), byChild: false);
    }

    /// <summary>Finds the targets again before a step: something may have moved since the list was made (a balloon).</summary>
    private void Refresh()
    {
        if (_layer != FocusLayer.Scene) return;
        long placed = Signature(_layer, withPlaces: true);
        if (placed == _placed) return; // nothing came, went or moved since the list was made: it is still true
        _placed = placed;
        _targets = TapTargets.Find(_engine);
        _known = new HashSet<string>(_targets.Select(Key));
    }

    private long _placed = long.MinValue;

    private FocusTarget? Start() =>
        _layer == FocusLayer.Ad ? _targets.FirstOrDefault(t => t.Name == AdTargets.CloseName) : _rules?.Start(_targets);

    /// <summary>The target where it is this frame (a moving one moved), or null when a finger could no longer tap it.</summary>
    private FocusTarget? StillThere(FocusTarget t)
    {
        if (t.Object is null) return _targets.FirstOrDefault(x => x.SameAs(t));
        var o = t.Object;
        if (!o.IsLive || !o.ActiveInHierarchy) return null;
        var p = o.WorldTransform.Apply(_anchor);
        if (TapTargets.Reaches(_engine, o, p))
        {
            var d = p - t.Point;
            return d.X == 0f && d.Y == 0f ? t : t with { Point = p, Area = t.Area.Offset(d) };
        }
        if (TapTargets.Locate(_engine, o) is not { } moved) return null;
        _anchor = o.WorldTransform.Inverse().Apply(moved.Point);
        return moved;
    }

    private FocusTarget Nearest(Vec2 p)
    {
        var best = _targets[0];
        float bestD = float.MaxValue;
        foreach (var t in _targets)
        {
            var v = t.Point - p;
            if (v.LengthSquared < bestD) { bestD = v.LengthSquared; best = t; }
        }
        return best;
    }

    private void MoveTo(FocusTarget target, bool byChild)
    {
        bool moved = !target.SameAs(_current);
        _current = target;
        _chosenByStart = !byChild;
        if (target.Object is { } o) _anchor = o.WorldTransform.Inverse().Apply(target.Point);
        if (moved) _scanClock = 0f; // each target gets the whole step, whoever moved the focus there
        if (moved && RingShown) _rules?.Focused(_engine, target);
    }

    private static string Key(FocusTarget t) => t.Name;

    /// <summary>Which objects could take taps, cheaply: it changes when one comes, goes, or loses its collider, or a scene loads.</summary>
    private long Signature(FocusLayer layer, bool withPlaces = false)
    {
        if (layer != FocusLayer.Scene) return (long)layer;
        long h = _engine.Scenes.LoadCount * 1_000_003L;
        foreach (var o in _engine.ColliderOrder)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            int colliders = 0;
            foreach (var c in o.Components) if (c is Collider2D { IsDestroyed: false }) colliders++;
            if (colliders == 0) continue;
            h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o) + colliders;
            if (withPlaces) h = h * 31 + o.WorldTransform.GetHashCode();
        }
        return h;
    }
}
