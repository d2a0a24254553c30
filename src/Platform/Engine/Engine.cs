namespace Tapaleta.Platform;

/// <summary>
/// The engine: scene objects, their steps, scene loads, taps, timers. A host (the desktop window or
/// the headless host) calls <see cref="Step"/> once a frame with that frame's input, then draws.
///
/// Order of one frame, the only place it is written in code:
/// <list type="number">
/// <item>Scene boundary: a load requested in an earlier frame takes effect. Every object of the old scene
///   is destroyed (destroy steps run), objects kept across loads stay, the new scene's objects are
///   created and every creation step of the new scene runs, all before any first-frame step.</item>
/// <item>Time and input: the frame time (clamped to <see cref="TimeState.MaxFrameTime"/>) and the touches.</item>
/// <item>Main-thread queue: steps queued from any thread since the last frame, in the order queued.</item>
/// <item>First-frame steps of every active behaviour that has not had one, in hierarchy order.</item>
/// <item>Taps: each touch that began this frame goes to the frontmost active object whose 2D collider
///   holds the point; every behaviour on it gets its tap step.</item>
/// <item>Per-frame steps of every active behaviour.</item>
/// <item>Delayed calls that are due, earliest first.</item>
/// <item>Animation players advance and write their tracks.</item>
/// <item>End of frame: requested destroys happen (destroy steps run); destroyed colliders stop taps from here.</item>
/// </list>
/// A behaviour always has its first-frame step before its first tap or per-frame step: an object shown
/// during the frame gets it right before its first tap or per-frame step. Objects created by a template
/// copy run their creation step at once and join the frame's later phases. A behaviour whose object is
/// waiting to be destroyed gets no further steps except its destroy step.
/// </summary>
public sealed class Engine
{
    private enum StepKind { Create, FirstFrame, Frame, Tap, Destroy }

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // The snapshot and the orders are rebuilt in place (the arrays only grow), so a frame after an
    // object came or went allocates nothing. Each is read from start to end before the next rebuild.
    private Behaviour[] _behaviourSnapshot = [];
    private int _behaviourSnapshotCount;
    private bool _behavioursDirty;
    private GameObject[] _drawOrder = [];
    private long[] _drawKeys = [];
    private int _drawOrderCount;
    private GameObject[] _colliderOrder = [];
    private int _colliderOrderCount;
    private bool _orderDirty = true;
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SoundPlayer> _soundPlayers = new();
    private readonly List<AnimationPlayer> _animations = new();
    private readonly List<GameObject> _scratch = new();
    private readonly Dictionary<Type, bool> _hasFrameStep = new();

    public Engine(ISceneSource scenes, IAudioOutput? audio = null, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Audio = audio ?? new RecordingAudioOutput();
        Scenes = new SceneManager(this, scenes);
        DelayedCalls = new DelayedCalls(this);
        _runQueued = RunQueued;
    }

    // Made once: a method group passed as a delegate would be a new object every frame.
    private readonly Action<Action> _runQueued;

    public EngineLog Log { get; }
    public IAudioOutput Audio { get; }
    public SceneManager Scenes { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public DelayedCalls DelayedCalls { get; }
    public EngineServices Services { get; } = new();

    /// <summary>Log the stack trace of faults too (the desktop's --verbose).</summary>
    public bool Verbose { get; set; }

    /// <summary>Decides which object a began touch taps; the default is the frontmost collider under the point.</summary>
    public ITapRouter TapRouter { get; set; } = new FrontmostTapRouter();

    /// <summary>Number of faults logged by steps (a test reads it).</summary>
    public int FaultCount { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;
    public IReadOnlyList<SoundPlayer> SoundPlayers => _soundPlayers;
    public int ObjectCount { get; private set; }

    /// <summary>Live objects in draw order: sorting order, then hierarchy order. Includes hidden ones.
    /// The span is the engine's own buffer: read it through before objects come or go.</summary>
    public ReadOnlySpan<GameObject> DrawOrder { get { RebuildOrderIfDirty(); return _drawOrder.AsSpan(0, _drawOrderCount); } }

    /// <summary>Live objects that carry colliders, in draw order (front last); the engine's own buffer too.</summary>
    public ReadOnlySpan<GameObject> ColliderOrder { get { RebuildOrderIfDirty(); return _colliderOrder.AsSpan(0, _colliderOrderCount); } }

    /// <summary>Runs one frame. <paramref name="touches"/> are this frame's touches in world units.</summary>
    public void Step(float frameTime, ReadOnlySpan<Touch> touches)
    {
        // 1. Scene boundary.
        if (Scenes.PendingLoad is not null) SwitchScene();

        // 2. Time and input.
        Time.Advance(frameTime);
        Input.Set(touches);

        // 3. Main-thread queue.
        MainThread.Drain(_runQueued);

        // 4. First-frame steps.
        var behaviours = BehaviourSnapshot();
        foreach (var b in behaviours)
            if (!b.FirstFrameDone && CanStep(b) && b.GameObject.ActiveInHierarchy) RunFirstFrame(b);

        // 5. Taps.
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].Phase == TouchPhase.Began) DeliverTap(touches[i].Position);

        // 6. Per-frame steps.
        behaviours = BehaviourSnapshot();
        foreach (var b in behaviours)
        {
            if (!CanStep(b) || !HasFrameStep(b) || !b.GameObject.ActiveInHierarchy) continue;
            if (!b.FirstFrameDone) RunFirstFrame(b);
            if (CanStep(b)) RunStep(b, StepKind.Frame);
        }

        // 7. Delayed calls.
        DelayedCalls.RunDue();

        // 8. Animation.
        for (int i = 0; i < _animations.Count; i++)
            if (_animations[i].IsLive && _animations[i].GameObject.ActiveInHierarchy) _animations[i].Advance(Time.DeltaTime);

        // 9. End of frame.
        ProcessDestroys();
    }

    /// <summary>Loads the first scene (or <paramref name="buildIndex"/>) so that the next frame starts in it.</summary>
    public void Start(int buildIndex = 0)
    {
        Scenes.Load(buildIndex);
        if (Scenes.PendingLoad is null) throw new InvalidOperationException($"no scene with build index {buildIndex}");
    }

    /// <summary>
    /// Starts at any scene the way a run starts: the first scene of the list has its first frame
    /// (its creation and first-frame steps: the objects it keeps across loads are made and set up), then
    /// <paramref name="buildIndex"/> loads at the next frame's boundary. A run that begins at a later
    /// scene (a developer's --scene, a tour) then has what a child who came there from the start has.
    /// </summary>
    public void StartAt(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count) throw new InvalidOperationException($"no scene with build index {buildIndex}");
        Start(0);
        if (buildIndex == 0) return;
        Step(0f, ReadOnlySpan<Touch>.Empty);
        Scenes.Load(buildIndex);
    }

    /// <summary>Creates a copy of <paramref name="template"/> at a world position with no rotation, in the current scene.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vec3 position)
    {
        var created = Create(template.Plan, parent: null);
        var root = created[0];
        root.LocalPosition = position;
        root.LocalRotation = 0f;
        RunCreationSteps(created);
        return root;
    }

    /// <summary>Creates a copy of <paramref name="template"/> as the last child of <paramref name="parent"/>, standing
    /// where the template puts it in the parent's space: drawn right after the parent and its other children.</summary>
    public GameObject Instantiate(ObjectTemplate template, GameObject parent)
    {
        var created = Create(template.Plan, parent);
        RunCreationSteps(created);
        return created[0];
    }

    /// <summary>Destroys every object, kept ones included (destroy steps run): the end of a run.</summary>
    public void Shutdown()
    {
        foreach (var r in _roots.ToArray()) RequestDestroy(r);
        ProcessDestroys();
        DelayedCalls.Clear();
    }

    /// <summary>Lets a root object (or the root above it) survive scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        MarkKept(root);

        static void MarkKept(GameObject o)
        {
            o.KeptAcrossLoads = true;
            foreach (var c in o.Children) MarkKept(c);
        }
    }

    /// <summary>Finds a root object of the current scene, or a path below one ("Paleta/Uno").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
            if (r.Name == rootName && r.IsLive) return slash < 0 ? r : r.FindPath(path[(slash + 1)..]);
        return null;
    }

    /// <summary>Every live object of the scene (and the kept ones) with this name, anywhere in the hierarchy.</summary>
    public List<GameObject> FindAll(string name)
    {
        var list = new List<GameObject>();
        foreach (var o in DrawOrder) if (o.Name == name) list.Add(o);
        return list;
    }

    internal void RequestDestroy(GameObject obj)
    {
        if (obj.IsDestroyRequested || !obj.IsLive) return;
        MarkRequested(obj);
        _destroyObjects.Add(obj);

        static void MarkRequested(GameObject o)
        {
            o.IsDestroyRequested = true;
            foreach (var c in o.Children) MarkRequested(c);
        }
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyRequested || c.IsDestroyed) return;
        c.IsDestroyRequested = true;
        _destroyComponents.Add(c);
    }

    internal void OnColliderChanged() => _orderDirty = true;
    internal void RegisterSoundPlayer(SoundPlayer p) => _soundPlayers.Add(p);
    internal void UnregisterSoundPlayer(SoundPlayer p) => _soundPlayers.Remove(p);
    internal void RegisterAnimation(AnimationPlayer a) { if (!_animations.Contains(a)) _animations.Add(a); }
    internal void UnregisterAnimation(AnimationPlayer a) => _animations.Remove(a);

    /// <summary>Runs a delayed call's method with the engine's fault handling.</summary>
    internal void RunStep(Behaviour b, string what, System.Reflection.MethodInfo method)
    {
        try { method.Invoke(b, null); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null) { Fault(b, what, e.InnerException); }
        catch (Exception e) { Fault(b, what, e); }
    }

    private void RunQueued(Action step)
    {
        try { step(); }
        catch (Exception e) { FaultCount++; Log.Error($"queued step: {Describe(e)}"); }
    }

    private void RunFirstFrame(Behaviour b)
    {
        b.FirstFrameDone = true;
        RunStep(b, StepKind.FirstFrame);
    }

    private static bool CanStep(Behaviour b) => !b.IsDestroyed && !b.IsDestroyRequested && !b.GameObject.IsDestroyRequested;

    private bool HasFrameStep(Behaviour b)
    {
        var t = b.GetType();
        if (!_hasFrameStep.TryGetValue(t, out var has))
        {
            has = b.Overrides(nameof(Behaviour.OnFrame));
            _hasFrameStep[t] = has;
        }
        return has;
    }

    private void RunStep(Behaviour b, StepKind kind)
    {
        try
        {
            switch (kind)
            {
                case StepKind.Create: b.OnCreate(); break;
                case StepKind.FirstFrame: b.OnFirstFrame(); break;
                case StepKind.Frame: b.OnFrame(); break;
                case StepKind.Tap: b.OnTap(); break;
                case StepKind.Destroy: b.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Fault(b, kind switch
            {
                StepKind.Create => "creation step",
                StepKind.FirstFrame => "first-frame step",
                StepKind.Frame => "per-frame step",
                StepKind.Tap => "tap step",
                _ => "destroy step",
            }, e);
        }
    }

    private void Fault(Behaviour b, string step, Exception e)
    {
        FaultCount++;
        Log.Error($"{b.GameObject.Path} ({b.GetType().Name}) {step}: {Describe(e)}");
    }

    private string Describe(Exception e) => Verbose ? e.ToString() : $"{e.GetType().Name}: {e.Message}";

    private void DeliverTap(Vec2 point)
    {
        var target = TapRouter.Route(this, point);
        if (target is null) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !CanStep(b)) continue;
            if (!b.FirstFrameDone) RunFirstFrame(b);
            if (CanStep(b)) RunStep(b, StepKind.Tap);
        }
    }

    private ReadOnlySpan<Behaviour> BehaviourSnapshot()
    {
        if (_behavioursDirty)
        {
            EnsureCapacity(ref _behaviourSnapshot, _behaviours.Count);
            _behaviours.CopyTo(_behaviourSnapshot);
            // Cleared past the end so a destroyed behaviour is not kept alive by the buffer.
            Array.Clear(_behaviourSnapshot, _behaviours.Count, _behaviourSnapshotCount - Math.Min(_behaviourSnapshotCount, _behaviours.Count));
            _behaviourSnapshotCount = _behaviours.Count;
            _behavioursDirty = false;
        }
        return _behaviourSnapshot.AsSpan(0, _behaviourSnapshotCount);
    }

    private void SwitchScene()
    {
        // Destroy the old scene now: the load takes effect at this frame's boundary.
        foreach (var r in _roots)
            if (!r.KeptAcrossLoads && r.IsLive) RequestDestroy(r);
        ProcessDestroys();
        var blueprint = Scenes.TakePending();
        var created = Create(blueprint.Plan, parent: null);
        RunCreationSteps(created);
    }

    /// <summary>Creates objects (with their subtrees) from blueprints; fields are set, no behaviour step runs yet.</summary>
    private List<GameObject> Create(CreationPlan plan, GameObject? parent)
    {
        var blueprints = plan.Objects;
        var parents = plan.Parents;
        var created = new List<GameObject>(blueprints.Length);
        foreach (var bp in blueprints)
        {
            created.Add(new GameObject(this, bp.Name, bp.Active)
            {
                LocalPosition = bp.Position, LocalScale = bp.Scale, LocalRotation = bp.Rotation, Order = bp.Order,
            });
        }
        // Pre-order: a parent comes before its children, which come in their own order.
        for (int i = 0; i < blueprints.Length; i++)
            if (parents[i] >= 0) created[parents[i]].AddChild(created[i]);
        for (int i = 0; i < blueprints.Length; i++)
        {
            if (parents[i] >= 0) continue;
            if (parent is null) _roots.Add(created[i]); else parent.AddChild(created[i]);
        }
        // Components: construct and attach all, then set fields (links may point anywhere in the set).
        var components = new Component[plan.ComponentCount];
        var componentBlueprints = new ComponentBlueprint[plan.ComponentCount];
        int n = 0;
        for (int i = 0; i < blueprints.Length; i++)
        {
            foreach (var cbp in blueprints[i].Components)
            {
                var c = cbp.New();
                created[i].AddComponent(c);
                (components[n], componentBlueprints[n]) = (c, cbp);
                n++;
            }
        }
        for (int k = 0; k < n; k++)
            foreach (var f in componentBlueprints[k].Fields)
                f.Field.SetValue(components[k], f.Value is ObjectLink link ? created[link.Index] : f.Value);
        for (int k = 0; k < n; k++)
        {
            var c = components[k];
            c.OnAttached();
            if (c is Behaviour b)
            {
                _behaviours.Add(b);
                _behavioursDirty = true;
            }
        }
        ObjectCount += created.Count;
        _orderDirty = true;
        return created;
    }

    private void RunCreationSteps(List<GameObject> created)
    {
        foreach (var o in created)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && !b.IsDestroyed) RunStep(b, StepKind.Create);
        }
        foreach (var o in created)
        {
            if (o.IsDestroyRequested) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyRequested && !c.IsDestroyed) c.OnCreationDone();
        }
    }

    private void ProcessDestroys()
    {
        // Destroy steps may request more destroys: loop until none are left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponent(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) DestroyObject(o);
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.GameObject is not { IsLive: true } owner) return;
        if (c is Behaviour b) RunStep(b, StepKind.Destroy);
        c.IsDestroyed = true;
        c.OnDetached();
        owner.RemoveComponent(c);
        if (c is Behaviour bb) { _behaviours.Remove(bb); _behavioursDirty = true; }
        _orderDirty = true;
    }

    private void DestroyObject(GameObject root)
    {
        if (!root.IsLive) return;
        _scratch.Clear();
        CollectSubtree(root, _scratch);
        var subtree = _scratch.ToArray();
        foreach (var o in subtree)
            foreach (var c in o.Components)
                if (c is Behaviour b && !b.IsDestroyed) RunStep(b, StepKind.Destroy);
        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                c.OnDetached();
                if (c is Behaviour b) { _behaviours.Remove(b); _behavioursDirty = true; }
            }
            o.IsLive = false;
            ObjectCount--;
        }
        if (root.Parent is null) _roots.Remove(root); else root.DetachFromParent();
        _orderDirty = true;
    }

    private static void CollectSubtree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) CollectSubtree(c, into);
    }

    private void RebuildOrderIfDirty()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _scratch.Clear();
        foreach (var r in _roots) CollectSubtree(r, _scratch);
        int count = _scratch.Count;
        int oldDraw = _drawOrderCount, oldColliders = _colliderOrderCount;
        EnsureCapacity(ref _drawOrder, count);
        EnsureCapacity(ref _drawKeys, count);
        _scratch.CopyTo(_drawOrder);
        // Sorted by one key per object, its sorting order above its hierarchy place: each object's
        // order is looked up its parents once, not again in every comparison of a scene load's sort.
        for (int i = 0; i < count; i++)
        {
            var o = _scratch[i];
            o.HierarchyIndex = i;
            _drawKeys[i] = ((long)o.EffectiveOrder << 32) | (uint)i;
        }
        var all = _drawOrder.AsSpan(0, count);
        _drawKeys.AsSpan(0, count).Sort(all);
        EnsureCapacity(ref _colliderOrder, count);
        int colliders = 0;
        foreach (var o in all)
            if (HasCollider(o)) _colliderOrder[colliders++] = o;
        _drawOrderCount = count;
        _colliderOrderCount = colliders;
        // Cleared past the end so destroyed objects are not kept alive by the buffers.
        if (oldDraw > count) Array.Clear(_drawOrder, count, oldDraw - count);
        if (oldColliders > colliders) Array.Clear(_colliderOrder, colliders, oldColliders - colliders);
        _scratch.Clear();
    }

    private static bool HasCollider(GameObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D) return true;
        return false;
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count) buffer = new T[Math.Max(count, buffer.Length * 2)];
    }
}
