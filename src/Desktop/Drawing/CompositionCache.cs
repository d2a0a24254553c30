using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// The compositions kept at once, each a render texture the size of the window with the draw items
/// composed into it; the current one is copied to the screen with blending off as the back of each
/// frame. A scene's opening composition is kept while other scenes are shown, so a later frame that lists
/// exactly the same draw items (a replay, back to the menu, a revisit) takes it as it is instead of
/// composing again. The opening of the scene shown is never written over by its own later changes (a
/// region painted goes to another texture); the least recently used composition gives its texture up
/// first. Each texture is made when first needed (a single scene shown never pays for the others) or
/// ahead in a quiet frame; all are dropped on a resize.
/// </summary>
internal sealed class CompositionCache : IDisposable
{
    private sealed class Slot
    {
        public RenderTexture2D Texture;
        public readonly List<DrawItem> Items = new(256);
        public bool Valid, Opening;
        public string Scene = "";
        public long Used;
        public int Released;
    }

    private readonly Slot[] _slots;
    private long _clock;
    private int _width = -1, _height = -1;
    private int _failedWidth = -1, _failedHeight = -1;

    public CompositionCache(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        _slots = new Slot[count];
        for (int i = 0; i < count; i++) _slots[i] = new Slot();
    }

    public int Count => _slots.Length;

    /// <summary>The slot the frame copies its back layers from.</summary>
    public int Current { get; private set; }

    /// <summary>Frames that took their back layers from a composition so far.</summary>
    public long Copies { get; private set; }

    /// <summary>Compositions drawn afresh so far.</summary>
    public long Compositions { get; private set; }

    public int Width => Math.Max(0, _width);
    public int Height => Math.Max(0, _height);

    /// <summary>Makes sure the textures fit the window (<paramref name="remade"/> when the size changed: every
    /// composition is lost) and the first one is there; false if the driver cannot make it.</summary>
    public bool Fit(Letterbox box, out bool remade)
    {
        remade = false;
        if (_width != box.Width || _height != box.Height)
        {
            Unload();
            (_width, _height) = (box.Width, box.Height);
            Clear();
            remade = true;
        }
        return Ready(0);
    }

    /// <summary>Makes these items the current composition: a kept one that holds exactly them, or drawn afresh
    /// (false when the driver has no texture for it). <paramref name="released"/> counts the textures released
    /// so far; an <paramref name="opening"/> is the first composition of <paramref name="scene"/>.</summary>
    public bool Compose(ReadOnlySpan<DrawItem> items, bool opening, int released, string scene)
    {
        int kept = Find(items, released);
        if (kept >= 0)
        {
            Use(kept);
            return true;
        }
        int slot = Target(keepCurrent: false);
        if (!Ready(slot)) return false;
        Raylib.BeginTextureMode(_slots[slot].Texture);
        Raylib.ClearBackground(SceneDrawer.Background);
        ItemRenderer.Render(items);
        Raylib.EndTextureMode();
        Hold(slot, items, opening, released, scene: scene);
        Compositions++;
        return true;
    }

    /// <summary>A plain copy of the current composition, blending off: it holds the back of the frame, background and all.</summary>
    public void CopyToScreen()
    {
        var t = _slots[Current].Texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored upside down.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Copies++;
    }

    /// <summary>The slot holding the longest composition that <paramref name="items"/> begin with (its
    /// length in <paramref name="count"/>), or -1. <paramref name="released"/> counts the textures
    /// released so far: after one is released a new texture may get its number, so a composition made
    /// before that matches nothing.</summary>
    public int Find(ReadOnlySpan<DrawItem> items, int released, out int count)
    {
        int best = -1;
        count = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            var held = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Items);
            if (s.Valid && s.Released == released && held.Length <= items.Length && held.Length > count && DrawItem.CommonPrefix(items, held) == held.Length)
                (best, count) = (i, held.Length);
        }
        return best;
    }

    /// <summary>The slot holding exactly <paramref name="items"/>, or -1.</summary>
    public int Find(ReadOnlySpan<DrawItem> items, int released) =>
        Find(items, released, out int count) is var slot && count == items.Length ? slot : -1;

    /// <summary>Where a new composition goes. The current slot, unless it holds a kept opening or
    /// <paramref name="keepCurrent"/> (it stays on the screen while the new one is composed): then
    /// an empty slot, else one that holds no opening, else the least recently used.</summary>
    public int Target(bool keepCurrent)
    {
        if (!keepCurrent && !(_slots[Current].Valid && _slots[Current].Opening)) return Current;
        int best = -1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (i == Current) continue;
            if (best < 0 || Rank(_slots[i]).CompareTo(Rank(_slots[best])) < 0) best = i;
        }
        return best;
    }

    // Empty first, then plain compositions, then openings; the oldest first within each.
    private static (int, long) Rank(Slot s) => (!s.Valid ? 0 : s.Opening ? 2 : 1, s.Used);

    /// <summary>The slot now holds these items (drawn into it), and is current when <paramref name="show"/>.
    /// A scene keeps one opening: an older one of the same <paramref name="scene"/> becomes a plain composition,
    /// the first to give its texture up.</summary>
    public void Hold(int slot, ReadOnlySpan<DrawItem> items, bool opening, int released, bool show = true, string scene = "")
    {
        var s = _slots[slot];
        s.Items.Clear();
        foreach (ref readonly var item in items) s.Items.Add(item);
        (s.Valid, s.Opening, s.Released, s.Used, s.Scene) = (true, opening, released, ++_clock, scene);
        if (opening)
            foreach (var other in _slots)
                if (other != s && other.Opening && other.Scene == scene) other.Opening = false;
        if (show) Current = slot;
    }

    /// <summary>Shows what a slot holds (a kept composition found again).</summary>
    public void Use(int slot)
    {
        Current = slot;
        _slots[slot].Used = ++_clock;
    }

    /// <summary>Forgets what a slot holds (composing into it started and was given up).</summary>
    public void Forget(int slot) => _slots[slot].Valid = false;

    /// <summary>Textures were released since the slots were stamped: a slot none of whose items names a texture
    /// released after its stamp (<paramref name="releasedSince"/>) is still good and stamped anew; the others
    /// hold nothing any more. A gallery of small pictures releases textures of the pictures' own sprites,
    /// and the menu's kept composition does not suffer for it.</summary>
    public void Revalidate(int released, Func<int, uint, bool> releasedSince)
    {
        foreach (var s in _slots)
        {
            if (!s.Valid || s.Released == released) continue;
            bool good = true;
            foreach (var item in s.Items)
                if (item.NamesReleased(releasedSince, s.Released))
                {
                    good = false;
                    break;
                }
            s.Valid = good;
            s.Released = released;
        }
    }

    /// <summary>Nothing is held any more (the textures were lost or remade).</summary>
    public void Clear()
    {
        foreach (var s in _slots) s.Valid = false;
    }

    /// <summary>Makes a slot's texture the first time it is needed at this size; false if the driver cannot.</summary>
    private bool Ready(int slot)
    {
        if (_slots[slot].Texture.Id != 0) return true;
        // A driver that could not make one at this size is not asked again every frame.
        if (_failedWidth == _width && _failedHeight == _height) return false;
        _slots[slot].Texture = ColourOnly(_width, _height);
        if (_slots[slot].Texture.Id == 0)
        {
            (_failedWidth, _failedHeight) = (_width, _height);
            return false;
        }
        Raylib.SetTextureFilter(_slots[slot].Texture.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>Makes every slot's texture now, each cleared once: a driver may take milliseconds to make one
    /// and to touch its memory the first time, which a scene change should not wait for. Called in a quiet
    /// frame, one slot a call; false once all are there.</summary>
    public bool MakeOneAhead()
    {
        if (_width <= 0 || _failedWidth == _width && _failedHeight == _height) return false;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Texture.Id != 0) continue;
            if (!Ready(i)) return false;
            Raylib.BeginTextureMode(_slots[i].Texture);
            Raylib.ClearBackground(SceneDrawer.Background);
            Raylib.EndTextureMode();
            return true;
        }
        return false;
    }

    /// <summary>A render texture with a colour attachment and no depth buffer: sprites and text are drawn in
    /// order and never depth-tested, so a depth buffer would be memory the size of the window for nothing.</summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    private void Unload()
    {
        foreach (var s in _slots)
        {
            if (s.Texture.Id != 0) Raylib.UnloadRenderTexture(s.Texture);
            s.Texture = default;
        }
    }

    public void Dispose()
    {
        Unload();
        (_width, _height) = (-1, -1);
    }
}
