/*
 * Drives interstitials and banners through a fixture whose scene holds one bare object, so the ads
 * are what is under test. A test opens a fixture, creates an ad, moves it along with LoadAd, Show,
 * Destroy or presses on the overlay, and then compares states and recorded events. That work
 * finishes in the background, so tests await WhenIdle before reading its results. Listen turns one
 * interstitial's events into text, and Showing prepares an ad already on screen for the tests that
 * start there.
 */
using System.Collections.Concurrent;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Platform.Tests.Ads;

public sealed class AdSdkTests
{
    private const string Empty = """{ "objects": [ { "name": "Fondo" } ] }""";

    /// <summary>
    /// The caller owns the started fixture and has to dispose it. Null options leave the choice of
    /// settings to the fixture.
    /// </summary>
    private static FixtureContent Open(AdSdkOptions? options = null) =>
        FixtureContent.Create([("Vacia", Empty)], null, options).Start();

    /// <summary>Every event of one interstitial, in the order it arrived, as "name:detail".</summary>
    private static ConcurrentQueue<string> Listen(InterstitialAd ad)
    {
        // Handlers may add from a callback thread while the test reads on its own, hence a
        // concurrent queue.
        var heard = new ConcurrentQueue<string>();
        // The sender is compared by reference, so an event raised on behalf of a different object
        // is recorded as "other" and fails the comparison with ":ad".
        string Who(object? sender) => ReferenceEquals(sender, ad) ? "ad" : "other";
        ad.OnAdLoaded += (s, _) => heard.Enqueue("loaded:" + Who(s));
        ad.OnAdFailedToLoad += (s, e) => heard.Enqueue("failed:" + Who(s) + ":" + e.Message);
        ad.OnAdOpening += (s, _) => heard.Enqueue("opening:" + Who(s));
        ad.OnAdClosed += (s, _) => heard.Enqueue("closed:" + Who(s));
        ad.OnAdLeavingApplication += (s, _) => heard.Enqueue("leaving:" + Who(s));
        return heard;
    }

    private static AdRequest Request() => new AdRequest.Builder().Build();

    [Fact]
    public void The_initialisation_callback_arrives_on_another_thread_than_the_caller()
    {
        using var f = Open();
        int callerThread = Environment.CurrentManagedThreadId;
        // Starts equal to the caller's id, so the final assertion can pass only if the callback
        // wrote a different one.
        int callbackThread = callerThread;
        using var done = new ManualResetEventSlim();

        // The id is stored before Set, so once Wait returns the test reads the finished write.
        f.Ads.Initialize(_ => { callbackThread = Environment.CurrentManagedThreadId; done.Set(); });

        // The caller's thread is held here, so a callback run on it would be one run inline.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(callerThread, callbackThread);
    }

    [Theory]
    [InlineData(true, "No fill.", "loaded:ad", InterstitialState.Loaded)]
    [InlineData(false, "No fill.", "failed:ad:No fill.", InterstitialState.Failed)]
    [InlineData(false, "sin anuncios hoy", "failed:ad:sin anuncios hoy", InterstitialState.Failed)]
    public async Task A_load_ends_in_loaded_or_in_failed_with_the_configured_message(
        bool fill, string message, string expected, InterstitialState end)
    {
        using var f = Open(new AdSdkOptions { Fill = fill, FailureMessage = message, LoadLatency = 0, InitDelay = 0 });
        var ad = f.Ads.CreateInterstitial("cuenta/1");
        var heard = Listen(ad);

        ad.LoadAd(Request());
        await f.Ads.WhenIdle();

        // Comparing the whole queue also rules out a second event, such as both loaded and failed
        // for one load.
        Assert.Equal([expected], heard);
        Assert.Equal(end, ad.State);
        Assert.Equal(fill, ad.IsLoaded());
    }

    /// <summary>
    /// How far the ad has come when Show is called on it.
    /// </summary>
    public enum Before { Nothing, Loading, Failed, Loaded }

    [Theory]
    [InlineData(Before.Nothing, false)]
    [InlineData(Before.Loading, false)]
    [InlineData(Before.Failed, false)]
    [InlineData(Before.Loaded, true)]
    public async Task Show_covers_the_screen_and_opens_only_a_loaded_ad(Before before, bool shows)
    {
        using var f = Open(new AdSdkOptions { Fill = before != Before.Failed, LoadLatency = 0, InitDelay = 0 });
        var ad = f.Ads.CreateInterstitial("cuenta/1");
        var heard = Listen(ad);
        // The long latency is set before LoadAd, so the load is still pending when Show is called.
        // WhenIdle is skipped in this case, here and after Show, because it would wait for that
        // load.
        if (before == Before.Loading) f.Ads.Options = f.Ads.Options with { LoadLatency = 3600 };
        if (before != Before.Nothing) ad.LoadAd(Request());
        if (before != Before.Loading) await f.Ads.WhenIdle();
        // Drops the loaded or failed event of the preparation, leaving only what Show causes to be
        // compared.
        heard.Clear();

        ad.Show();
        if (before != Before.Loading) await f.Ads.WhenIdle();

        Assert.Equal(shows ? ad : null, f.Ads.Showing);
        Assert.Equal(shows, f.Ads.Overlay.IsShowing);
        Assert.Equal(shows ? ["opening:ad"] : Array.Empty<string>(), heard);
        Assert.Equal(shows, ad.State == InterstitialState.Showing);
    }

    /// <summary>
    /// Returns an interstitial that is already on screen, with its loaded and opening events
    /// cleared from the queue. Ownership of the fixture passes to the caller, which is why each
    /// caller takes it into a using.
    /// </summary>
    private static async Task<(FixtureContent, InterstitialAd, ConcurrentQueue<string>)> Showing()
    {
        var f = Open();
        var ad = f.Ads.CreateInterstitial("cuenta/1");
        var heard = Listen(ad);
        ad.LoadAd(Request());
        await f.Ads.WhenIdle();
        ad.Show();
        await f.Ads.WhenIdle();
        heard.Clear();
        return (f, ad, heard);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.7f, 0f, true)]
    [InlineData(0f, -0.8f, false)]
    [InlineData(-7.55f, -4f, false)]
    public async Task The_close_button_closes_the_ad_and_a_press_elsewhere_does_not(float dx, float dy, bool closes)
    {
        var (f, ad, heard) = await Showing();
        using var _ = f;

        // dx and dy are offsets from the button's centre: 0.7 to the right still hits it, while
        // 0.8 below misses.
        f.Ads.Overlay.Press(AdOverlay.CloseButtonCentre + new Vec2(dx, dy));
        f.Ads.Overlay.Release();
        await f.Ads.WhenIdle();

        Assert.Equal(closes ? ["closed:ad"] : Array.Empty<string>(), heard);
        Assert.Equal(closes ? null : ad, f.Ads.Showing);
        Assert.Equal(closes ? InterstitialState.Closed : InterstitialState.Showing, ad.State);
    }

    [Theory]
    [InlineData(new[] { 1.9f }, false)]
    [InlineData(new[] { 1.0f, 0.99f }, false)]
    [InlineData(new[] { 2.0f }, true)]
    [InlineData(new[] { 1.0f, 1.0f }, true)]
    [InlineData(new[] { 1.5f, -1f, 1.5f }, false)]   // -1: the finger is lifted: a short press
    public async Task Following_the_ad_needs_a_two_second_hold(float[] holds, bool leaves)
    {
        var (f, ad, heard) = await Showing();
        using var _ = f;
        var elsewhere = new Vec2(0, 0);

        // The hold time counts within one press. 1.0 then 0.99 gives 1.99 and stays, 1.0 then 1.0
        // reaches 2 and leaves. 1.5, a lift and 1.5 make 3 seconds in total, but neither stretch
        // reaches 2.
        f.Ads.Overlay.Press(elsewhere);
        foreach (var dt in holds)
        {
            if (dt < 0) f.Ads.Overlay.Release();
            else f.Ads.Overlay.Hold(dt);
        }
        // No release follows the last hold, so the leaving event has to come while the finger is
        // still down.
        await f.Ads.WhenIdle();

        Assert.Equal(leaves ? ["leaving:ad"] : Array.Empty<string>(), heard);
        // Following the ad does not close it: it is still the one showing in either case.
        Assert.Equal(ad, f.Ads.Showing);
    }

    [Fact]
    public async Task Events_arrive_one_at_a_time_in_the_order_they_happened_even_for_an_ad_closed_at_once()
    {
        using var f = Open();
        var orders = new List<string>();
        // Each round leaves the callbacks as little room as the SDK allows; out-of-order delivery shows within a few rounds.
        for (int round = 0; round < 200; round++)
        {
            var ad = f.Ads.CreateInterstitial("cuenta/1");
            var heard = Listen(ad);
            ad.LoadAd(Request());
            // Polls the state instead of awaiting WhenIdle, so Show can run as soon as the ad is
            // loaded, perhaps before the loaded handler has been called.
            SpinWait.SpinUntil(ad.IsLoaded);
            ad.Show();
            // Pressed straight after Show, with no wait for the opening event. The press alone
            // closes the ad; no Release is needed.
            f.Ads.Overlay.Press(AdOverlay.CloseButtonCentre);
            await f.Ads.WhenIdle();
            orders.Add(string.Join(",", heard));
        }
        Assert.All(orders, o => Assert.Equal("loaded:ad,opening:ad,closed:ad", o));
    }

    [Fact]
    public async Task Destroy_removes_a_banner_from_the_screen()
    {
        using var f = Open();
        var kept = f.Ads.CreateBanner("cuenta/2", AdSize.Banner, AdPosition.Bottom);
        // Both banners share unit, size and position, so Destroy has to pick out the instance and
        // not a matching description.
        var gone = f.Ads.CreateBanner("cuenta/2", AdSize.Banner, AdPosition.Bottom);
        kept.LoadAd(Request());
        gone.LoadAd(Request());
        await f.Ads.WhenIdle();
        Assert.True(gone.IsLoaded);

        gone.Destroy();

        Assert.Equal([kept], f.Ads.Banners);
        Assert.True(kept.IsLoaded);
        Assert.False(gone.IsLoaded);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public async Task A_banner_leaves_the_screen_while_the_stand_in_stops_filling_and_comes_back_after()
    {
        using var f = Open();
        var banner = f.Ads.CreateBanner("cuenta/2", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(Request());
        await f.Ads.WhenIdle();
        Assert.True(banner.IsLoaded);

        // The banner is not loaded again in this test: IsLoaded follows the Fill option at once,
        // in both directions.
        f.Ads.Options = f.Ads.Options with { Fill = false };
        Assert.False(banner.IsLoaded);

        f.Ads.Options = f.Ads.Options with { Fill = true };
        Assert.True(banner.IsLoaded);
    }

    [Fact]
    public async Task Destroy_ends_a_showing_interstitial_without_a_closed_event()
    {
        var (f, ad, heard) = await Showing();
        using var _ = f;

        ad.Destroy();
        // Presses where the close button was, then waits, so that a closed event still raised for
        // the destroyed ad would be in the queue by the time it is checked.
        f.Ads.Overlay.Press(AdOverlay.CloseButtonCentre);
        await f.Ads.WhenIdle();

        Assert.Null(f.Ads.Showing);
        Assert.Equal(InterstitialState.Destroyed, ad.State);
        Assert.False(ad.IsLoaded());
        Assert.Empty(heard);
    }
}
