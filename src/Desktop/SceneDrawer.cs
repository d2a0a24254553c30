using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Draws every visible renderer in the engine's draw order: sprites premultiplied, text with the
/// bundled font. Each frame first lists what it would draw; the run of items from the back that stayed
/// the same (a picture waiting for a tap: every layer) is composed once into a render texture and
/// copied, and only what comes after it is drawn (<see cref="StillLayers"/>): a still scene costs one
/// full-window copy, not every layer and every glyph.
/// </summary>
internal sealed unsafe class SceneDrawer(SpriteTextures textures, Fonts fonts) : IDisposable
{
    /// <summary>The colour around and behind everything, the letterbox bars included.</summary>
    public static readonly Color Background = new(24, 20, 28, 255);

    private readonly Dictionary<string, byte[]> _utf8 = new();
    private readonly List<QuadRecord> _recorded = new();
    private List<DrawItem> _items = new(256);
    private List<DrawItem> _previous = new(256);
    /// <summary>Window-size compositions kept at once: the one shown, and the openings of the last scenes.</summary>
    public const int KeptCompositions = 3;

    private readonly StillFrame _still = new(KeptCompositions);
    private readonly StillLayers _layers = new();
    private readonly CompositionSlots _slots = new(KeptCompositions);
    private int _loadsSeen = -1;

    /// <summary>Keep the frontmost item out of the composition and draw it every frame, as if it moved
    /// (measurements of a frame built from its layers; everything behind it is still copied).</summary>
    public bool KeepTopDrawn { get; set; }

    /// <summary>Frames whose back layers were copied from the composition so far.</summary>
    public long StillFrames => _still.Copies;

    /// <summary>Times the composition was drawn again.</summary>
    public long Compositions { get; private set; }

    /// <summary>While set, every textured quad of the frame is written down (the bench report's last frame).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<QuadRecord> Recorded => _recorded;

    public void Draw(Engine engine, Letterbox box)
    {
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        bool loaded = engine.Scenes.LoadCount != _loadsSeen;
        _loadsSeen = engine.Scenes.LoadCount;
        int uploads = textures.Uploads;
        Collect(engine, box);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        var plan = LayerPlan.DrawAll;
        if (_still.Fit(box, out var remade))
        {
            if (remade)
            {
                _layers.Invalidate();
                _slots.Clear();
            }
            plan = _layers.Plan(items, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous), textures.Uploads != uploads, KeepTopDrawn);
        }
        else _layers.Invalidate();
        if (plan.Compose && !Compose(items[..plan.Count], opening: loaded)) plan = LayerPlan.DrawAll;
        if (plan.Count > 0) _still.CopyToScreen(_slots.Current);
        else Raylib.ClearBackground(Background);
        Render(items[plan.Count..]);
        if (Recording) Record(items, plan.Count);
    }

    /// <summary>Makes these items the current composition: a kept one that holds exactly them, or drawn
    /// afresh (false when the driver has no texture for it).</summary>
    private bool Compose(ReadOnlySpan<DrawItem> items, bool opening)
    {
        int kept = _slots.Find(items, textures.Released);
        if (kept >= 0) _slots.Use(kept);
        else
        {
            int slot = _slots.Target(keepCurrent: false);
            if (!_still.Ready(slot))
            {
                _layers.Invalidate();
                return false;
            }
            _still.BeginDrawingInto(slot);
            Raylib.ClearBackground(Background);
            Render(items);
            _still.EndDrawingInto();
            _slots.Hold(slot, items, opening, textures.Released);
            Compositions++;
        }
        _layers.Composed(items);
        return true;
    }

    /// <summary>What this frame put on the window: the composition's copy (when used), then each quad drawn on top.</summary>
    private void Record(ReadOnlySpan<DrawItem> items, int composed)
    {
        _recorded.Clear();
        if (composed > 0)
            _recorded.Add(new QuadRecord(0, 0, _still.Width, _still.Height, 0f, _still.Width, _still.Height, _still.Width, _still.Height, "copy"));
        foreach (ref readonly var item in items[composed..]) QuadRecords.Add(_recorded, item);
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
        var faces = fonts.Get(t.Font, withHalo: t.Outline.A > 0f);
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
    }

    private static void Render(ReadOnlySpan<DrawItem> items)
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

    private static Color Straight(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static Color Premultiplied(Rgba c) => new(Byte(c.R * c.A), Byte(c.G * c.A), Byte(c.B * c.A), Byte(c.A));
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose() => _still.Dispose();
}
