using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>How the ad stand-in answers during a stretch of the monkey run.</summary>
internal enum AdMode
{
    /// <summary>Every ad fills at once and the child closes it.</summary>
    Fill,
    /// <summary>No ad ever fills: the options button reloads the picture at once.</summary>
    NoFill,
    /// <summary>Ads take a quarter of a second of real time: the options tap comes while the ad still loads.</summary>
    Slow,
    /// <summary>Ads fill, and the one shown is never closed by the child.</summary>
    NeverClosed,
}

internal static class AdModes
{
    public static AdSdkOptions Options(this AdMode mode) => mode switch
    {
        AdMode.NoFill => new AdSdkOptions { Fill = false, LoadLatency = 0, InitDelay = 0 },
        AdMode.Slow => new AdSdkOptions { LoadLatency = 0.25, InitDelay = 0.1 },
        _ => new AdSdkOptions { LoadLatency = 0, InitDelay = 0 },
    };
}
