/*
 * Checks which manager Admob.Instance refers to as scenes come and go, and when each manager's
 * banner is made. Open returns with the SDK's start-up not yet awaited, so a test can look between
 * the callback and the banner step; Ready goes on until the banner is loaded. As WhenIdle finishes
 * SDK work and Host.Step runs queued main-thread work, their order decides what each assertion can
 * see.
 */
using Tapaleta.Game.Ads;
using Tapaleta.Platform.Ads;
using static Tapaleta.Game.Tests.Ads.AdScenes;

namespace Tapaleta.Game.Tests.Ads;

public sealed class ManagerLifetimeTests
{
    [Fact]
    public void Of_two_managers_in_one_scene_the_first_created_stays_Instance_and_the_second_destroys_its_object()
    {
        using var f = Open(null, ("Juego", Scene(Manager("Anuncios1"), Manager("Anuncios2"), Music())));

        var first = f.Host.Object("Anuncios1").GetComponent<Admob>()!;
        Assert.Same(first, Admob.Instance);
        Assert.True(first.IsLive);
        // No frame has been stepped by the test, so the second object must be gone by the time
        // Open returns.
        Assert.Null(f.Engine.Find("Anuncios2"));
    }

    [Fact]
    public async Task The_banner_step_runs_at_a_later_frame_on_the_main_thread_never_inside_the_init_callback()
    {
        using var f = Open(null, GameAndOther());
        await f.Ads.WhenIdle();

        // The SDK's callback has run on its worker: it only queued the banner step.
        Assert.Equal(1, f.Ads.InitializeCount);
        Assert.Empty(f.Info());
        Assert.Empty(f.Ads.Banners);
        Assert.Equal(1, f.Engine.MainThread.Pending);

        f.Host.Step();

        Assert.Equal(["Initialization complete"], f.Info());
        var banner = Assert.Single(f.Ads.Banners);
        Assert.Equal((AdSettings.Current.BannerUnitId, AdSize.Banner, AdPosition.Bottom), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.Equal(new AdSize(320, 50), banner.Size);
        // The step creates the banner, but its load is SDK work, so IsLoaded is checked only after
        // this wait.
        await f.Ads.WhenIdle();
        Assert.True(banner.IsLoaded);
    }

    [Fact]
    public async Task A_manager_whose_scene_is_gone_serves_through_Instance_until_a_later_manager_takes_over_with_its_own_banner()
    {
        // The scene in the middle has no manager, and escena 2 leads to the one that brings its
        // own. Only the first scene has music, so the player found later is the one that survived
        // the changes.
        using var f = await Ready(null,
            ("Inicio", Scene(Manager(escena: 2), Music())), ("Pasillo", Scene(Fondo)), ("Sala", Scene(Manager("Anuncios2"))));
        var earlier = Admob.Instance!;
        var earlierBanner = Assert.Single(f.Ads.Banners);
        f.Engine.Scenes.Load(1);
        f.Host.Step();
        Assert.False(earlier.IsLive);
        // The manager's object went with its scene, yet Instance keeps the reference, and the
        // calls below work through it.
        Assert.Same(earlier, Admob.Instance);
        f.Log.Clear();

        Admob.Instance!.RequestAndLoadInterstitialAd();
        await f.Ads.WhenIdle();
        Admob.Instance!.ShowInterstitialAd();
        Assert.True(f.MusicPlayer().Mute);
        await f.Ads.WhenIdle();
        await f.CloseTheAd();
        // One frame for the work queued by the close, one for the load of scene 2.
        f.Host.Step(2);

        Assert.Equal(2, f.Engine.Scenes.ActiveBuildIndex);
        Assert.False(f.MusicPlayer().Mute);
        Assert.Equal(
            ["Requesting Interstitial Ad.", "HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received"],
            f.Info());
        var later = Admob.Instance!;
        Assert.NotSame(earlier, later);
        Assert.True(later.IsLive);

        // The new manager repeats the whole start-up: callback, queued banner step, banner load.
        await f.Ads.WhenIdle();
        f.Host.Step();
        await f.Ads.WhenIdle();
        Assert.Equal("Initialization complete", f.Info()[^1]);
        Assert.Equal(2, f.Ads.Banners.Count);
        // Taking over leaves the earlier banner alone, so two banners exist side by side.
        Assert.Same(earlierBanner, f.Ads.Banners[0]);
        Assert.False(earlierBanner.IsDestroyed);
        Assert.True(f.Ads.Banners[1].IsLoaded);
    }
}
