namespace Tapaleta.Platform;

/// <summary>
/// Finds what a finger could tap now, by the taps' own rules: an active, live object with a collider,
/// at a point of the visible world where its collider holds the point and no collider in front of it
/// takes the press (so a region under the browse layer, a finished region and the covered part of a
/// layered region are not there). Each target's visible part is found on a grid over its bounds.
/// </summary>
public static class TapTargets
{
    /// <summary>The part of the world on the screen.</summary>
    public static readonly WorldRect View = new(-8.89f, -5f, 8.89f, 5f);

    private const int Grid = 20;     // points a side asked of each object: its visible part
    private const int FineGrid = 56; // for an object the coarse grid missed (a thin stripe)

    /// <summary>Every target now, in reading order (rows from the top, each from the left).</summary>
    public static List<FocusTarget> Find(Engine engine)
    {
        var found = new List<FocusTarget>();
        var order = engine.ColliderOrder;
        for (int i = 0; i < order.Length; i++)
        {
            if (Locate(engine, order[i]) is { } t) found.Add(t);
        }
        found.Sort(ReadingOrder);
        return found;
    }

    /// <summary>The object as a target now, or null when nothing of it can be tapped.</summary>
    public static FocusTarget? Locate(Engine engine, GameObject o)
    {
        if (!o.IsLive || !o.ActiveInHierarchy) return null;
        var order = engine.ColliderOrder;
        int index = IndexIn(order, o);
        if (index < 0) return null;
        var world = o.WorldTransform;
        bool round = false, any = false;
        WorldRect bounds = default;
        foreach (var c in o.Components)
        {
            if (c is not Collider2D col || col.IsDestroyed) continue;
            var b = col.BoundsUnder(world);
            bounds = any ? Union(bounds, b) : b;
            round |= c is CircleCollider2D;
            any = true;
        }
        if (!any) return null;
        var area = Intersect(bounds, View);
        if (area.Width <= 0 || area.Height <= 0) return null;
        if (HiddenWhole(order, index, area)) return null;
        return Scan(order, index, o, area, Grid, round) ?? Scan(order, index, o, area, FineGrid, round);
    }

    /// <summary>Does the object's collider still take a press at this point, with nothing in front of it?</summary>
    public static bool Reaches(Engine engine, GameObject o, Vec2 point)
    {
        if (!o.IsLive || !o.ActiveInHierarchy || !View.Contains(point)) return false;
        var order = engine.ColliderOrder;
        int index = IndexIn(order, o);
        return index >= 0 && Frontmost(order, index, point);
    }

    private static FocusTarget? Scan(ReadOnlySpan<GameObject> order, int index, GameObject o, WorldRect area, int n, bool round)
    {
        float cx = (area.Left + area.Right) / 2, cy = (area.Bottom + area.Top) / 2;
        float dx = area.Width / n, dy = area.Height / n;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        Vec2 best = default;
        float bestD = float.MaxValue;
        for (int y = 0; y <= n; y++)
        for (int x = 0; x <= n; x++)
        {
            var p = new Vec2(area.Left + dx * x, area.Bottom + dy * y);
            if (!Frontmost(order, index, p)) continue;
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            bottom = MathF.Min(bottom, p.Y); top = MathF.Max(top, p.Y);
            float d = (p.X - cx) * (p.X - cx) + (p.Y - cy) * (p.Y - cy);
            if (d < bestD) { bestD = d; best = p; }
        }
        if (bestD == float.MaxValue) return null;
        // The middle of the visible part is the better press when it is itself visible (a ring's hole is not).
        var middle = new Vec2((left + right) / 2, (bottom + top) / 2);
        if (Frontmost(order, index, middle)) best = middle;
        var visible = Intersect(new WorldRect(left - dx / 2, bottom - dy / 2, right + dx / 2, top + dy / 2), area);
        return new FocusTarget(o, o.Path, best, visible, round);
    }

    /// <summary>The object at <paramref name="index"/> holds the point and none in front of it does.</summary>
    private static bool Frontmost(ReadOnlySpan<GameObject> order, int index, Vec2 p)
    {
        if (!FrontmostTapRouter.HitsAnyCollider(order[index], p)) return false;
        for (int i = order.Length - 1; i > index; i--)
        {
            var f = order[i];
            if (!f.IsLive || !f.ActiveInHierarchy) continue;
            if (FrontmostTapRouter.HitsAnyCollider(f, p)) return false;
        }
        return true;
    }

    /// <summary>A box in front covers the whole area (the browse layer over a picture's regions): nothing to search.</summary>
    private static bool HiddenWhole(ReadOnlySpan<GameObject> order, int index, WorldRect area)
    {
        for (int i = order.Length - 1; i > index; i--)
        {
            var f = order[i];
            if (!f.IsLive || !f.ActiveInHierarchy) continue;
            var world = f.WorldTransform;
            foreach (var c in f.Components)
            {
                if (c is not BoxCollider2D box || box.IsDestroyed || !world.IsAxisAligned) continue;
                var b = box.BoundsUnder(world);
                if (b.Left <= area.Left && b.Right >= area.Right && b.Bottom <= area.Bottom && b.Top >= area.Top) return true;
            }
        }
        return false;
    }

    /// <summary>Rows from the top (targets whose points lie within half a unit of a row's first share it), each from the left.</summary>
    private static int ReadingOrder(FocusTarget a, FocusTarget b)
    {
        float ra = MathF.Round((View.Top - a.Point.Y) / RowHeight), rb = MathF.Round((View.Top - b.Point.Y) / RowHeight);
        return ra != rb ? ra.CompareTo(rb) : a.Point.X.CompareTo(b.Point.X);
    }

    private const float RowHeight = 1f;

    private static int IndexIn(ReadOnlySpan<GameObject> order, GameObject o)
    {
        for (int i = 0; i < order.Length; i++)
            if (ReferenceEquals(order[i], o)) return i;
        return -1;
    }

    private static WorldRect Union(WorldRect a, WorldRect b) =>
        new(MathF.Min(a.Left, b.Left), MathF.Min(a.Bottom, b.Bottom), MathF.Max(a.Right, b.Right), MathF.Max(a.Top, b.Top));

    private static WorldRect Intersect(WorldRect a, WorldRect b) =>
        new(MathF.Max(a.Left, b.Left), MathF.Max(a.Bottom, b.Bottom), MathF.Min(a.Right, b.Right), MathF.Min(a.Top, b.Top));
}
