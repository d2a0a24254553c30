using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapaleta.Platform;
using static System.Runtime.InteropServices.CollectionsMarshal;

namespace Tapaleta.Desktop;

/// <summary>
/// Draws every visible renderer in the engine's draw order: sprites premultiplied, text with the
/// bundled font. Each frame first lists what it would draw; the run of items from the back that stayed
/// the same (a picture waiting for a tap: every layer) is composed once into a render texture and
/// copied, and only what comes after it is drawn (<see cref="StillLayers"/>): a still scene costs one
/// full-window copy, not every layer and every glyph; a frame that would draw exactly what the window
/// shows draws nothing (<see cref="DrawOutcome.ScreenKept"/>).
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
    private int _loadsSeen = -1, _releasedSeen;

    private Func<int, uint, bool>? _releasedSince;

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

    /// <summary>Reads the input that comes while a scene change is prepared (the window's loop keeps it for the next frames).</summary>
    public Action? ReadInputMeanwhile { get; set; }

    /// <summary>The scene change the last load began (its phases and where its time went).</summary>
    public SceneChange Change { get; } = new();

    /// <summary>Draws the frame, or, when it would draw exactly what the window shows already and
    /// <paramref name="mustDraw"/> is not set, draws nothing and says so: the window goes on showing the last
    /// frame presented, and the caller need not present it again (a still screen costs nothing). A frame that
    /// loaded a scene first prepares it whole, at full speed, while the window keeps the last frame presented
    /// (<see cref="SceneChange"/>), then draws it: the new scene appears whole, in the frame that loaded it.</summary>
    public DrawOutcome Draw(Engine engine, Letterbox box, bool mustDraw = false)
    {
        fonts.NextFrame();
        bool loaded = engine.Scenes.LoadCount != _loadsSeen;
        _loadsSeen = engine.Scenes.LoadCount;
        int uploads = textures.Uploads;
        if (loaded)
        {
            _steps ??= new Steps(this);
            _steps.Set(engine, box);
            Change.Begin();
            Change.Prepare(_steps);
            _steps.Set(null, default);
            ReadInputMeanwhile?.Invoke(); // before the composing, the change's last long step
        }
        if (textures.Released != _releasedSeen)
        {
            _slots.Revalidate(textures.Released, _releasedSince ??= textures.ReleasedSince); // one delegate, not one a release
            _releasedSeen = textures.Released;
        }
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        Collect(engine, box, waitForTextures: true);
        var items = AsSpan(_items);
        bool made = textures.Uploads != uploads;
        var plan = LayerPlan.DrawAll;
        bool remade = false;
        if (_still.Fit(box, out remade))
        {
            if (remade)
            {
                _layers.Invalidate();
                _slots.Clear();
            }
            plan = _layers.Plan(items, AsSpan(_previous), made, KeepTopDrawn);
        }
        else _layers.Invalidate();
        bool sameAsShown = !loaded && !made && !remade && !plan.Compose && _shown && box.Width == _shownWidth && box.Height == _shownHeight
            && items.Length == _previous.Count && CompositionSlots.CommonPrefix(items, AsSpan(_previous)) == items.Length;
        if (sameAsShown && !mustDraw && !KeepTopDrawn) return DrawOutcome.ScreenKept;
        if (plan.Compose && !Compose(items[..plan.Count], opening: loaded, engine.Scenes.ActiveName)) plan = LayerPlan.DrawAll;
        if (plan.Count > 0) _still.CopyToScreen(_slots.Current);
        else Raylib.ClearBackground(Background);
        Render(items[plan.Count..]);
        if (Recording) Record(items, plan.Count);
        _shown = true;
        (_shownWidth, _shownHeight) = (box.Width, box.Height);
        if (loaded) Change.Shown();
        // The rasterising threads start in the second frame, among the frames that settle after the first
        // scene (starting a thread allocates); once the window has kept its size a moment, the other
        // compositions' textures are made ahead, one a frame.
        if (_framesDrawn++ == 1) textures.StartWorkers();
        if (remade) _steadySize = 0;
        else if (++_steadySize >= MakeAheadAfterFrames) _still.MakeOneAhead();
        return DrawOutcome.Drawn;
    }

    /// <summary>Frames the window keeps its size before the textures of later compositions are made.</summary>
    public const int MakeAheadAfterFrames = 10;
    private int _steadySize;
    private long _framesDrawn;
    private bool _shown;
    private int _shownWidth, _shownHeight;
    private Steps? _steps;
    private SpriteTextures Textures => textures;

    /// <summary>The scene change's steps on this drawer: the new scene listed without waiting, what it lacks
    /// rasterised on every core and uploaded whole.</summary>
    private sealed class Steps(SceneDrawer drawer) : ISceneChangeSteps
    {
        private Engine? _engine;
        private Letterbox _box;

        public void Set(Engine? engine, Letterbox box) => (_engine, _box) = (engine, box);

        public bool List()
        {
            drawer._items.Clear();
            bool complete = drawer.Collect(_engine!, _box, waitForTextures: false, out _);
            drawer._items.Clear();
            return complete;
        }

        private int _uploaded;

        /// <summary>Rasterises on every core while this thread uploads each sprite as it comes.</summary>
        public void Rasterise() => _uploaded = drawer.Textures.RasteriseAndUpload(drawer.ReadInputMeanwhile);

        public void ReadInput() => drawer.ReadInputMeanwhile?.Invoke();

        /// <summary>What is left (nothing, once <see cref="Rasterise"/> is done), and what it uploaded.</summary>
        public int Upload()
        {
            int n = _uploaded + drawer.Textures.UploadRasterised();
            _uploaded = 0;
            return n;
        }
    }

    /// <summary>Makes these items the current composition: a kept one that holds exactly them, or drawn
    /// afresh (false when the driver has no texture for it).</summary>
    private bool Compose(ReadOnlySpan<DrawItem> items, bool opening, string scene)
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
            _slots.Hold(slot, items, opening, textures.Released, scene: scene);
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
    private bool Collect(Engine engine, Letterbox box, bool waitForTextures) => Collect(engine, box, waitForTextures, out _);

    /// <summary>The draw list; <paramref name="ready"/> is how many items come before the first one left out
    /// (its texture not there yet), all of them when none is.</summary>
    private bool Collect(Engine engine, Letterbox box, bool waitForTextures, out int ready)
    {
        bool complete = true;
        ready = -1;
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
                        if (!CollectSprite(o, s, box, waitForTextures)) Missing(ref complete, ref ready);
                        break;
                    case TextRenderer t when !t.IsDestroyed && t.Text.Length > 0:
                        if (!CollectText(o, t, box, waitForTextures)) Missing(ref complete, ref ready);
                        break;
                }
            }
        }
        if (ready < 0) ready = _items.Count;
        return complete;
    }

    private void Missing(ref bool complete, ref int ready)
    {
        if (complete) ready = _items.Count;
        complete = false;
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

/// <summary>What <see cref="SceneDrawer.Draw"/> did: drew a frame (to be presented), or left the screen as it is
/// (the frame would have drawn exactly what the window shows).</summary>
internal enum DrawOutcome { Drawn, ScreenKept }
