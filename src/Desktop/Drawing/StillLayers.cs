namespace Tapaleta.Desktop;

/// <summary>What a frame takes from the composition: its first <see cref="Count"/> draw items (none when 0),
/// composed again into it first when <see cref="Compose"/> is set.</summary>
internal readonly record struct LayerPlan(int Count, bool Compose)
{
    public static readonly LayerPlan DrawAll = new(0, false);
}

/// <summary>
/// Decides which of a frame's draw items come from the composition: a render texture holding the
/// longest run of items, from the back, that stayed the same from one frame to the next (paper,
/// backdrop, regions, outline, details, numbers of a picture waiting for a tap). Those cost one copy;
/// the items after them are drawn on top. Nothing is assumed about which objects the layers hold:
/// when any composed item changes (a region painted, a glow shown under the outline, an object added),
/// the composition is made again from what has stayed still.
/// </summary>
internal sealed class StillLayers
{
    /// <summary>Fewer still items than this are drawn directly: composing them would cost more than it saves.</summary>
    public const int MinItems = 2;

    private readonly List<DrawItem> _composed = new(256);
    private bool _valid;
    private bool _stableBefore = true; // the first frame is composed whole

    /// <summary>Items held by the composition (0 when it holds nothing valid).</summary>
    public int Count => _valid ? _composed.Count : 0;

    /// <summary>The plan for this frame. <paramref name="keepTopDrawn"/> keeps the frontmost item out of the
    /// composition, drawn every frame as if it moved (a full redraw, for measurements).</summary>
    public LayerPlan Plan(ReadOnlySpan<DrawItem> now, ReadOnlySpan<DrawItem> previous, bool textureMade, bool keepTopDrawn)
    {
        var plan = Decide(now, previous, textureMade, keepTopDrawn);
        _stableBefore = plan.Count > 0 && !plan.Compose;
        return plan;
    }

    private LayerPlan Decide(ReadOnlySpan<DrawItem> now, ReadOnlySpan<DrawItem> previous, bool textureMade, bool keepTopDrawn)
    {
        int top = keepTopDrawn ? now.Length - 1 : now.Length;
        // A texture made this frame may reuse the number of one just dropped: neither what is composed
        // nor what looks unchanged since the last frame can be trusted (composing afresh is safe).
        if (textureMade) _valid = false;
        int still = textureMade ? 0 : Math.Min(DrawItem.CommonPrefix(now, previous), top);
        if (_valid && _composed.Count <= top && DrawItem.CommonPrefix(now, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_composed)) == _composed.Count)
        {
            // Still valid; made again only to hold more, once more has stayed still (a balloon gone, a fade ended).
            return still > _composed.Count ? new LayerPlan(still, true) : new LayerPlan(_composed.Count, false);
        }
        _valid = false;
        // After a still frame, a change (a scene loaded, a region painted) is most likely a single one:
        // everything is composed at once, so the next frame is a copy. Should it go on changing, the
        // next frame composes only what stayed still.
        if (_stableBefore && top >= MinItems) return new LayerPlan(top, true);
        return still >= MinItems ? new LayerPlan(still, true) : LayerPlan.DrawAll;
    }

    /// <summary>The composition now holds these items (called once they are drawn into it).</summary>
    public void Composed(ReadOnlySpan<DrawItem> items)
    {
        _composed.Clear();
        foreach (ref readonly var item in items) _composed.Add(item);
        _valid = true;
    }

    /// <summary>The texture was lost or remade (a new window size): nothing is composed.</summary>
    public void Invalidate() => _valid = false;
}
