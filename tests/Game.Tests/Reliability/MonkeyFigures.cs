/*
 * Keeps the tallies of one random session as plain mutable fields and formats them as a single
 * line, which MonkeyTests prints and also uses as a failure message.
 */
namespace Tapaleta.Game.Tests.Reliability;

/// <summary>What the monkey did, for the test's output and for checks that it really did it.</summary>
internal sealed class MonkeyFigures
{
    public int Actions, Presses, Holds, Drags, TwoFingerPresses, ColliderPresses, OverlayPresses;
    /// <summary>
    /// MonkeyTests expects RefusedJumps to equal the number of warnings logged, so it must rise
    /// once per refused request.
    /// </summary>
    public int SceneJumps, RefusedJumps;
    public int ColouringRuns, Completions, OptionsTaps;
    public int AdsShown, AdsClosedByChild, AdsLeftOpen, ParentalHolds;
    public readonly Dictionary<AdMode, int> ColouringRunsByAdMode = new();

    /// <summary>
    /// Modes are sorted by key, so the line does not depend on which was coloured first.
    /// </summary>
    public override string ToString() =>
        $"actions {Actions}: presses {Presses} (holds {Holds}, drags {Drags}, two-finger {TwoFingerPresses}, on colliders {ColliderPresses}, on the ad {OverlayPresses}); " +
        $"scene jumps {SceneJumps} (refused on purpose {RefusedJumps}); colouring runs {ColouringRuns} " +
        $"({string.Join(", ", ColouringRunsByAdMode.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}), completions {Completions}, " +
        $"options taps {OptionsTaps}; ads shown {AdsShown}, closed by the child {AdsClosedByChild}, left open {AdsLeftOpen}, parental holds {ParentalHolds}";
}
