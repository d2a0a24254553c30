using System.Globalization;

namespace Tapaleta.Game.Core;

/// <summary>
/// What tells one picture from another: its regions "Parte1" to "ParteN", the colour number each
/// must receive and how each locks.
/// </summary>
public sealed class PictureDefinition
{
    public const int MaxRegions = 34;

    private readonly Dictionary<string, RegionEntry> _byName;

    /// <param name="regions">Region 1 first, then 2, and so on, with no gaps.</param>
    public PictureDefinition(string prefix, IReadOnlyList<RegionEntry> regions)
    {
        if (regions.Count is < 1 or > MaxRegions)
            throw new ArgumentException($"{prefix}: a picture has 1 to {MaxRegions} regions, not {regions.Count}", nameof(regions));
        _byName = new Dictionary<string, RegionEntry>(StringComparer.Ordinal);
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (r.Index != i + 1) throw new ArgumentException($"{prefix}: region {i + 1} is numbered {r.Index}", nameof(regions));
            if (r.ColourNumber is < 1 or > SwatchTable.SlotCount)
                throw new ArgumentException($"{prefix}: region {r.Index} needs colour number {r.ColourNumber}", nameof(regions));
            _byName.Add(RegionName(r.Index), r);
        }
        Prefix = prefix;
        Regions = regions;
    }

    public string Prefix { get; }
    public IReadOnlyList<RegionEntry> Regions { get; }
    public int RegionCount => Regions.Count;

    /// <summary>The object name of region K: "Parte" and K in decimal, no leading zeros.</summary>
    public static string RegionName(int index) => "Parte" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The region an object name stands for, matched exactly (case and all).</summary>
    public bool TryFind(string objectName, out RegionEntry region) => _byName.TryGetValue(objectName, out region);
}
