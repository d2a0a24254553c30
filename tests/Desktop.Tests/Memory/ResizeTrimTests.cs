/*
 * Checks in which frames ResizeTrim says a trim is due, given the window's size once a frame.
 * FramesDue lists those frames, counted from 1, so an expected list of one entry also shows that
 * no second trim follows.
 */
namespace Tapaleta.Desktop.Tests;

public class ResizeTrimTests
{
    private static List<int> FramesDue(ResizeTrim trim, IEnumerable<(int W, int H)> sizes)
    {
        var due = new List<int>();
        int frame = 0;
        foreach (var (w, h) in sizes)
        {
            frame++;
            if (trim.Due(w, h)) due.Add(frame);
        }
        return due;
    }

    private static IEnumerable<(int, int)> Repeat(int w, int h, int frames) => Enumerable.Repeat((w, h), frames);

    [Fact]
    public void A_window_that_keeps_its_first_size_is_never_trimmed()
    {
        Assert.Empty(FramesDue(new ResizeTrim(), Repeat(1280, 720, 500)));
    }

    [Fact]
    public void A_resize_is_trimmed_once_when_the_size_has_held_for_the_settling_frames()
    {
        var sizes = Repeat(1280, 720, 10).Concat(Repeat(1600, 900, 500));
        // Frame 11 is the first at the new size; the trim comes SettleFrames frames later.
        Assert.Equal([10 + 1 + ResizeTrim.SettleFrames], FramesDue(new ResizeTrim(), sizes));
    }

    [Fact]
    public void A_drag_through_many_sizes_is_trimmed_once_at_its_end()
    {
        // The size changes in every frame, so the wait starts over each time. Ending at the first
        // size, from frame 111, still earns a trim.
        var drag = Enumerable.Range(0, 100).Select(i => (200 + i * 28, 112 + i * 16));
        var sizes = Repeat(1280, 720, 10).Concat(drag).Concat(Repeat(1280, 720, 200));
        Assert.Equal([10 + 100 + 1 + ResizeTrim.SettleFrames], FramesDue(new ResizeTrim(), sizes));
    }
}
