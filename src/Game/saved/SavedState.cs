using System.Collections.Immutable;

namespace Tapaleta.Game.Saved;

/// <summary>Everything the save file holds: how many times each scene (picture or door) was finished, and the settings.</summary>
public sealed record SavedState(ImmutableSortedDictionary<string, int> Finished, GameSettings Settings)
{
    public static SavedState Fresh { get; } = new(ImmutableSortedDictionary.Create<string, int>(StringComparer.Ordinal), new GameSettings());

    public int TimesFinished(string scene) => Finished.GetValueOrDefault(scene);
}
