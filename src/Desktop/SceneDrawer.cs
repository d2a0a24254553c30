using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>Draws every visible renderer in the engine's draw order: sprites premultiplied, text with the bundled font.</summary>
internal sealed unsafe class SceneDrawer(SpriteTextures textures, Fonts fonts)
{
    private readonly Dictionary<string, byte[]> _utf8 = new();
    private readonly List<QuadRecord> _recorded = new();

    /// <summary>While set, every textured quad drawn is written down (the bench report's last frame).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<QuadRecord> Recorded => _recorded;

    public void Draw(Engine engine, Letterbox box)
    {
        if (Recording) _recorded.Clear();
        var order = engine.DrawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var o = order[i];
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case SpriteRenderer { Sprite: not null } s when !s.IsDestroyed: DrawSprite(o, s, box); break;
                    case TextRenderer t when !t.IsDestroyed && t.Text.Length > 0: DrawText(o, t, box); break;
                }
            }
        }
    }

    private void DrawSprite(GameObject o, SpriteRenderer s, Letterbox box)
    {
        var color = s.DrawColor;
        if (color.A <= 0f) return;
        var t = o.WorldTransform;
        var scale = t.Scale;
        var b = s.Sprite!.LocalBounds;
        float ppu = box.Scale * MathF.Max(scale.X, scale.Y);
        var texture = textures.Get(s.Sprite, ppu);
        var centreLocal = new Vec2((b.Left + b.Right) / 2f, (b.Top + b.Bottom) / 2f);
        var centre = box.ToScreen(t.Apply(centreLocal));
        float w = b.Width * scale.X * box.Scale, h = b.Height * scale.Y * box.Scale;
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        var dst = new Rectangle(centre.X, centre.Y, w, h);
        if (Recording) _recorded.Add(new QuadRecord(dst.X - w / 2f, dst.Y - h / 2f, w, h, -t.RotationDegrees, texture.Width, texture.Height, texture.Width, texture.Height, "premultiplied"));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, src, dst, new Vector2(w / 2f, h / 2f), -t.RotationDegrees, Premultiplied(color));
        Raylib.EndBlendMode();
    }

    private void DrawText(GameObject o, TextRenderer t, Letterbox box)
    {
        var font = fonts.Get(t.Font);
        float size = t.Size * box.Scale * o.WorldTransform.Scale.Y;
        if (!_utf8.TryGetValue(t.Text, out var bytes))
        {
            bytes = Encoding.UTF8.GetBytes(t.Text + "\0");
            _utf8[t.Text] = bytes;
        }
        fixed (byte* p = bytes)
        {
            var text = (sbyte*)p;
            var measure = Raylib.MeasureTextEx(font, text, size, 0f);
            var anchor = box.ToScreen(o.Position.XY);
            float x = t.Align switch
            {
                TextAlign.Left => anchor.X,
                TextAlign.Right => anchor.X - measure.X,
                _ => anchor.X - measure.X / 2f,
            };
            var pos = new Vector2(x, anchor.Y - measure.Y / 2f);
            if (t.Outline.A > 0f)
            {
                float r = MathF.Max(1f, size * 0.06f);
                var oc = Straight(t.Outline);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var at = pos + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    if (Recording) RecordGlyphs(font, t.Text, at, size);
                    Raylib.DrawTextEx(font, text, at, size, 0f, oc);
                }
            }
            if (Recording) RecordGlyphs(font, t.Text, pos, size);
            Raylib.DrawTextEx(font, text, pos, size, 0f, Straight(t.DrawColor));
        }
    }

    /// <summary>The glyph quads DrawTextEx draws for a text: one per visible character, from the font's atlas.</summary>
    private void RecordGlyphs(Font font, string text, Vector2 pos, float size)
    {
        float scale = size / font.BaseSize, x = pos.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            if (rune.Value != ' ')
                _recorded.Add(new QuadRecord(x + (info.OffsetX - font.GlyphPadding) * scale, pos.Y + (info.OffsetY - font.GlyphPadding) * scale,
                    (rec.Width + 2 * font.GlyphPadding) * scale, (rec.Height + 2 * font.GlyphPadding) * scale, 0f,
                    font.Texture.Width, font.Texture.Height, rec.Width + 2 * font.GlyphPadding, rec.Height + 2 * font.GlyphPadding, "alpha"));
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
        }
    }

    private static Color Straight(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static Color Premultiplied(Rgba c) => new(Byte(c.R * c.A), Byte(c.G * c.A), Byte(c.B * c.A), Byte(c.A));
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
