using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>The textured quads a draw item puts on screen: one per sprite, one per glyph of each text pass (the halo and the fill, or eight outline copies and the fill).</summary>
internal static unsafe class QuadRecords
{
    /// <summary>What a frame put on the window: the composition's copy (when it was used: the first
    /// <paramref name="composed"/> items), then each quad drawn on top.</summary>
    public static void Frame(List<QuadRecord> into, ReadOnlySpan<DrawItem> items, int composed, int width, int height)
    {
        into.Clear();
        if (composed > 0) into.Add(new QuadRecord(0, 0, width, height, 0f, width, height, width, height, "copy"));
        foreach (ref readonly var item in items[composed..]) Add(into, item);
    }

    public static void Add(List<QuadRecord> into, in DrawItem item)
    {
        if (item.IsSprite)
        {
            var d = item.Dest;
            into.Add(new QuadRecord(d.X - item.Origin.X, d.Y - item.Origin.Y, d.Width, d.Height, item.Rotation,
                item.Texture.Width, item.Texture.Height, item.Source.Width, item.Source.Height, "premultiplied"));
            return;
        }
        int passes = item.OutlineRadius <= 0f ? 1 : item.Halo.Texture.Id != 0 ? 2 : 9;
        for (int k = 0; k < passes; k++) AddGlyphs(into, item.Font, item.TextString!, item.Position, item.Size);
    }

    /// <summary>The glyph quads DrawTextEx draws for a text, from the font's atlas.</summary>
    private static void AddGlyphs(List<QuadRecord> into, Font font, string text, Vector2 pos, float size)
    {
        float scale = size / font.BaseSize, x = pos.X;
        int pad = font.GlyphPadding;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            if (rune.Value != ' ')
                into.Add(new QuadRecord(x + (info.OffsetX - pad) * scale, pos.Y + (info.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale, 0f,
                    font.Texture.Width, font.Texture.Height, rec.Width + 2 * pad, rec.Height + 2 * pad, "alpha"));
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
        }
    }
}
