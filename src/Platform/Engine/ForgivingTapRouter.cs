namespace Tapaleta.Platform;

/// <summary>
/// Taps for small fingers. A press on a collider goes to the frontmost one, as always. A press that
/// lands on no collider is given to the nearest active collider within <see cref="Radius"/>, so thin
/// parts and the gaps along outline strokes still work, unless it lands on a tintable shape that has
/// no collider left (a region already finished): such a press stays there and does nothing.
/// </summary>
public sealed class ForgivingTapRouter : ITapRouter
{
    private const int Rings = 4;
    private const int Directions = 16;
    private static readonly Vec2[] Unit = Enumerable.Range(0, Directions)
        .Select(i => new Vec2(MathF.Cos(i * 2 * MathF.PI / Directions), MathF.Sin(i * 2 * MathF.PI / Directions))).ToArray();

    private readonly FrontmostTapRouter _direct = new();

    /// <summary>How far a press may be from its target, in world units (about 4 mm on screen).</summary>
    public float Radius { get; set; } = 0.3f;

    public GameObject? Route(Engine engine, Vec2 point)
    {
        var hit = _direct.Route(engine, point);
        if (hit is not null || Radius <= 0f) return hit;
        if (OnFinishedShape(engine, point)) return null;
        // Only objects whose collider bounds reach the searched square (a hair wider) can hold a ring
        // point: found once, in collider order, instead of walking every collider for each point.
        float reach = Radius + 1e-3f;
        CollectNear(engine, new WorldRect(point.X - reach, point.Y - reach, point.X + reach, point.Y + reach));
        if (_near.Count == 0) return null;
        // Widening rings around the press: the first ring that touches a collider decides; on a tie the
        // frontmost object wins, as it would for a direct hit.
        for (int ring = 1; ring <= Rings; ring++)
        {
            float r = Radius * ring / Rings;
            GameObject? best = null;
            foreach (var d in Unit)
            {
                var candidate = FrontmostNear(new Vec2(point.X + d.X * r, point.Y + d.Y * r));
                if (candidate is not null && (best is null || Front(candidate, best))) best = candidate;
            }
            if (best is not null) return best;
        }
        return null;
    }

    private readonly List<GameObject> _near = new();

    private void CollectNear(Engine engine, WorldRect area)
    {
        _near.Clear();
        foreach (var o in engine.ColliderOrder)
            if (o.IsLive && o.ActiveInHierarchy && FrontmostTapRouter.BoundsOverlap(o, area)) _near.Add(o);
    }

    /// <summary>What the frontmost router would answer at this point, asking only the objects near the press.</summary>
    private GameObject? FrontmostNear(Vec2 p)
    {
        for (int i = _near.Count - 1; i >= 0; i--)
            if (FrontmostTapRouter.HitsAnyCollider(_near[i], p)) return _near[i];
        return null;
    }

    private static bool Front(GameObject a, GameObject b) =>
        a.EffectiveOrder != b.EffectiveOrder ? a.EffectiveOrder > b.EffectiveOrder : a.HierarchyIndex > b.HierarchyIndex;

    private static bool OnFinishedShape(Engine engine, Vec2 point)
    {
        foreach (var o in engine.DrawOrder)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<SpriteRenderer>() is not { Sprite: { IsMask: true } sprite }) continue;
            if (o.GetComponent<Collider2D>() is not null) continue;
            if (sprite.ContainsLocal(o.WorldTransform.Inverse().Apply(point))) return true;
        }
        return false;
    }
}
