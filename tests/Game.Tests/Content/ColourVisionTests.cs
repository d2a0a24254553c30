/*
 * Checks the colour measure in two stages: Difference alone against known results to four
 * decimals, then Seen and Difference together on an orange, a green and a grey.
 */
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Content;

/// <summary>The colour measure the palette test relies on.</summary>
public sealed class ColourVisionTests
{
    // Pairs and results of the CIEDE2000 reference data (Sharma, Wu and Dalal, 2005).
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void Difference_matches_the_reference_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColourVision.Difference(new Lab(l1, a1, b1), new Lab(l2, a2, b2)), 4);

    /// <summary>
    /// Tritanopia is left out because the claim concerns red-green blindness only.
    /// </summary>
    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void Red_green_blindness_brings_an_orange_and_a_green_close_while_greys_stay(Vision vision)
    {
        Rgba.TryParseHex("#ff8c1a", out var orange);
        Rgba.TryParseHex("#34a853", out var green);
        Rgba.TryParseHex("#808080", out var grey);
        double normal = ColourVision.Difference(ColourVision.Seen(orange, Vision.Normal), ColourVision.Seen(green, Vision.Normal));
        double simulated = ColourVision.Difference(ColourVision.Seen(orange, vision), ColourVision.Seen(green, vision));
        // Asks for a clear drop, to under a third of the normal distance, so a matrix applied
        // wrongly or not at all fails.
        Assert.True(simulated < normal / 3, $"normal {normal:0.0}, {vision} {simulated:0.0}");
        // Compared to one decimal, since the matrix rows add up to 1 only approximately and a grey
        // may shift by a trace.
        Assert.Equal(0, ColourVision.Difference(ColourVision.Seen(grey, Vision.Normal), ColourVision.Seen(grey, vision)), 1);
    }
}
