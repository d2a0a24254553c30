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

    /// <summary>A slot holding exactly <paramref name="items"/>, or -1. <paramref name="released"/> counts
    /// the textures released so far: after one is released a new texture may get its number, so a
    /// composition made before that matches nothing.</summary>
    public int Find(ReadOnlySpan<DrawItem> items, int released)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.Valid && s.Released == released && Same(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Items), items)) return i;
        }
        return -1;
    }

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

    /// <summary>The slot now holds these items (drawn into it), and is current when <paramref name="show"/>.</summary>
    public void Hold(int slot, ReadOnlySpan<DrawItem> items, bool opening, int released, bool show = true)
    {
        var s = _slots[slot];
        s.Items.Clear();
        foreach (ref readonly var item in items) s.Items.Add(item);
        (s.Valid, s.Opening, s.Released, s.Used) = (true, opening, released, ++_clock);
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

    /// <summary>The textures were lost or remade (a new window size): nothing is held.</summary>
    public void Clear()
    {
        foreach (var s in _slots) s.Valid = false;
    }

    private static bool Same(ReadOnlySpan<DrawItem> a, ReadOnlySpan<DrawItem> b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Same(b[i])) return false;
        return true;
    }
}
