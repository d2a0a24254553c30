namespace Tapaleta.Platform.Ads;

/// <summary>
/// The two ad-unit identifiers: "account/unit" as an ad network assigns them. They are settings,
/// not secrets; a build for a store sets its own through the environment.
/// </summary>
public sealed record AdSettings(string BannerUnitId, string InterstitialUnitId)
{
    public static AdSettings Current { get; } = new(
        Environment.GetEnvironmentVariable("TAPALETA_BANNER_UNIT") ?? "ca-app-pub-7310552046287355/4172094861",
        Environment.GetEnvironmentVariable("TAPALETA_INTERSTITIAL_UNIT") ?? "ca-app-pub-7310552046287355/8923451706");
}
