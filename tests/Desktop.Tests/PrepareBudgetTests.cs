namespace Tapaleta.Desktop.Tests;

/// <summary>
/// A frame that holds the last scene while the next is prepared takes on a share of a shown frame's work:
/// measured from the frames shown lately, steady against one slow frame, bounded both ways, and an
/// upload that would run past the share waits for the next frame.
/// </summary>
public class PrepareBudgetTests
{
    private static PrepareBudget After(params double[] shown)
    {
        var budget = new PrepareBudget();
        foreach (var ms in shown) budget.Shown(ms);
        return budget;
    }

    [Theory]
    // Nothing shown yet: the default frame.
    [InlineData(new double[0], PrepareBudget.DefaultFrameMs)]
    // The median of the frames seen: one slow frame does not move it.
    [InlineData(new[] { 2.0, 2.2, 40.0 }, 2.2)]
    [InlineData(new[] { 2.0, 3.0 }, 2.5)]
    // Frames that cannot be times are not counted.
    [InlineData(new[] { 2.0, double.NaN, -1.0, 0.0, double.PositiveInfinity }, 2.0)]
    public void The_recent_frame_is_the_median_of_the_frames_shown(double[] shown, double expected) =>
        Assert.Equal(expected, After(shown).FrameMs, 6);

    [Fact]
    public void Only_the_last_frames_shown_count()
    {
        var budget = After(Enumerable.Repeat(10.0, PrepareBudget.RecentFrames).ToArray());
        for (int i = 0; i < PrepareBudget.RecentFrames / 2 + 1; i++) budget.Shown(2.0);
        Assert.Equal(2.0, budget.FrameMs, 6);
    }

    [Theory]
    // A share of the recent frame...
    [InlineData(1.2, 1.2 * PrepareBudget.ExtraShare)]
    // ...never below the least that keeps preparing moving, nor above the most, whatever the frames.
    [InlineData(0.1, PrepareBudget.MinUploadMs)]
    [InlineData(16.7, PrepareBudget.MaxUploadMs)]
    public void A_frames_uploads_are_a_bounded_share_of_the_recent_frame(double frameMs, double expected) =>
        Assert.Equal(expected, After(frameMs).UploadMs, 6);

    [Theory]
    // Untimed: the time left at the assumed speed.
    [InlineData(new double[0], 1280, 720, 1.0, PrepareBudget.DefaultPixelsPerMs * 1.0)]
    [InlineData(new double[0], 1280, 720, 0.5, PrepareBudget.DefaultPixelsPerMs * 0.5)]
    // Timed slow: a share at that speed, but never less than the least share.
    [InlineData(new[] { 200_000.0, 4.0 }, 1920, 1080, 1.0, 50_000.0)]
    [InlineData(new[] { 200_000.0, 40.0 }, 1920, 1080, 1.0, PrepareBudget.MinComposePixels)]
    // However fast composing goes, no more than a third of the window at once.
    [InlineData(new[] { 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0, 3e6, 1.0 }, 1280, 720, 1.0, 1280 * 720 * PrepareBudget.ComposeShare)]
    // A tiny share, or an untimed one, says nothing about the speed.
    [InlineData(new[] { 1_000.0, 10.0, 300_000.0, 0.0 }, 1280, 720, 1.0, PrepareBudget.DefaultPixelsPerMs * 1.0)]
    public void A_share_composes_what_fits_the_time_left_at_the_speed_timed(double[] composed, int width, int height, double leftMs, double expected)
    {
        var budget = new PrepareBudget();
        for (int i = 0; i < composed.Length; i += 2) budget.Composed(composed[i], composed[i + 1]);
        Assert.Equal(expected, budget.ComposePixels(width, height, leftMs), 6);
    }

    [Fact]
    public void Shares_are_sized_at_the_slowest_speed_seen_lately()
    {
        var budget = new PrepareBudget();
        budget.Composed(30_000, 1.0); // slower than assumed: taken at once
        Assert.Equal(30_000, budget.PixelsPerMs, 6);
        budget.Composed(300_000, 1.0); // much faster (a plain background): the speed grows by a quarter at most
        Assert.Equal(30_000 * PrepareBudget.SpeedGrowth, budget.PixelsPerMs, 6);
        for (int i = 0; i < 40; i++) budget.Composed(100_000, 1.0);
        Assert.Equal(100_000, budget.PixelsPerMs, 6);
    }

    [Theory]
    // At the assumed speed: 512 KB after 0.4 ms of a 1 ms share fits, 1 MB does not.
    [InlineData(512 * 1024, 0.4, false, true)]
    [InlineData(1024 * 1024, 0.4, false, false)]
    // The first upload of a frame always goes, however large.
    [InlineData(64 * 1024 * 1024, 0.0, true, true)]
    public void An_upload_goes_only_if_it_fits_the_rest_of_the_share(int bytes, double spentMs, bool first, bool fits) =>
        Assert.Equal(fits, new PrepareBudget().Fits(bytes, spentMs, budgetMs: 1.0, first));

    [Fact]
    public void The_upload_speed_follows_the_uploads_timed()
    {
        var budget = new PrepareBudget();
        for (int i = 0; i < 40; i++) budget.Uploaded(4 * 1024 * 1024, 16.0); // a quarter of the assumed speed
        Assert.InRange(budget.BytesPerMs, PrepareBudget.DefaultBytesPerMs / 4 * 0.999, PrepareBudget.DefaultBytesPerMs / 4 * 1.001);
        // Now 512 KB takes about 2 ms: it no longer fits in a 1 ms share.
        Assert.False(budget.Fits(512 * 1024, 0.0, budgetMs: 1.0, first: false));
    }

    [Fact]
    public void Small_uploads_and_untimed_ones_leave_the_speed_alone()
    {
        var budget = new PrepareBudget();
        budget.Uploaded(4 * 1024, 5.0);
        budget.Uploaded(4 * 1024 * 1024, 0.0);
        Assert.Equal(PrepareBudget.DefaultBytesPerMs, budget.BytesPerMs);
    }
}
