namespace Tapaleta.Desktop;

/// <summary>
/// Which of the few window-size render textures holds which composition, and which one the frame
/// copies (<see cref="Current"/>). A scene's opening composition is kept while other scenes are shown,
/// so a later frame that lists exactly the same draw items (a replay, back to the menu, a revisit)
/// takes it as it is instead of composing again. The opening of the scene shown is never written over
/// by its own later changes (a region painted goes to another texture); the least recently used
/// composition gives its texture up first.
/// </summary>
internal sealed class CompositionSlots
{
    private sealed class Slot
    {
        public readonly List<DrawItem> Items = new(256);
        public bool Valid, Opening;
        public string Scene = "";
        public long Used;
        public int Released;
    }

    private readonly Slot[] _slots;
    private long _clock;

    public CompositionSlots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        _slots = new Slot[count];
        for (int i = 0; i < count; i++) _slots[i] = new Slot();
    }

    public int Count => _slots.Length;

    /// <summary>The slot the frame copies its back layers from.</summary>
    public int Current { get; private set; }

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

    /// <summary>The textures were lost or remade (a new window size): nothing is held.</summary>
    public void Clear()
    {
        foreach (var s in _slots) s.Valid = false;
    }

    /// <summary>How many items from the back two draw lists share (the drawer's name for it, until it says <see cref="DrawItem.CommonPrefix"/>).</summary>
    public static int CommonPrefix(ReadOnlySpan<DrawItem> a, ReadOnlySpan<DrawItem> b) => DrawItem.CommonPrefix(a, b);
}
