namespace Tapaleta.Platform.Ads;

/// <summary>
/// A banner at the bottom of the screen. It shows itself once its (house) ad has arrived, and only
/// while the stand-in fills: house ads turned off take a banner already shown off the screen at once.
/// </summary>
public sealed class BannerView
{
    private readonly AdSdk _sdk;
    private volatile bool _loaded, _destroyed;

    internal BannerView(AdSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk; AdUnitId = adUnitId; Size = size; Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => _loaded && !_destroyed && _sdk.Options.Fill;
    public bool IsDestroyed => _destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _sdk.Later(_sdk.Options.LoadLatency, () => { if (_sdk.Options.Fill) _loaded = true; });
    }

    public void Destroy()
    {
        _destroyed = true;
        _sdk.Forget(this);
    }
}
