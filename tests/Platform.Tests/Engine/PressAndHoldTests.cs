using Tapaleta.Platform;

namespace Tapaleta.Platform.Tests;

public sealed class PressAndHoldTests
{
    /// <summary>Frames of 1/60 s held after the press, a release after that many frames (or none), and whether the gate opens.</summary>
    public static TheoryData<int, int?, bool> Holds() => new()
    {
        { 1, null, false },    // a tap's worth
        { 119, null, false },  // just short of two seconds
        { 121, null, true },
        { 200, 60, false },    // let go after a second: starts again from nothing
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_gate_opens_once_after_two_seconds_of_holding(int frames, int? releaseAfter, bool opens)
    {
        var gate = new PressAndHold(PressAndHold.ParentalSeconds);
        gate.Press();
        int opened = 0;
        for (int i = 1; i <= frames; i++)
        {
            if (i == releaseAfter) gate.Release();
            if (gate.Hold(1f / 60f)) opened++;
        }
        Assert.Equal(opens ? 1 : 0, opened);
        // Opened or let go, nothing is held any more; otherwise the hold goes on.
        Assert.Equal(opens || releaseAfter is not null ? -1f : frames / 60f, gate.HeldSeconds, 3);
    }

    [Fact]
    public void Progress_runs_from_nothing_to_full_while_held()
    {
        var gate = new PressAndHold(2f);
        Assert.Equal(0f, gate.Progress);
        gate.Press();
        gate.Hold(0.5f);
        Assert.Equal(0.25f, gate.Progress, 3);
        gate.Hold(1.0f);
        Assert.Equal(0.75f, gate.Progress, 3);
        Assert.False(gate.Hold(0.4f));
        Assert.True(gate.Hold(0.2f));
        Assert.Equal(0f, gate.Progress); // used up: the next hold starts with a new press
        Assert.False(gate.Hold(5f));
    }
}
