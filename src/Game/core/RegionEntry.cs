namespace Tapaleta.Game.Core;

/// <summary>How a region that has received its right colour stops taking taps.</summary>
public enum LockKind
{
    /// <summary>Every 2D collider on the region object and its active descendants goes.</summary>
    DestroyColliders,

    /// <summary>Only the first 2D collider on the region object itself goes.</summary>
    OwnCollider,
}

/// <summary>One region of a picture: its index K (flag K), the colour number it needs, its lock.</summary>
public readonly record struct RegionEntry(int Index, int ColourNumber, LockKind Lock);
