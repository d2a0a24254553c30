namespace Tapaleta.Desktop;

/// <summary>
/// When the start-up check gives its garbage back. Each scene's build parses SVG documents that live
/// only for that build, long enough for the collector to promote them; it then keeps the pages they
/// took, and those dead but committed pages, not what is alive, made the most memory the game ever
/// held. So the check starts from a compacted heap, and compacts again whenever the heap has grown by
/// <see cref="Allowance"/> over what the last compaction left: about ten pauses of a few milliseconds
/// in the first second, and the check's memory stays near what is alive.
/// </summary>
internal sealed class CheckGarbage(long allowance = CheckGarbage.Allowance)
{
    public const long Allowance = 4L << 20;

    private long _left;

    /// <summary>True when the managed heap's committed bytes are past what the last compaction left plus the allowance.</summary>
    public bool Due(long committed) => committed > _left + allowance;

    /// <summary>What a compaction left committed: the next one is due that much plus the allowance further.</summary>
    public void Compacted(long committed) => _left = committed;
}
