/*
 * Places 2D points by scale, then rotation, then translation; Then chains a child under its
 * parent, and Inverse maps results back.
 */
namespace Tapaleta.Platform;

/// <summary>A 2D affine transform: x' = A x + C y + Tx, y' = B x + D y + Ty.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Compose(Vec2 position, Vec2 scale, float rotationDegrees)
    {
        // Skipping the trigonometry keeps B and C exactly 0, as IsAxisAligned requires; a rotation
        // of 360 leaves a tiny sine and fails that test.
        if (rotationDegrees == 0f) return new Affine(scale.X, 0, 0, scale.Y, position.X, position.Y);
        float r = rotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
    }

    /// <summary>This transform applied after <paramref name="inner"/> (parent * child).</summary>
    public Affine Then(Affine inner) => new(
        A * inner.A + C * inner.B, B * inner.A + D * inner.B,
        A * inner.C + C * inner.D, B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx, B * inner.Tx + D * inner.Ty + Ty);

    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    public Affine Inverse()
    {
        float det = A * D - B * C;
        // A zero scale on either axis gives det 0; callers then get Identity, not an error or
        // infinities.
        if (det == 0f) return Identity;
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        return new Affine(ia, ib, ic, id, -(ia * Tx + ic * Ty), -(ib * Tx + id * Ty));
    }

    public bool IsAxisAligned => B == 0f && C == 0f;
    public float RotationDegrees => MathF.Atan2(B, A) * (180f / MathF.PI);
    /// <summary>
    /// These are column lengths, so a mirrored scale of -2 reads back as 2.
    /// </summary>
    public Vec2 Scale => new(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));
}
