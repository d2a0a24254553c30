namespace Tapaleta.Desktop.Tests;

/// <summary>
/// A frame that presents nothing (the last frame held on the screen) still lasts a frame: at a frame rate,
/// what the display would have made it wait; uncapped, a short while (most of a shown frame, a millisecond
/// at most), so a held frame with little to do does not spin. A frame that took longer waits for nothing.
/// </summary>
public class FramePaceTests
{
    [Theory]
    // 60 frames a second: the rest of 16.7 ms, whatever the frames shown took.
    [InlineData(60, 2.0, 2.5, 1000.0 / 60 - 2.0)]
    [InlineData(60, 20.0, 2.5, 0)]
    // Uncapped: most of a shown frame, a millisecond at most.
    [InlineData(0, 0.2, 1.0, FramePace.UncappedShare * 1.0 - 0.2)]
    [InlineData(0, 0.2, 5.0, FramePace.UncappedMaxMs - 0.2)]
    [InlineData(0, 3.0, 2.0, 0)]
    // Uncapped before any frame was timed: no wait.
    [InlineData(0, 0.5, 0.0, 0)]
    public void A_frame_that_presents_nothing_waits_out_the_rest_of_a_frame(int framesPerSecond, double elapsedMs, double shownMs, double expected) =>
        Assert.Equal(expected, new FramePace(framesPerSecond).Remaining(elapsedMs, shownMs), 6);
}
