/*
 * Feeds a sequence of focus states to FocusDucking and compares the volume returned for each.
 */
namespace Tapaleta.Platform.Tests.Frames;

public class FocusDuckingTests
{
    [Theory]
    [InlineData(new[] { false, false }, new[] { 1f, 1f })]              // never focused: not "in the background"
    [InlineData(new[] { true, false, false, true }, new[] { 1f, 0f, 0f, 1f })] // focus lost, then back
    [InlineData(new[] { false, true, false }, new[] { 1f, 1f, 0f })]
    public void Sound_is_silent_only_while_a_window_that_had_the_focus_is_in_the_background(bool[] focused, float[] volume)
    {
        // One instance serves the whole row, because the result depends on earlier focus: false
        // gives 1 before any true, but 0 after.
        var ducking = new FocusDucking();
        Assert.Equal(volume, focused.Select(ducking.Update).ToArray());
    }
}
