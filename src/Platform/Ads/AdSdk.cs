namespace Tapaleta.Platform.Ads;

/// <summary>
/// Our offline stand-in for a mobile ad SDK: house ads made from the game's own art, no network,
/// no identifiers, nothing tracked. Callbacks arrive on worker threads like a real SDK's; the
/// main-thread executor is the engine's queue. A host puts one in <see cref="Engine.Services"/>.
/// </summary>
public sealed class AdSdk
{
    private readonly Engine _engine;
    private readonly List<BannerView> _banners = new();
    private readonly object _gate = new();
    private int _pending;
    private TaskCompletionSource _idle = NewIdle();
    private InterstitialAd? _showing;
    private Task _callbacks = Task.CompletedTask;

    public AdSdk(Engine engine, AdSdkOptions options)
    {
        _engine = engine;
        Options = options;
        Overlay = new AdOverlay(this);
    }

    public AdSdkOptions Options { get; set; }
    public AdOverlay Overlay { get; }
    public int InitializeCount { get; private set; }

    /// <summary>The interstitial on screen, or null.</summary>
    public InterstitialAd? Showing { get { lock (_gate) return _showing; } }

    /// <summary>Banner views that exist (destroyed ones are gone); the desktop draws the loaded ones.</summary>
    public IReadOnlyList<BannerView> Banners { get { lock (_gate) return _banners.ToArray(); } }

    /// <summary>The same banner views, copied into a list the caller keeps: the desktop reads them every frame.</summary>
    public void CopyBannersTo(List<BannerView> into)
    {
        into.Clear();
        lock (_gate)
            foreach (var b in _banners) into.Add(b);
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        InitializeCount++;
        Later(Options.InitDelay, () => onComplete(new InitializationStatus()));
    }

    /// <summary>The main-thread executor: runs <paramref name="step"/> on the main thread at the next frame.</summary>
    public void RunOnMainThread(Action step) => _engine.MainThread.Post(step);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, adUnitId, size, position);
        lock (_gate) _banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    /// <summary>Completes when no callback is waiting to run (tests wait on it instead of sleeping).</summary>
    public Task WhenIdle() { lock (_gate) return _pending == 0 ? Task.CompletedTask : _idle.Task; }

    internal void Later(double seconds, Action work)
    {
        lock (_gate) _pending++;
        if (seconds > 0) Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => OnCallbackPath(work), TaskScheduler.Default);
        else OnCallbackPath(work);
    }

    // One callback path, as a real SDK has: callbacks run one at a time in the order they fall due,
    // so an ad closed right after Show still reports opening before closed.
    private void OnCallbackPath(Action work)
    {
        lock (_gate) _callbacks = _callbacks.ContinueWith(_ => Run(work), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Run(Action work)
    {
        try { work(); }
        catch (Exception e) { _engine.Log.Error($"ad callback: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            TaskCompletionSource? done = null;
            lock (_gate)
            {
                if (--_pending == 0) { done = _idle; _idle = NewIdle(); }
            }
            done?.SetResult();
        }
    }

    internal void Forget(BannerView b) { lock (_gate) _banners.Remove(b); }

    internal void BeginShowing(InterstitialAd ad) { lock (_gate) _showing = ad; }

    internal void EndShowing(InterstitialAd ad)
    {
        lock (_gate) if (_showing == ad) _showing = null;
    }

    private static TaskCompletionSource NewIdle() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
