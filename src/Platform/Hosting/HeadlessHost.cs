namespace Tapaleta.Platform;

/// <summary>
/// Runs the engine without a window: fixed frame time, scripted touches (press, hold, drag,
/// release) at world points or on named objects. Tests and tools drive the real game with it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Touch> _touches = new();
    private Vec2? _pressPoint;
    private bool _pressBegan, _releasing;

    public HeadlessHost(Engine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames with the current touch state.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _touches.Clear();
            if (_pressPoint is { } p)
            {
                var phase = _pressBegan ? TouchPhase.Began : _releasing ? TouchPhase.Ended : TouchPhase.Stationary;
                _touches.Add(new Touch(0, phase, p, p));
                _pressBegan = false;
                if (_releasing) { _pressPoint = null; _releasing = false; }
            }
            Engine.Step(FrameTime, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches));
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>A finger goes down at a world point in the next frame (and stays down).</summary>
    public void Down(Vec2 point)
    {
        _pressPoint = point;
        _pressBegan = true;
        _releasing = false;
    }

    /// <summary>The finger moves while held.</summary>
    public void Move(Vec2 point)
    {
        if (_pressPoint is not null) _pressPoint = point;
    }

    /// <summary>The finger goes up in the next frame.</summary>
    public void Up()
    {
        if (_pressPoint is not null) _releasing = true;
    }

    /// <summary>Press and release at a world point: one frame down, one frame up.</summary>
    public void Tap(Vec2 point)
    {
        Down(point);
        Step();
        Up();
        Step();
    }

    /// <summary>Taps a point inside the named object's collider (path "Paleta/Uno" or a unique name).</summary>
    public void TapOn(string nameOrPath) => Tap(PointOn(nameOrPath));

    public GameObject Object(string nameOrPath)
    {
        var found = Engine.Find(nameOrPath);
        if (found is not null) return found;
        var all = Engine.FindAll(nameOrPath);
        return all.Count switch
        {
            1 => all[0],
            0 => throw new InvalidOperationException($"no object '{nameOrPath}' in scene '{Engine.Scenes.ActiveName}'"),
            _ => throw new InvalidOperationException($"{all.Count} objects named '{nameOrPath}'"),
        };
    }

    /// <summary>
    /// A world point where a press reaches the object: inside its first live collider and not under an
    /// object in front of it, as near the middle as the shape allows (a frog's head is tapped beside
    /// its eyes, not on them). An object nothing reaches now (hidden, or under the browse layer) gets
    /// the point inside its collider nearest the middle.
    /// </summary>
    public Vec2 PointOn(string nameOrPath) => PointOn(Object(nameOrPath));

    public static Vec2 PointOn(GameObject o)
    {
        var col = o.Components.OfType<Collider2D>().FirstOrDefault(c => !c.IsDestroyed)
            ?? throw new InvalidOperationException($"'{o.Path}' has no collider");
        return Search(o, col, reachOnly: o.ActiveInHierarchy) ?? Search(o, col, reachOnly: false)
            ?? throw new InvalidOperationException($"no point found inside the collider of '{o.Path}'");
    }

    /// <summary>The point nearest the collider's middle that is inside it (and, with <paramref name="reachOnly"/>,
    /// where nothing in front takes the press); null when there is none.</summary>
    private static Vec2? Search(GameObject o, Collider2D col, bool reachOnly)
    {
        var router = new FrontmostTapRouter();
        bool Reaches(Vec2 p) => col.ContainsWorld(p) && (!reachOnly || router.Route(o.Engine, p) == o);
        var b = col.WorldBounds;
        var centre = new Vec2((b.Left + b.Right) / 2, (b.Bottom + b.Top) / 2);
        if (Reaches(centre)) return centre;
        // Search a grid, nearest the centre first.
        Vec2? best = null; float bestD = float.MaxValue;
        const int N = 48;
        for (int y = 0; y <= N; y++)
        for (int x = 0; x <= N; x++)
        {
            var p = new Vec2(b.Left + b.Width * x / N, b.Bottom + b.Height * y / N);
            var d = (p - centre).LengthSquared;
            if (d < bestD && Reaches(p)) { best = p; bestD = d; }
        }
        return best;
    }
}
