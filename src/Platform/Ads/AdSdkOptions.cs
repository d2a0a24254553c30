namespace Tapaleta.Platform.Ads;

/// <summary>How the offline ad stand-in behaves: for tests, demos and the real game (fills after about a second).</summary>
public sealed record AdSdkOptions
{
    public bool Fill { get; init; } = true;
    public double LoadLatency { get; init; } = 1.0;
    public double InitDelay { get; init; } = 0.3;
    public string FailureMessage { get; init; } = "No fill.";

    /// <summary>TAPALETA_ADS=fill|nofill|slow (slow: six seconds to load).</summary>
    public static AdSdkOptions FromEnvironment() => Environment.GetEnvironmentVariable("TAPALETA_ADS")?.Trim().ToLowerInvariant() switch
    {
        "nofill" => new AdSdkOptions { Fill = false },
        "slow" => new AdSdkOptions { LoadLatency = 6.0 },
        _ => new AdSdkOptions(),
    };
}
