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
    private readonly StillFrame _still = new();

    /// <summary>Copy unchanged frames from the render texture (off: every frame drawn in full, for measurements).</summary>
    public bool UseStillFrames { get; set; } = true;

    /// <summary>Frames copied from the render texture so far.</summary>
    public long StillFrames => _still.Copies;

    /// <summary>While set, every textured quad of the frame is written down (the bench report's last frame).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<QuadRecord> Recorded => _recorded;

    public void Draw(Engine engine, Letterbox box)
    {
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        int uploads = textures.Uploads;
        Collect(engine, box);
        // A texture made this frame may reuse the number of one just dropped: never a still frame.
        bool uploaded = textures.Uploads != uploads;
        if (Recording)
        {
            _recorded.Clear();
            foreach (var item in _items) QuadRecords.Add(_recorded, item);
        }
        if (UseStillFrames && !uploaded && SameAsPrevious() && _still.Fit(box))
        {
            if (!_still.IsDrawn)
            {
                _still.BeginDrawingInto();
                Raylib.ClearBackground(Background);
                Render();
                _still.EndDrawingInto();
            }
            _still.CopyToScreen();
            return;
        }
        _still.Invalidate();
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

    private static Color Straight(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static Color Premultiplied(Rgba c) => new(Byte(c.R * c.A), Byte(c.G * c.A), Byte(c.B * c.A), Byte(c.A));
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose() => _still.Dispose();
}
