namespace Tapaleta.Platform.Ads;

/// <summary>
/// What the child can do while an interstitial covers the screen: the big close button closes it
/// at once. Following the ad needs a grown-up: press and hold for two seconds (a parental gate),
/// and even then nothing outside the game is opened; the ad only reports it.
/// </summary>
public sealed class AdOverlay
{
    public static readonly Vec2 CloseButtonCentre = new(7.55f, 4.0f);
    public const float CloseButtonRadius = 0.75f;
    public const float ParentalHoldSeconds = PressAndHold.ParentalSeconds;

    private readonly AdSdk _sdk;
    private readonly PressAndHold _gate = new(ParentalHoldSeconds);

    internal AdOverlay(AdSdk sdk) => _sdk = sdk;

    public bool IsShowing => _sdk.Showing is not null;

    /// <summary>Seconds the current press has been held on the ad, or -1.</summary>
    public float HeldSeconds => _gate.HeldSeconds;

    public void Press(Vec2 world)
    {
        var ad = _sdk.Showing;
        if (ad is null) return;
        if ((world - CloseButtonCentre).LengthSquared <= CloseButtonRadius * CloseButtonRadius)
        {
            _gate.Release();
            ad.Close();
            return;
        }
        _gate.Press();
    }

    /// <summary>The press goes on for <paramref name="dt"/> more seconds.</summary>
    public void Hold(float dt)
    {
        if (_sdk.Showing is not { } ad) return;
        if (_gate.Hold(dt)) ad.LeaveApplication();
    }

    public void Release() => _gate.Release();
}
