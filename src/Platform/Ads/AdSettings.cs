namespace Tapaleta.Platform.Ads;

/// <summary>
/// The two ad-unit identifiers: "account/unit" as an ad network assigns them. They are settings,
/// not secrets; a build for a store sets its own through the environment. The defaults have the
/// form of real ones but are all zeros (the second ends in 1 so the two differ): no account has them.
/// </summary>
public sealed record AdSettings(string BannerUnitId, string InterstitialUnitId)
{
    public static AdSettings Current { get; } = new(
        Environment.GetEnvironmentVariable("TAPALETA_BANNER_UNIT") ?? "ca-app-pub-0000000000000000/0000000000",
        Environment.GetEnvironmentVariable("TAPALETA_INTERSTITIAL_UNIT") ?? "ca-app-pub-0000000000000000/0000000001");
}
