namespace Tapaleta.Platform;

/// <summary>A 2D collider: taps reach an object through it. Destroyed, it stops taps at the frame's end.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Does the collider cover this world point?</summary>
    public bool ContainsWorld(Vec2 world) => ContainsUnder(GameObject.WorldTransform, world);

    /// <summary><see cref="ContainsWorld"/> with the object's world transform already at hand.</summary>
    internal bool ContainsUnder(in Affine world, Vec2 point) => ContainsLocal(world.Inverse().Apply(point));

    /// <summary>A point in the object's local units.</summary>
    protected abstract bool ContainsLocal(Vec2 local);

    /// <summary>Local bounds, for quick rejection and for finding the nearest collider.</summary>
    public abstract WorldRect LocalBounds { get; }

    /// <summary>World-space axis-aligned bounds.</summary>
    public WorldRect WorldBounds => BoundsUnder(GameObject.WorldTransform);

    /// <summary><see cref="WorldBounds"/> with the object's world transform already at hand.</summary>
    internal WorldRect BoundsUnder(in Affine t)
    {
        var b = LocalBounds;
        var p1 = t.Apply(new Vec2(b.Left, b.Bottom)); var p2 = t.Apply(new Vec2(b.Right, b.Top));
        var p3 = t.Apply(new Vec2(b.Left, b.Top)); var p4 = t.Apply(new Vec2(b.Right, b.Bottom));
        return new WorldRect(MathF.Min(MathF.Min(p1.X, p2.X), MathF.Min(p3.X, p4.X)),
            MathF.Min(MathF.Min(p1.Y, p2.Y), MathF.Min(p3.Y, p4.Y)),
            MathF.Max(MathF.Max(p1.X, p2.X), MathF.Max(p3.X, p4.X)),
            MathF.Max(MathF.Max(p1.Y, p2.Y), MathF.Max(p3.Y, p4.Y)));
    }

    internal override void OnAttached() => Engine.OnColliderChanged();
    internal override void OnDetached() => Engine.OnColliderChanged();
}

public sealed class BoxCollider2D : Collider2D
{
    [SceneField] private Vec2 size = new(1f, 1f);
    [SceneField] private Vec2 offset;

    public Vec2 Size { get => size; set => size = value; }
    public Vec2 Offset { get => offset; set => offset = value; }
    public override WorldRect LocalBounds => new(offset.X - size.X / 2, offset.Y - size.Y / 2, offset.X + size.X / 2, offset.Y + size.Y / 2);
    protected override bool ContainsLocal(Vec2 local) => LocalBounds.Contains(local);
}

public sealed class CircleCollider2D : Collider2D
{
    [SceneField] private float radius = 0.5f;
    [SceneField] private Vec2 offset;

    public float Radius { get => radius; set => radius = value; }
    public Vec2 Offset { get => offset; set => offset = value; }
    public override WorldRect LocalBounds => new(offset.X - radius, offset.Y - radius, offset.X + radius, offset.Y + radius);
    protected override bool ContainsLocal(Vec2 local) => (local - offset).LengthSquared <= radius * radius;
}

/// <summary>
/// A collider shaped like the sprite on the same object (or its own sprite): a point is inside where the
/// rasterised element is at least half opaque and none of the shapes drawn in front of it
/// (<see cref="CoveredBy"/>) covers it, which is exactly the part the child sees. A layered picture
/// draws a region whole under the regions in front of it; without the covering shapes, a tap on a
/// finished front region (its collider gone) would reach the region underneath.
/// </summary>
public sealed class ShapeCollider2D : Collider2D
{
    [SceneField] private Sprite? sprite;

    /// <summary>Shapes drawn in front of this one, in this object's local units (sprites of siblings standing where it stands).</summary>
    [SceneField] private Sprite[] coveredBy = [];

    private Sprite Shape => sprite ?? GetComponent<SpriteRenderer>()?.Sprite
        ?? throw new InvalidOperationException($"{GameObject.Path}: shape collider without a sprite");

    public IReadOnlyList<Sprite> CoveredBy => coveredBy;

    public override WorldRect LocalBounds => Shape.LocalBounds;

    // Asked point by point against each covering shape's own hit mask rather than baked into a mask of
    // its own: no pixels are resampled, so a region and the ones in front of it meet exactly, with no gap
    // and no overlap, and nothing new is rasterised or kept in memory.
    protected override bool ContainsLocal(Vec2 local)
    {
        if (!Shape.ContainsLocal(local)) return false;
        foreach (var front in coveredBy)
            if (front.ContainsLocal(local)) return false;
        return true;
    }
}
