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
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider2D col || col.IsDestroyed) continue;
            if (!col.WorldBounds.Contains(point)) continue;
            if (col.ContainsWorld(point)) return true;
        }
        return false;
    }
}
