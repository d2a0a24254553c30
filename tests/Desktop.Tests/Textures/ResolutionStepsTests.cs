namespace Tapaleta.Desktop.Tests;

public class ResolutionStepsTests
{
    /// <summary>
    /// Steps asked for in turn; for each, whether it had to be made, and which steps were let go.
    /// "made:dropped" per ask, dropped as a list of steps ("-" for none).
    /// </summary>
    [Theory]
    [InlineData("5", "made:-")]
    [InlineData("5 5 5", "made:- kept kept")]
    // A button pulsing across a boundary: both steps stay after the first beat.
    [InlineData("5 6 5 6 5", "made:- made:- kept kept kept")]
    // A window resized through many sizes: never more than the shown step and a neighbour.
    [InlineData("5 6 7 8", "made:- made:- made:5 made:6")]
    // Far jumps keep nothing of where the window was.
    [InlineData("5 9 2", "made:- made:5 made:9")]
    [InlineData("5 6 12", "made:- made:- made:5,6")]
    // Back to a neighbour that was let go: made again.
    [InlineData("5 6 7 5", "made:- made:- made:5 made:6,7")]
    public void Keeps_the_step_shown_and_a_neighbouring_one(string asks, string expected)
    {
        var steps = new ResolutionSteps<int>();
        var results = new List<string>();
        Span<int> dropped = stackalloc int[2];
        foreach (var step in asks.Split(' ').Select(int.Parse))
        {
            // The value kept is the step itself, so what comes back names the step it was made for.
            if (steps.TryGet(step, out var kept))
            {
                Assert.Equal(step, kept);
                results.Add("kept");
                continue;
            }
            int n = steps.Put(step, step, dropped);
            results.Add("made:" + (n == 0 ? "-" : string.Join(",", dropped[..n].ToArray().Order())));
            Assert.InRange(steps.Count, 1, 2);
            Assert.Equal(step, steps[0]);
        }
        Assert.Equal(expected, string.Join(' ', results));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(72f, 25)]           // 2^(25/4) = 76.1, the first step at or above 72
    [InlineData(76.1f, 25)]
    [InlineData(76.2f, 26)]
    [InlineData(0.2f, 0)]           // below one pixel per unit: one
    public void A_step_is_a_quarter_of_a_doubling_at_or_above_the_size_on_screen(float pixelsPerUnit, int step)
    {
        Assert.Equal(step, SpriteTextures.StepOf(pixelsPerUnit));
    }
}
