using System.Text.RegularExpressions;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Platform.Tests.Ads;

public sealed class AdSettingsTests
{
    // An ad network's unit identifier: "ca-app-pub-" + a 16-digit account, "/" + a 10-digit unit.
    private static readonly Regex UnitForm = new(@"^ca-app-pub-(\d{16})/(\d{10})$");

    [Fact]
    public void The_default_unit_identifiers_have_the_real_form_but_an_account_of_all_zeros()
    {
        // Only when the environment does not set them: then the defaults are what Current holds.
        if (Environment.GetEnvironmentVariable("TAPALETA_BANNER_UNIT") is not null
            || Environment.GetEnvironmentVariable("TAPALETA_INTERSTITIAL_UNIT") is not null) return;
        var ids = new[] { AdSettings.Current.BannerUnitId, AdSettings.Current.InterstitialUnitId };
        foreach (var id in ids)
        {
            var m = UnitForm.Match(id);
            Assert.True(m.Success, $"'{id}' is not of the form ca-app-pub-NNNNNNNNNNNNNNNN/NNNNNNNNNN");
            Assert.Equal(new string('0', 16), m.Groups[1].Value);
        }
        Assert.NotEqual(ids[0], ids[1]);
    }
}
