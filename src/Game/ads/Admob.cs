using Tapaleta.Game.Shell;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Ads;

/// <summary>
/// The ad manager: a bottom banner once the ad SDK is ready, and the interstitial between a finished
/// picture and its replay. It is not kept across scene loads, but <see cref="Instance"/> still reaches
/// it afterwards and everything keeps working, until a manager of a later scene takes over.
/// </summary>
public sealed class Admob : Behaviour
{
    private static Admob? instance;

    /// <summary>No operation reads it; scenes may set it.</summary>
    public bool ShowAd;

    /// <summary>Build index of the scene to load when the interstitial road ends.</summary>
    public int escena;

    private BannerView? bannerView;
    private InterstitialAd? interstitialAd;

    // Kept at creation: the manager outlives its scene object and still needs the engine and SDK.
    private Engine? _engine;
    private AdSdk? _sdk;

    public static Admob? Instance => instance;

    private Engine Host => _engine!;
    private AdSdk Sdk => _sdk!;

    protected override void OnCreate()
    {
        _engine = Engine;
        _sdk = Engine.Services.Find<AdSdk>();
        if (instance is not null && instance.IsLive && instance != this)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
    }

    protected override void OnFirstFrame()
    {
        Action<InitializationStatus> callback = HandleInitCompleteAction;
        Sdk.Initialize(callback);
    }

    private void HandleInitCompleteAction(InitializationStatus initstatus) => Sdk.RunOnMainThread(BannerStep);

    private void BannerStep()
    {
        Host.Log.Info("Initialization complete");
        RequestBanner();
    }

    private void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Sdk.CreateBanner(AdSettings.Current.BannerUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void RequestAndLoadInterstitialAd()
    {
        Host.Log.Info("Requesting Interstitial Ad.");
        interstitialAd?.Destroy();
        interstitialAd = Sdk.CreateInterstitial(AdSettings.Current.InterstitialUnitId);
        interstitialAd.OnAdLoaded += HandleOnAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleOnAdOpened;
        interstitialAd.OnAdClosed += HandleOnAdClosed;
        interstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>
    /// Shows the loaded interstitial with the music flipped; with none loaded, reloads <see cref="escena"/>
    /// at once. With no interstitial ever requested, or one destroyed, that is the same: reload at once,
    /// so the options button can never leave the child stuck on a finished picture.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is null || !interstitialAd.IsLoaded())
        {
            Host.Scenes.Load(escena);
            return;
        }
        BGSoundController.Instance!.Mute();
        interstitialAd.Show();
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Host.Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Host.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Host.Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Host.Log.Info("HandleAdClosed event received");
        // The closed event arrives on the SDK's thread; scene and music belong to the main thread.
        Sdk.RunOnMainThread(() =>
        {
            Host.Scenes.Load(escena);
            BGSoundController.Instance!.Mute();
        });
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Host.Log.Info("HandleAdLeavingApplication event received");
}
