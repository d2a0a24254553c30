namespace Tapaleta.Desktop.Tests;

/// <summary>
/// A frame that presents nothing (it would have drawn what the window shows) still lasts a frame at the
/// frame rate set, and none uncapped; a still screen is presented again once a second all the same, and
/// never kept when still screens are not to be kept (measurements of steady frames).
/// </summary>
public class FramePaceTests
{
    [Theory]
    [InlineData(60, 2.0, 1000.0 / 60 - 2.0)]
    [InlineData(60, 20.0, 0)]
    [InlineData(0, 0.2, 0)]
    public void A_frame_that_presents_nothing_waits_out_the_rest_of_a_frame(int framesPerSecond, double elapsedMs, double expected) =>
        Assert.Equal(expected, new FramePace(framesPerSecond).Remaining(elapsedMs), 6);

    [Theory]
    // Nothing presented yet: the first frame is drawn.
    [InlineData(true, null, 0.0, false)]
    [InlineData(true, 10.0, 10.5, true)]
    [InlineData(true, 10.0, 10.0 + FramePace.PresentEveryMs / 1000 + 0.01, false)]
    [InlineData(false, 10.0, 10.01, false)]
    public void A_still_screen_is_kept_until_a_present_is_due(bool keepStillScreens, double? presentedAt, double now, bool mayKeep)
    {
        var pace = new FramePace(60, keepStillScreens);
        if (presentedAt is { } at) pace.Presented(at);
        Assert.Equal(mayKeep, pace.MayKeepScreen(now));
    }
}
