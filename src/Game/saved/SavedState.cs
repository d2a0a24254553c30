using System.Collections.Immutable;

namespace Tapaleta.Game.Saved;

/// <summary>
/// Everything the save file holds: how many times each scene (picture or door) was finished, the
/// settings, and the colours of the pictures begun and not finished yet.
/// </summary>
public sealed record SavedState(ImmutableSortedDictionary<string, int> Finished, GameSettings Settings)
{
    public static readonly ImmutableSortedDictionary<string, RegionColours> NoColouring =
        ImmutableSortedDictionary.Create<string, RegionColours>(StringComparer.Ordinal);

    public static SavedState Fresh { get; } = new(ImmutableSortedDictionary.Create<string, int>(StringComparer.Ordinal), new GameSettings());

    /// <summary>Per scene, the colour each region a child painted shows now (a scene finished or never begun is absent).</summary>
    public ImmutableSortedDictionary<string, RegionColours> Colouring { get; init; } = NoColouring;

    public int TimesFinished(string scene) => Finished.GetValueOrDefault(scene);

    public RegionColours ColouringOf(string scene) => Colouring.GetValueOrDefault(scene) ?? RegionColours.None;
}

/// <summary>The colours a child gave a picture's regions, by region object name ("Parte3", "RedGlass"), as "#rrggbbaa".</summary>
public sealed record RegionColours(ImmutableSortedDictionary<string, string> ByRegion)
{
    public static readonly RegionColours None = new(ImmutableSortedDictionary.Create<string, string>(StringComparer.Ordinal));

    public bool IsEmpty => ByRegion.IsEmpty;

    public static RegionColours Of(IEnumerable<KeyValuePair<string, string>> colours) =>
        new(ImmutableSortedDictionary.CreateRange(StringComparer.Ordinal, colours));

    // Two sets of colours are the same when they hold the same regions in the same colours (not the same dictionary).
    public bool Equals(RegionColours? other) =>
        other is not null && ByRegion.Count == other.ByRegion.Count
        && ByRegion.All(p => other.ByRegion.TryGetValue(p.Key, out var c) && c == p.Value);

    public override int GetHashCode() => ByRegion.Count;
}
