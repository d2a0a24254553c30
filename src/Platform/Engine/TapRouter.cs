namespace Tapaleta.Platform;

/// <summary>Decides which object a press at a world point taps.</summary>
public interface ITapRouter
{
    GameObject? Route(Engine engine, Vec2 point);
}

/// <summary>The frontmost active object whose live 2D collider holds the point (front = drawn last).</summary>
public sealed class FrontmostTapRouter : ITapRouter
{
    public GameObject? Route(Engine engine, Vec2 point)
    {
        var order = engine.ColliderOrder;
        for (int i = order.Length - 1; i >= 0; i--)
        {
            var o = order[i];
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            if (HitsAnyCollider(o, point)) return o;
        }
        return null;
    }

    internal static bool HitsAnyCollider(GameObject o, Vec2 point)
    {
        var components = o.Components;
        // The world transform walks the parents: worked out once per object, not twice per collider.
        Affine? world = null;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider2D col || col.IsDestroyed) continue;
            var t = world ??= o.WorldTransform;
            if (!col.BoundsUnder(t).Contains(point)) continue;
            if (col.ContainsUnder(t, point)) return true;
        }
        return false;
    }

    /// <summary>Could a collider of the object hold a point of this rectangle? (Bounds only: a quick, exact rejection.)</summary>
    internal static bool BoundsOverlap(GameObject o, WorldRect area)
    {
        var components = o.Components;
        Affine? world = null;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider2D col || col.IsDestroyed) continue;
            var b = col.BoundsUnder(world ??= o.WorldTransform);
            if (b.Left <= area.Right && b.Right >= area.Left && b.Bottom <= area.Top && b.Top >= area.Bottom) return true;
        }
        return false;
    }
}
