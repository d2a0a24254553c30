/*
 * Takes one interstitial through its states: a load request settles as Loaded or Failed after the
 * configured latency, only a Loaded ad can be shown, and only a Showing one can be closed. Each
 * step tests and changes the state under the lock, then tells the AdSdk which ad covers the
 * screen. Events go through AdSdk.Later, whose single callback path keeps opening ahead of closed.
 */
namespace Tapaleta.Platform.Ads;

public enum InterstitialState { Idle, Loading, Loaded, Failed, Showing, Closed, Destroyed }

/// <summary>
/// A full-screen house ad between a finished picture and its replay. Its events arrive on a worker
/// thread, as a real SDK's do; what they lead to in the game must go through the main-thread queue.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdSdk _sdk;
    private readonly object _gate = new();
    private InterstitialState _state = InterstitialState.Idle;

    internal InterstitialAd(AdSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public InterstitialState State { get { lock (_gate) return _state; } }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            // Destroyed is final: a later load request is dropped without an event.
            if (_state == InterstitialState.Destroyed) return;
            _state = InterstitialState.Loading;
        }
        _sdk.Later(_sdk.Options.LoadLatency, () =>
        {
            bool fill = _sdk.Options.Fill;
            lock (_gate)
            {
                // An ad destroyed during the latency, or already settled by another request's
                // callback, is no longer Loading, so this one raises nothing.
                if (_state != InterstitialState.Loading) return;
                _state = fill ? InterstitialState.Loaded : InterstitialState.Failed;
            }
            // Raised outside the lock, so a slow handler does not block another thread reading
            // State.
            if (fill) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(_sdk.Options.FailureMessage));
        });
    }

    public bool IsLoaded() => State == InterstitialState.Loaded;

    /// <summary>Covers the screen with the ad; the close button ends it.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_state != InterstitialState.Loaded) return;
            _state = InterstitialState.Showing;
        }
        _sdk.BeginShowing(this);
        _sdk.Later(0, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        // Raises no closed event; a pending load callback or a later Close finds this state and
        // does nothing.
        lock (_gate) _state = InterstitialState.Destroyed;
        _sdk.EndShowing(this);
    }

    internal void Close()
    {
        lock (_gate)
        {
            if (_state != InterstitialState.Showing) return;
            _state = InterstitialState.Closed;
        }
        _sdk.EndShowing(this);
        _sdk.Later(0, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    internal void LeaveApplication() => _sdk.Later(0, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
}
