using System.Numerics;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The 16:9 world view (17.78 x 10 world units, y up) fitted into the window without stretching;
/// the bars left over stay empty. Converts between window pixels and world units.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int Width, int Height)
{
    public const float WorldHeight = 10f;
    public const float WorldWidth = WorldHeight * 16f / 9f;

    public static Letterbox Fit(int width, int height)
    {
        float scale = MathF.Min(width / WorldWidth, height / WorldHeight);
        if (scale <= 0f) scale = 1f;
        return new Letterbox(scale, (width - WorldWidth * scale) / 2f, (height - WorldHeight * scale) / 2f, width, height);
    }

    public Vector2 ToScreen(Vec2 world) => new(OffsetX + (world.X + WorldWidth / 2f) * Scale, OffsetY + (WorldHeight / 2f - world.Y) * Scale);

    public Vec2 ToWorld(Vector2 screen) => new((screen.X - OffsetX) / Scale - WorldWidth / 2f, WorldHeight / 2f - (screen.Y - OffsetY) / Scale);
}
