/*
 * Drives the ad manager's interstitial through request, load, show and close, and checks what
 * reaches the music, the log and the scene list. Tests start from Ready, so the banner step has
 * already run and logged its line; those that compare log lines clear the log first. Control
 * alternates between two sides: awaiting WhenIdle lets the SDK's work finish, while Host.Step runs
 * frames, in which queued work and scene loads take effect. LoadCount and ActiveBuildIndex
 * together tell a reload of escena (scene 1) from staying in scene 0.
 */
using Tapaleta.Game.Ads;
using Tapaleta.Platform.Ads;
using static Tapaleta.Game.Tests.Ads.AdScenes;

namespace Tapaleta.Game.Tests.Ads;

public sealed class InterstitialTests
{
    public enum Before { None, Loading, Loaded, Failed, Closed, Destroyed }

    /// <summary>
    /// Reaches each state through the manager's real calls and returns as soon as it is there.
    /// Loaded and Failed take the same path: the difference comes from the Fill option the caller
    /// opened the fixture with.
    /// </summary>
    private static async Task Bring(Tapaleta.Platform.FixtureContent f, Admob manager, Before state)
    {
        if (state == Before.None) return;
        // The latency has to be raised before the request, and this state returns without awaiting
        // WhenIdle, so the load is still under way when the caller shows the ad.
        if (state == Before.Loading) f.Ads.Options = f.Ads.Options with { LoadLatency = 3600 };
        manager.RequestAndLoadInterstitialAd();
        if (state == Before.Loading) return;
        await f.Ads.WhenIdle();
        if (state == Before.Destroyed) manager.DestroyInterstitialAd();
        if (state != Before.Closed) return;
        manager.ShowInterstitialAd();
        await f.Ads.WhenIdle();
        await f.CloseTheAd();
        // The first frame runs the work queued by the close, the second carries out the reload.
        // With one frame fewer, that reload would be counted against the caller's own show.
        f.Host.Step(2);
    }

    [Theory]
    [InlineData(Before.None, false)]
    [InlineData(Before.Loading, false)]
    [InlineData(Before.Loaded, true)]
    [InlineData(Before.Failed, false)]
    [InlineData(Before.Closed, false)]
    [InlineData(Before.Destroyed, false)]
    public async Task ShowInterstitialAd_shows_only_a_loaded_ad_and_otherwise_reloads_escena_at_once(Before state, bool shows)
    {
        var options = state == Before.Failed ? FillAtOnce with { Fill = false } : FillAtOnce;
        using var f = await Ready(options, GameAndOther());
        var manager = Admob.Instance!;
        await Bring(f, manager, state);
        var music = f.MusicPlayer();
        bool mutedBefore = music.Mute;
        // Read after Bring, because Closed has already loaded scene 1 once. In that case the build
        // index is 1 either way and only the count proves a new load.
        int loads = f.Engine.Scenes.LoadCount;

        manager.ShowInterstitialAd();

        // No frame has run since the call, so both the mute flip and the ad must come from
        // ShowInterstitialAd itself. The reload needs the step below.
        Assert.Equal(shows, music.Mute != mutedBefore);
        Assert.Equal(shows, f.Ads.Showing is not null);
        f.Host.Step();
        Assert.Equal(shows ? loads : loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(shows ? 0 : 1, f.Engine.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// The music is flipped, not simply silenced: a player that was muted before the ad is audible
    /// while it shows, and muted again afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_road_shows_the_ad_with_the_music_flipped_then_reloads_escena_and_flips_it_back(bool silencedBefore)
    {
        using var f = await Ready(null, GameAndOther(muted: silencedBefore));
        var music = f.MusicPlayer();
        int loads = f.Engine.Scenes.LoadCount;
        f.Log.Clear();

        Admob.Instance!.RequestAndLoadInterstitialAd();
        await f.Ads.WhenIdle();
        Admob.Instance!.ShowInterstitialAd();
        Assert.NotNull(f.Ads.Showing);
        Assert.Equal(!silencedBefore, music.Mute);
        await f.Ads.WhenIdle();
        // Frames that pass while the ad is open must not reload the scene; only closing it may.
        f.Host.Step(3);
        Assert.Equal(loads, f.Engine.Scenes.LoadCount);

        await f.CloseTheAd();
        // The closed event has run on the SDK's worker: only its log line so far; the rest waits for the main thread.
        Assert.Null(f.Ads.Showing);
        Assert.Equal(!silencedBefore, music.Mute);
        Assert.Equal(1, f.Engine.MainThread.Pending);
        // The two frames are checked apart: the first restores the music with the count unchanged,
        // the second loads the scene.
        f.Host.Step();
        Assert.Equal(silencedBefore, music.Mute);
        Assert.Equal(loads, f.Engine.Scenes.LoadCount);
        f.Host.Step();
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
        // Scene 1 holds no Musica object, so finding the player here also shows that it outlived
        // the scene change.
        Assert.Equal(silencedBefore, f.MusicPlayer().Mute);
        Assert.Equal(
            ["Requesting Interstitial Ad.", "HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received"],
            f.Info());
    }

    [Fact]
    public async Task A_failed_load_logs_the_sdk_message_and_a_later_show_reloads_at_once()
    {
        using var f = await Ready(FillAtOnce with { Fill = false, FailureMessage = "sin anuncios hoy" }, GameAndOther());
        f.Log.Clear();

        Admob.Instance!.RequestAndLoadInterstitialAd();
        await f.Ads.WhenIdle();
        // The extra frames and the second wait give a repeated request the chance to show up; the
        // exact two-line log below proves there was none.
        f.Host.Step(3);
        await f.Ads.WhenIdle();

        Assert.Equal(["Requesting Interstitial Ad.", "HandleFailedToReceiveAd event received with message: sin anuncios hoy"], f.Info());
        int loads = f.Engine.Scenes.LoadCount;
        Admob.Instance!.ShowInterstitialAd();
        f.Host.Step();
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
        Assert.False(f.MusicPlayer().Mute);
    }

    /// <summary>
    /// Subscribers looks these names up as private fields of InterstitialAd, so they must match the
    /// event names exactly; a renamed event makes the lookup fail with a null reference.
    /// </summary>
    private static readonly string[] Events = ["OnAdLoaded", "OnAdFailedToLoad", "OnAdOpening", "OnAdClosed", "OnAdLeavingApplication"];

    [Fact]
    public async Task Finishing_twice_destroys_the_first_interstitial_and_subscribes_only_the_second()
    {
        using var f = await Ready(null, GameAndOther());
        var manager = Admob.Instance!;
        f.Log.Clear();

        manager.RequestAndLoadInterstitialAd();
        await f.Ads.WhenIdle();
        var first = Interstitial(manager)!;
        manager.RequestAndLoadInterstitialAd();
        await f.Ads.WhenIdle();
        var second = Interstitial(manager)!;

        Assert.NotSame(first, second);
        Assert.Equal(InterstitialState.Destroyed, first.State);
        Assert.Equal(InterstitialState.Loaded, second.State);
        Assert.Equal(AdSettings.Current.InterstitialUnitId, second.AdUnitId);
        // One handler per event on both ads: subscribing the first again during the second request
        // would give 2 there, and destroying it leaves its handlers in place.
        Assert.All(Events, e => Assert.Equal((1, 1), (Subscribers(first, e), Subscribers(second, e))));
        Assert.Equal(
            ["Requesting Interstitial Ad.", "HandleAdLoaded event received", "Requesting Interstitial Ad.", "HandleAdLoaded event received"],
            f.Info());

        manager.ShowInterstitialAd();
        Assert.Same(second, f.Ads.Showing);
    }
}
