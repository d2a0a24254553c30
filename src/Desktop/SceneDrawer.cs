using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Draws every visible renderer in the engine's draw order: sprites premultiplied, text with the
/// bundled font. Each frame first lists what it would draw; when the list is the same as the last
/// frame's (a picture waiting for a tap), the frame is copied from a render texture of it instead of
/// drawn again, so a still scene costs one full-window copy, not every layer and every glyph.
/// </summary>
internal sealed unsafe class SceneDrawer(SpriteTextures textures, Fonts fonts) : IDisposable
{
    /// <summary>The colour around and behind everything, the letterbox bars included.</summary>
    public static readonly Color Background = new(24, 20, 28, 255);

    private readonly Dictionary<string, byte[]> _utf8 = new();
    private readonly List<QuadRecord> _recorded = new();
    private List<DrawItem> _items = new(256);
    private List<DrawItem> _previous = new(256);
    private RenderTexture2D _still;
    private bool _stillValid;

    /// <summary>Copy unchanged frames from the render texture (off: every frame drawn in full, for measurements).</summary>
    public bool UseStillFrames { get; set; } = true;

    /// <summary>Frames copied from the render texture so far.</summary>
    public long StillFrames { get; private set; }

    /// <summary>While set, every textured quad of the frame is written down (the bench report's last frame).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<QuadRecord> Recorded => _recorded;

    public void Draw(Engine engine, Letterbox box)
    {
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        Collect(engine, box);
        if (Recording) Record();
        if (UseStillFrames && SameAsPrevious() && ShowStill(box)) return;
        _stillValid = false;
        Raylib.ClearBackground(Background);
        Render();
    }

    /// <summary>The frame's draw list: the exact arguments of every draw call, in order.</summary>
    private void Collect(Engine engine, Letterbox box)
    {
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
                    case SpriteRenderer { Sprite: not null } s when !s.IsDestroyed: CollectSprite(o, s, box); break;
                    case TextRenderer t when !t.IsDestroyed && t.Text.Length > 0: CollectText(o, t, box); break;
                }
            }
        }
    }

    private void CollectSprite(GameObject o, SpriteRenderer s, Letterbox box)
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
        _items.Add(new DrawItem
        {
            Texture = texture,
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Dest = new Rectangle(centre.X, centre.Y, w, h),
            Origin = new Vector2(w / 2f, h / 2f),
            Rotation = -t.RotationDegrees,
            Tint = Premultiplied(color),
        });
    }

    private void CollectText(GameObject o, TextRenderer t, Letterbox box)
    {
        var font = fonts.Get(t.Font);
        float size = t.Size * box.Scale * o.WorldTransform.Scale.Y;
        if (!_utf8.TryGetValue(t.Text, out var bytes))
        {
            bytes = Encoding.UTF8.GetBytes(t.Text + "\0");
            _utf8[t.Text] = bytes;
        }
        Vector2 measure;
        fixed (byte* p = bytes) measure = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
        var anchor = box.ToScreen(o.Position.XY);
        float x = t.Align switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - measure.X,
            _ => anchor.X - measure.X / 2f,
        };
        _items.Add(new DrawItem
        {
            Font = font, Text = bytes, TextString = t.Text, Size = size,
            Position = new Vector2(x, anchor.Y - measure.Y / 2f),
            Tint = Straight(t.DrawColor),
            Outline = t.Outline.A > 0f ? Straight(t.Outline) : default,
            OutlineRadius = t.Outline.A > 0f ? MathF.Max(1f, size * 0.06f) : 0f,
        });
    }

    private void Render()
    {
        // Sprites are premultiplied and text is not: the blend mode changes only where the kind does.
        bool? premultiplied = null;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items))
        {
            bool isSprite = item.Text is null;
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
            if (item.OutlineRadius > 0f)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(item.Font, text, item.Position + new Vector2(MathF.Cos(a) * item.OutlineRadius, MathF.Sin(a) * item.OutlineRadius), item.Size, 0f, item.Outline);
                }
            }
            Raylib.DrawTextEx(item.Font, text, item.Position, item.Size, 0f, item.Tint);
        }
    }

    private bool SameAsPrevious()
    {
        if (_items.Count != _previous.Count) return false;
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous);
        for (int i = 0; i < now.Length; i++)
            if (!now[i].Same(before[i])) return false;
        return true;
    }

    /// <summary>Copies the still frame to the screen, drawing it into the render texture first if needed.</summary>
    private bool ShowStill(Letterbox box)
    {
        if (_still.Id == 0 || _still.Texture.Width != box.Width || _still.Texture.Height != box.Height)
        {
            if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
            _still = Raylib.LoadRenderTexture(box.Width, box.Height);
            if (_still.Id == 0) return false;
            Raylib.SetTextureFilter(_still.Texture, TextureFilter.Point);
            _stillValid = false;
        }
        if (!_stillValid)
        {
            Raylib.BeginTextureMode(_still);
            Raylib.ClearBackground(Background);
            Render();
            Raylib.EndTextureMode();
            _stillValid = true;
        }
        // A plain copy, blending off: the render texture holds the finished frame, background and all.
        var t = _still.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        StillFrames++;
        return true;
    }

    /// <summary>The frame's textured quads: one per sprite, one per glyph of each text pass.</summary>
    private void Record()
    {
        _recorded.Clear();
        foreach (var item in _items)
        {
            if (item.Text is null)
            {
                var d = item.Dest;
                _recorded.Add(new QuadRecord(d.X - item.Origin.X, d.Y - item.Origin.Y, d.Width, d.Height, item.Rotation,
                    item.Texture.Width, item.Texture.Height, item.Source.Width, item.Source.Height, "premultiplied"));
                continue;
            }
            int passes = item.OutlineRadius > 0f ? 9 : 1;
            for (int k = 0; k < passes; k++) RecordGlyphs(item.Font, item.TextString!, item.Position, item.Size);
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

    public void Dispose()
    {
        if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
        _still = default;
    }

    /// <summary>One draw call's arguments: a sprite quad, or a text (Text set) with its outline passes.</summary>
    private struct DrawItem
    {
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Tint;
        public Font Font;
        public byte[]? Text;
        public string? TextString;
        public Vector2 Position;
        public float Size;
        public Color Outline;
        public float OutlineRadius;

        /// <summary>Draws exactly what <paramref name="o"/> draws (a NaN anywhere counts as a change).</summary>
        public readonly bool Same(in DrawItem o) =>
            Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height
            && Same(Source, o.Source) && Same(Dest, o.Dest) && Origin == o.Origin && Rotation == o.Rotation
            && Same(Tint, o.Tint) && Font.Texture.Id == o.Font.Texture.Id && ReferenceEquals(Text, o.Text)
            && Position == o.Position && Size == o.Size && Same(Outline, o.Outline) && OutlineRadius == o.OutlineRadius;

        private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
        private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }
}
