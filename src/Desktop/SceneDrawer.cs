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

    /// <summary>True while a scene loaded is being prepared and the window still shows the last frame
    /// shown: the new scene is not on the screen yet (a child cannot tap what it cannot see).</summary>
    public bool Holding => _change is not null;

    /// <summary>Draws the frame. After a scene change the last frame shown is held, as it was, while the new
    /// scene's sprites are rasterised on worker threads and uploaded and its composition drawn a share
    /// per frame; the new scene appears in the frame after the one that completed it. <paramref name="finishNow"/>
    /// does all of it in this frame (the last frame of a run: captures see the new scene). With
    /// <paramref name="keepScreen"/> a held frame draws nothing and returns false: the window goes on showing
    /// the last frame presented, and the frame is not presented (drawing the same picture again would only
    /// take the held frame's time from the preparing); otherwise the held frame is drawn again.</summary>
    public bool Draw(Engine engine, Letterbox box, bool finishNow = false, bool keepScreen = false)
    {
        _keepScreen = keepScreen && !finishNow;
        fonts.NextFrame();
        bool loaded = engine.Scenes.LoadCount != _loadsSeen;
        _loadsSeen = engine.Scenes.LoadCount;
        if (textures.Released != _releasedSeen)
        {
            _slots.Revalidate(textures.Released, _releasedSince ??= textures.ReleasedSince); // one delegate, not one a release
            if (_change is not null) Released(_change);
            _releasedSeen = textures.Released;
        }
        // Nothing to hold before the first frame, nor once the window changed size under the held frame.
        if (loaded && _shown && !finishNow && _still.Width == box.Width && _still.Height == box.Height) StartChange();
        // The frame that shows a prepared scene has just listed it whole, every texture there (a replay:
        // its first frame): the list is taken as it is rather than made a second time.
        bool listed = false;
        if (_change is not null)
        {
            if (finishNow || _still.Width != box.Width || _still.Height != box.Height || (_change.HeldStale && !_keepScreen)) GiveUpChange();
            else if (Prepare(engine, box, out listed)) return !_keepScreen;
        }
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        int uploads = textures.Uploads;
        if (listed) _items.AddRange(_previous);
        else Collect(engine, box, waitForTextures: true);
        var items = AsSpan(_items);
        var plan = LayerPlan.DrawAll;
        if (_still.Fit(box, out var remade))
        {
            if (remade)
            {
                _layers.Invalidate();
                _slots.Clear();
            }
            // The frame that shows a prepared scene has the list the frame before it had, which says nothing of what
            // stays still: the composition holds what did, and grows only once the scene's own frames say so.
            plan = _layers.Plan(items, listed ? default : AsSpan(_previous), textures.Uploads != uploads, KeepTopDrawn);
        }
        else _layers.Invalidate();
        if (plan.Compose && !Compose(items[..plan.Count], opening: loaded || _openingNext, engine.Scenes.ActiveName)) plan = LayerPlan.DrawAll;
        _openingNext = false;
        if (plan.Count > 0) _still.CopyToScreen(_slots.Current);
        else Raylib.ClearBackground(Background);
        Render(items[plan.Count..]);
        if (Recording) Record(items, plan.Count);
        // What is drawn over the composition, kept to hold this frame on the screen through a scene change.
        _held.Clear();
        foreach (ref readonly var item in items[plan.Count..]) _held.Add(item);
        _heldOverComposition = plan.Count > 0;
        _heldSlot = _slots.Current;
        _shown = true;
        // The rasterising threads start in the second frame, among the frames that settle after the first
        // scene (starting a thread allocates); once the window has kept its size a moment, the other
        // compositions' textures are made ahead, one a frame.
        if (_framesDrawn++ == 1) textures.StartWorkers();
        if (remade) _steadySize = 0;
        else if (++_steadySize >= MakeAheadAfterFrames && _change is null) _still.MakeOneAhead();
        return true;
    }

    /// <summary>This frame may leave the screen as it is while it holds the last scene (see <see cref="Draw"/>).</summary>
    private bool _keepScreen;

    /// <summary>Frames the window keeps its size before the textures of later compositions are made.</summary>
    public const int MakeAheadAfterFrames = 10;
    private int _steadySize;
    private long _framesDrawn;

    /// <summary>A scene change being prepared: the last complete draw list seen, and the composition
    /// drawn so far (of what, where, how far).</summary>
    private sealed class SceneChange(int released)
    {
        public int Released = released;
        public readonly List<DrawItem> Seen = new(256);
        public readonly List<DrawItem> Items = new(256);
        /// <summary>Last frame's items up to the first one whose texture was not there yet.</summary>
        public readonly List<DrawItem> Ready = new(256);
        public int Slot = -1;
        public ComposeCursor Drawn;
        /// <summary>The new scene was ready in an earlier frame: the next frame that finds it ready shows it. The
        /// frame that loaded it or completed its composition has done its share, and showing the scene is a
        /// frame's work of its own.</summary>
        public bool ShowNext;
        /// <summary>The held frame names a texture released since: it cannot be drawn again.</summary>
        public bool HeldStale;
        public bool Composing => Slot >= 0;
        /// <summary>Composing began before every texture was there: <see cref="Items"/> may grow, and the
        /// composition is not shown before the whole draw list has been checked against it.</summary>
        public bool Early;

        public void StopComposing(CompositionSlots slots)
        {
            if (Composing) slots.Forget(Slot);
            (Slot, Drawn, Early) = (-1, default, false);
            Items.Clear();
        }
    }

    private SceneChange? _change;
    private readonly List<DrawItem> _held = new(256);
    private bool _heldOverComposition, _shown, _openingNext;
    /// <summary>The composition the last frame shown copied: once the new scene is ready the current one is the new
    /// scene's, and a held frame drawn again before it is shown (an ad began to cover the screen) must not copy that.</summary>
    private int _heldSlot;

    /// <summary>What a held frame may take on of the new scene's uploads and composing, from the frames shown lately.</summary>
    private readonly PrepareBudget _budget = new();

    /// <summary>The frame just drawn took <paramref name="ms"/> (from its start to the end of its swap): a frame
    /// that showed the scene is what the next held frames are measured against.</summary>
    public void FrameTook(double ms, bool held)
    {
        if (!held) _budget.Shown(ms);
    }

    /// <summary>How long the frames shown lately took (the median: one slowed down does not move it).</summary>
    public double ShownFrameMs => _budget.FrameMs;

    /// <summary>Textures were released while a scene change was being prepared (a sprite moving on to a third
    /// resolution step). A held frame that is drawn again draws its items again: if one names a released
    /// texture, the change is given up and drawn at once (or, while the screen is kept as it is, once a frame
    /// must draw). The composition under way starts over if it names one.</summary>
    private void Released(SceneChange change)
    {
        int since = change.Released;
        change.Released = textures.Released;
        change.Seen.Clear();
        if (Names(_held, since))
        {
            // Not drawn again while the screen is kept as it is: only a frame that must draw it gives up.
            if (_keepScreen) change.HeldStale = true;
            else
            {
                GiveUpChange();
                return;
            }
        }
        change.Ready.Clear();
        if (change.Composing && Names(change.Items, since)) change.StopComposing(_slots);
    }

    private bool Names(List<DrawItem> items, int since)
    {
        foreach (var item in items)
            if (textures.ReleasedSince(since, item.IsSprite ? item.Texture.Id : item.Font.Texture.Id)) return true;
        return false;
    }

    private void StartChange()
    {
        if (_change is { Composing: true } old) _slots.Forget(old.Slot);
        _change = new SceneChange(textures.Released);
    }

    private void GiveUpChange()
    {
        if (_change is { Composing: true } c) _slots.Forget(c.Slot);
        _change = null;
        _openingNext = true;
    }

    /// <summary>One frame of a scene change; true when the frame holds the last scene (drawn again, or left on the
    /// screen as it is), false when it shows the new one.
    /// <paramref name="listed"/>: the new scene was shown, and this frame's draw list of it is complete.</summary>
    private bool Prepare(Engine engine, Letterbox box, out bool listed)
    {
        listed = false;
        var change = _change!;
        bool uploaded = textures.UploadFinished(_budget) > 0;
        if (textures.Released != change.Released)
        {
            // An upload pushed out a texture: the held frame may be the one that named it.
            Released(change);
            if (_change is null) return false;
        }
        // Whatever the new scene needs (an object made since, too) is asked for every frame.
        _items.Clear();
        bool complete = Collect(engine, box, waitForTextures: false, out int ready);
        textures.StartRasterising();
        listed = complete; // whichever way this frame goes on, its list is this one
        if (change.Early) ComposeFurther(change, complete, ready);
        else if (!change.Composing)
        {
            if (complete)
            {
                if (!StartComposing(change)) return Held();
                if (!change.Composing) return ShowNext(change);
            }
            else
            {
                change.Seen.Clear();
                ComposeEarly(change, ready);
            }
        }
        RememberReady(change, ready);
        // A frame either uploads or composes: both at once made frames half as long again, and the frames
        // spent waiting for the rasterising thread are the ones composing fills.
        if (!change.Composing || uploaded) return Held();
        var composing = AsSpan(change.Items);
        var to = ComposeFor(change, composing, box);
        if (!ComposeSteps.Done(composing, to) || change.Early) return Held();
        _slots.Hold(change.Slot, composing, opening: true, textures.Released, scene: engine.Scenes.ActiveName);
        _layers.Composed(composing);
        Compositions++;
        change.Slot = -1; // kept now: the slots own it
        return ShowNext(change);
    }

    /// <summary>Composes this frame's share of the new scene; returns how far the composition has got. A frame that
    /// keeps the screen as it is waits for each share to be drawn (no swap will: the shares would pile up in the
    /// driver for the frame that shows the scene) and times it, and composes on in shares while its time lasts,
    /// each sized at the slowest speed seen lately: what blending a scene's layers costs varies several times
    /// over from one part of a picture to the next. A frame that draws the held frame again composes one share.</summary>
    private ComposeCursor ComposeFor(SceneChange change, ReadOnlySpan<DrawItem> composing, Letterbox box)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        double shareMs = _budget.ComposeMs;
        while (!ComposeSteps.Done(composing, change.Drawn))
        {
            double left = shareMs - System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            if (_keepScreen && left < PrepareBudget.MinComposeMs) break;
            var to = ComposeSteps.Next(composing, change.Drawn, _budget.ComposePixels(box.Width, box.Height, left), box.Width, box.Height, out double pixels);
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            _still.BeginDrawingInto(change.Slot);
            ComposeShare(composing, change.Drawn, to, box);
            _still.EndDrawingInto();
            change.Drawn = to;
            if (!_keepScreen) break;
            GlFinish.Now();
            _budget.Composed(pixels, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return change.Drawn;
    }

    /// <summary>Draws the composition's work from <paramref name="from"/> to <paramref name="to"/>: whole items,
    /// and bands of the items cut at either end.</summary>
    private void ComposeShare(ReadOnlySpan<DrawItem> items, ComposeCursor from, ComposeCursor to, Letterbox box)
    {
        _share.Clear();
        int last = to.Rows > 0 ? to.Item : to.Item - 1;
        for (int i = from.Item; i <= last; i++)
        {
            if (i == 0)
            {
                Raylib.ClearBackground(Background);
                continue;
            }
            int r0 = i == from.Item ? from.Rows : 0, r1 = i == to.Item ? to.Rows : int.MaxValue;
            if (r0 == 0 && r1 == int.MaxValue) _share.Add(items[i - 1]);
            else
            {
                int top = ComposeSteps.Extent(items, i, box.Width, box.Height).Top;
                _share.Add(ComposeSteps.Band(items[i - 1], top + r0, r1 == int.MaxValue ? box.Height : top + r1));
            }
        }
        Render(AsSpan(_share));
    }

    private readonly List<DrawItem> _share = new(256);

    /// <summary>Decides what the new scene's composition holds once every texture it needs is there:
    /// false to wait a frame more. The scene may be moving (a button pulsing): only what stayed the same
    /// over two frames is composed, as <see cref="StillLayers"/> would, and the rest drawn on top. A kept
    /// composition the list begins with (a replay, a revisit) is taken at once.</summary>
    private bool StartComposing(SceneChange change)
    {
        var items = AsSpan(_items);
        int top = KeepTopDrawn ? items.Length - 1 : items.Length;
        if (top < StillLayers.MinItems) return true; // too little to compose: drawn as it is
        int kept = _slots.Find(items[..top], textures.Released, out int count);
        if (kept >= 0 && count >= StillLayers.MinItems)
        {
            _slots.Use(kept);
            _layers.Composed(items[..count]);
            return true;
        }
        var seen = AsSpan(change.Seen);
        if (seen.IsEmpty)
        {
            foreach (ref readonly var item in items) change.Seen.Add(item);
            return false;
        }
        int still = Math.Min(CompositionSlots.CommonPrefix(items, seen), top);
        if (still < StillLayers.MinItems) return true;
        int slot = _slots.Target(keepCurrent: true);
        if (!_still.Ready(slot)) return true;
        change.Slot = slot;
        foreach (ref readonly var item in items[..still]) change.Items.Add(item);
        return true;
    }

    private void RememberReady(SceneChange change, int ready)
    {
        change.Ready.Clear();
        foreach (ref readonly var item in AsSpan(_items)[..ready]) change.Ready.Add(item);
    }

    /// <summary>While textures are still coming, the front of the draw list whose textures are all there and
    /// that stayed the same since the last frame is composed already, so the composing and the uploads
    /// share the frames instead of following one another. (Not with the frontmost item kept out: which
    /// item that is is known only once the list is whole.)</summary>
    private void ComposeEarly(SceneChange change, int ready)
    {
        if (KeepTopDrawn) return;
        var items = AsSpan(_items)[..ready];
        int still = CompositionSlots.CommonPrefix(items, AsSpan(change.Ready));
        if (still < StillLayers.MinItems) return;
        int slot = _slots.Target(keepCurrent: true);
        if (!_still.Ready(slot)) return;
        change.Slot = slot;
        change.Early = true;
        foreach (ref readonly var item in items[..still]) change.Items.Add(item);
    }

    /// <summary>A composition begun early grows with what has become ready and stayed the same. Once the whole
    /// list is there it is checked as <see cref="StartComposing"/> would (what stayed the same over two
    /// frames); if what was composed is not the front of that, it starts over.</summary>
    private void ComposeFurther(SceneChange change, bool complete, int ready)
    {
        var items = AsSpan(_items);
        var composed = AsSpan(change.Items);
        int still;
        if (complete && change.Seen.Count > 0)
        {
            still = CompositionSlots.CommonPrefix(items, AsSpan(change.Seen));
            change.Early = false;
        }
        else
        {
            // The whole list, once seen, tells the next frame what of it stays; until then the ready front counts.
            change.Seen.Clear();
            if (complete) change.Seen.AddRange(_items);
            still = CompositionSlots.CommonPrefix(items[..ready], AsSpan(change.Ready));
        }
        if (CompositionSlots.CommonPrefix(items[..still], composed) < composed.Length)
        {
            change.StopComposing(_slots); // something composed has changed: the next frames begin again
            return;
        }
        foreach (ref readonly var item in items[composed.Length..still]) change.Items.Add(item);
    }

    private bool Held()
    {
        if (!_keepScreen) DrawHeld();
        return true;
    }

    /// <summary>The new scene is ready and is what the composition now holds. A frame that keeps the screen as
    /// it is leaves the showing to the next frame, which finds it ready again from its own draw list (an
    /// object made meanwhile, a texture it needs, is prepared first, not drawn in a hurry); a frame that
    /// must draw, or that finds it ready a second time, shows it.</summary>
    private bool ShowNext(SceneChange change)
    {
        if (!_keepScreen || change.ShowNext) return Shown();
        change.ShowNext = true;
        return true;
    }

    /// <summary>The new scene is ready: this frame draws it (its composition found by its draw list).</summary>
    private bool Shown()
    {
        _change = null;
        _openingNext = true;
        return false;
    }

    /// <summary>The last frame shown, again: its composition and what was drawn over it.</summary>
    private void DrawHeld()
    {
        if (_heldOverComposition) _still.CopyToScreen(_heldSlot);
        else Raylib.ClearBackground(Background);
        Render(AsSpan(_held));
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
