using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>Draws draw items as they were listed: sprites premultiplied, texts unpremultiplied, each text's
/// halo (or, for a font without one, eight offset copies) under its glyphs.</summary>
internal static unsafe class ItemRenderer
{
    public static void Render(ReadOnlySpan<DrawItem> items)
    {
        // Sprites are premultiplied and text is not: the blend mode changes only where the kind does.
        bool? premultiplied = null;
        foreach (ref readonly var item in items)
        {
            bool isSprite = item.IsSprite;
            if (premultiplied != isSprite)
            {
                if (premultiplied == true) Raylib.EndBlendMode();
                if (isSprite) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                premultiplied = isSprite;
            }
            if (isSprite) Raylib.DrawTexturePro(item.Texture, item.Source, item.Dest, item.Origin, item.Rotation, item.Tint);
            else DrawText(item);
        }
        if (premultiplied == true) Raylib.EndBlendMode();
    }

    private static void DrawText(in DrawItem item)
    {
        fixed (byte* p = item.Text)
        {
            var text = (sbyte*)p;
            if (item.OutlineRadius > 0f && item.Halo.Texture.Id != 0)
                Raylib.DrawTextEx(item.Halo, text, item.Position, item.Size, 0f, item.Outline);
            else if (item.OutlineRadius > 0f)
            {
                // A font without a haloed atlas (Raylib's own): eight copies around the glyphs.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(item.Font, text, item.Position + new Vector2(MathF.Cos(a) * item.OutlineRadius, MathF.Sin(a) * item.OutlineRadius), item.Size, 0f, item.Outline);
                }
            }
            Raylib.DrawTextEx(item.Font, text, item.Position, item.Size, 0f, item.Tint);
        }
    }
}
