using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Desktop;

/// <summary>What the desktop draws over the game: the ads of our offline stand-in.</summary>
internal static class Overlays
{
    public static IDesktopOverlay[] Create(Engine engine, ArtLibrary art)
    {
        var sdk = new AdSdk(engine, AdSdkOptions.FromEnvironment());
        engine.Services.Set(sdk);
        return [new AdsOverlay(sdk, art, engine.Log)];
    }
}
