namespace Tapaleta.Platform;

public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Arrow keys, the D-pad and the stick: the nearest target in that direction, not the next in a list.
/// A target counts as lying in the direction when it is further that way than sideways off it (a 90°
/// cone); the nearest by distance along the direction plus twice the distance sideways wins. When
/// nothing lies in the cone, anything further that way will do, scored the same.
/// </summary>
public static class SpatialMove
{
    public static FocusTarget? From(FocusTarget current, FocusDirection direction, IReadOnlyList<FocusTarget> targets)
    {
        var d = Unit(direction);
        FocusTarget? best = null, loose = null;
        float bestScore = float.MaxValue, looseScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t.SameAs(current)) continue;
            var v = t.Point - current.Point;
            float along = v.X * d.X + v.Y * d.Y;
            float aside = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (along <= 0.05f) continue;
            float score = along + 2f * aside;
            if (aside <= along) { if (score < bestScore) { bestScore = score; best = t; } }
            else if (score < looseScore) { looseScore = score; loose = t; }
        }
        return best ?? loose;
    }

    public static Vec2 Unit(FocusDirection direction) => direction switch
    {
        FocusDirection.Up => new Vec2(0, 1),
        FocusDirection.Down => new Vec2(0, -1),
        FocusDirection.Left => new Vec2(-1, 0),
        _ => new Vec2(1, 0),
    };
}
