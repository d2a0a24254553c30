using System.Numerics;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The ring round the focused target: thick, a bright yellow band inside a dark one so it shows on light
/// paper and on dark art alike, a little outside the target's visible part, breathing softly (its width
/// and brightness pulse about once a second). Round buttons get a circle, everything else a rounded box.
/// </summary>
internal static class FocusRing
{
    private static readonly Color Dark = new(27, 16, 53, 255);
    private const float Margin = 0.12f;     // world units outside the target
    private const float Band = 0.17f;       // the yellow band's width, world units
    private const float Edge = 0.07f;       // the dark edge on each side of it
    private const float PulseSeconds = 1.1f;

    public static void Draw(Letterbox box, FocusTarget target, double seconds)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(seconds * 2 * Math.PI / PulseSeconds));
        float s = box.Scale;
        float band = MathF.Max(5f, (Band + 0.03f * pulse) * s);
        float edge = MathF.Max(2f, Edge * s);
        var bright = new Color((byte)255, (byte)(196 + 44 * pulse), (byte)(90 * pulse), (byte)255); // warm to light yellow
        var a = target.Area;
        var topLeft = box.ToScreen(new Vec2(a.Left - Margin, a.Top + Margin));
        var bottomRight = box.ToScreen(new Vec2(a.Right + Margin, a.Bottom - Margin));
        if (target.Round)
        {
            var c = (topLeft + bottomRight) / 2;
            float r = MathF.Max(bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y) / 2;
            Raylib.DrawRing(c, r - edge, r + band + edge, 0f, 360f, 72, Dark);
            Raylib.DrawRing(c, r, r + band, 0f, 360f, 72, bright);
            return;
        }
        // A target that fills the view (the picture in its browse state) keeps its whole ring on the screen.
        var viewTopLeft = box.ToScreen(new Vec2(-Letterbox.WorldWidth / 2, Letterbox.WorldHeight / 2));
        var viewBottomRight = box.ToScreen(new Vec2(Letterbox.WorldWidth / 2, -Letterbox.WorldHeight / 2));
        float inset = band + edge;
        topLeft = Vector2.Max(topLeft, viewTopLeft + new Vector2(inset, inset));
        bottomRight = Vector2.Min(bottomRight, viewBottomRight - new Vector2(inset, inset));
        var rect = new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        float roundness = MathF.Min(1f, 0.6f * s / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        // Drawn outward from the rectangle's edge: the dark band first, wider, then the bright one on it.
        Raylib.DrawRectangleRoundedLinesEx(Grow(rect, -edge), roundness, 12, band + 2 * edge, Dark);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, band, bright);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
