using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapaleta.Platform;
using static System.Runtime.InteropServices.CollectionsMarshal;

namespace Tapaleta.Desktop;

/// <summary>
/// The frame's draw list: the exact arguments of every draw call, in the engine's draw order (sprites
/// premultiplied, at the texture of their size on the screen; texts with their font, halo and place),
/// and the list of the frame before, which the composition is judged against.
/// </summary>
internal sealed unsafe class DrawList(SpriteTextures textures, Fonts fonts)
{
    private readonly Dictionary<string, byte[]> _utf8 = new();
    private List<DrawItem> _items = new(256);
    private List<DrawItem> _previous = new(256);

    /// <summary>This frame's items (once <see cref="Collect"/> has listed them).</summary>
    public ReadOnlySpan<DrawItem> Items => AsSpan(_items);

    /// <summary>The items of the frame before.</summary>
    public ReadOnlySpan<DrawItem> Previous => AsSpan(_previous);

    /// <summary>Lists what the engine draws now: the last frame's list becomes <see cref="Previous"/>. Every
    /// texture is waited for (made now when it is not there).</summary>
    public void Collect(Engine engine, Letterbox box)
    {
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        Collect(engine, box, waitForTextures: true);
    }

    /// <summary>Lists what the engine would draw only to ask for every texture it lacks, without waiting; true
    /// when every one was there. What it lists is not kept: the list the next frame is judged against
    /// goes with it (a frame that loaded a scene is compared with nothing).</summary>
    public bool AskAhead(Engine engine, Letterbox box)
    {
        _items.Clear();
        bool complete = Collect(engine, box, waitForTextures: false);
        _items.Clear();
        return complete;
    }

    /// <summary>Adds every visible renderer's item; false when one was left out (its texture not there yet, and
    /// not waited for).</summary>
    private bool Collect(Engine engine, Letterbox box, bool waitForTextures)
    {
        bool complete = true;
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
                    case SpriteRenderer { Sprite: not null } s when !s.IsDestroyed:
                        complete &= CollectSprite(o, s, box, waitForTextures);
                        break;
                    case TextRenderer t when !t.IsDestroyed && t.Text.Length > 0:
                        complete &= CollectText(o, t, box, waitForTextures);
                        break;
                }
            }
        }
        return complete;
    }

    /// <summary>Adds a sprite's quad; false when its texture is not there yet (asked for, not waited for).</summary>
    private bool CollectSprite(GameObject o, SpriteRenderer s, Letterbox box, bool waitForTexture)
    {
        var color = s.DrawColor;
        if (color.A <= 0f) return true;
        var t = o.WorldTransform;
        var scale = t.Scale;
        var b = s.Sprite!.LocalBounds;
        float ppu = box.Scale * MathF.Max(scale.X, scale.Y);
        Texture2D texture;
        if (waitForTexture) texture = textures.Get(s.Sprite, ppu);
        else if (!textures.TryGet(s.Sprite, ppu, out texture)) return false;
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
        return true;
    }

    /// <summary>Adds a text; false when its font's halo is not there yet (being made, not waited for).</summary>
    private bool CollectText(GameObject o, TextRenderer t, Letterbox box, bool waitForFont)
    {
        FontFaces faces;
        if (waitForFont) faces = fonts.Get(t.Font, withHalo: t.Outline.A > 0f);
        else if (!fonts.TryGet(t.Font, withHalo: t.Outline.A > 0f, out faces)) return false;
        var font = faces.Fill;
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
            Font = font, Halo = t.Outline.A > 0f ? faces.Halo : default, Text = bytes, TextString = t.Text, Size = size,
            Position = new Vector2(x, anchor.Y - measure.Y / 2f),
            Tint = Straight(t.DrawColor),
            Outline = t.Outline.A > 0f ? Straight(t.Outline) : default,
            OutlineRadius = t.Outline.A > 0f ? MathF.Max(1f, size * Fonts.OutlineShare) : 0f,
        });
        return true;
    }

    private static Color Straight(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static Color Premultiplied(Rgba c) => new(Byte(c.R * c.A), Byte(c.G * c.A), Byte(c.B * c.A), Byte(c.A));
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
