namespace Tapaleta.Platform;

/// <summary>A world position in world units (y up).</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0f, 0f, 0f);
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public Vec2 XY => new(X, Y);
}

/// <summary>A 2D point or size in world units.</summary>
public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0f, 0f);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public float LengthSquared => X * X + Y * Y;
}

/// <summary>An axis-aligned rectangle in world units (y up: Bottom &lt; Top).</summary>
public readonly record struct WorldRect(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;
    public float Height => Top - Bottom;
    public bool Contains(Vec2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
    public WorldRect Offset(Vec2 d) => new(Left + d.X, Bottom + d.Y, Right + d.X, Top + d.Y);
}
