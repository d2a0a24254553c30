namespace Tapaleta.Platform;

/// <summary>
/// A scene object: a name, an active flag, a place in the hierarchy, a transform and components.
/// Hidden (inactive) objects and everything under them are neither drawn, stepped nor tapped.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private Vec3 _localPosition;
    private Vec2 _localScale = new(1f, 1f);
    private float _localRotation;

    internal GameObject(Engine engine, string name, bool active)
    {
        Engine = engine;
        Name = name;
        _activeSelf = active;
    }

    public string Name { get; }
    public Engine Engine { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sorting order for drawing and taps; inherited from the parent when not set.</summary>
    public int? Order { get; set; }
    public int EffectiveOrder => Order ?? Parent?.EffectiveOrder ?? 0;

    /// <summary>Pre-order place among all objects, kept by the engine; ties in draw order go by it.</summary>
    internal int HierarchyIndex { get; set; }

    /// <summary>Destruction has been requested; it happens at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>False once the object has been destroyed: a destroyed object counts as absent.</summary>
    public bool IsLive { get; internal set; } = true;

    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Show (true) or hide (false) the object.</summary>
    public void SetActive(bool active) => _activeSelf = active;

    public Vec3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vec2 LocalScale { get => _localScale; set => _localScale = value; }
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    public Affine LocalTransform => Affine.Compose(_localPosition.XY, _localScale, _localRotation);

    public Affine WorldTransform => Parent is null ? LocalTransform : Parent.WorldTransform.Then(LocalTransform);

    /// <summary>World position. Setting it moves the object so that its origin lands there.</summary>
    public Vec3 Position
    {
        get
        {
            if (Parent is null) return _localPosition;
            var p = Parent.WorldTransform.Apply(_localPosition.XY);
            return new Vec3(p.X, p.Y, Parent.Position.Z + _localPosition.Z);
        }
        set
        {
            if (Parent is null) { _localPosition = value; return; }
            var p = Parent.WorldTransform.Inverse().Apply(value.XY);
            _localPosition = new Vec3(p.X, p.Y, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every component of kind T on this object and on its active descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInActiveChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(GameObject o, List<T> into)
        {
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o._children)
                if (child._activeSelf) Collect(child, into);
        }
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public GameObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Follows a relative path "A/B"; "" is this object.</summary>
    public GameObject? FindPath(string path)
    {
        if (path.Length == 0) return this;
        // Walked over spans of the path: animation players look their tracks up every frame.
        var o = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            GameObject? next = null;
            foreach (var c in o._children) if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy() => Engine.RequestDestroy(this);

    internal void AddChild(GameObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void AddComponent(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Path;
}
