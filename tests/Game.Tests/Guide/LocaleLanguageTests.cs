using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Core;

namespace Tapaleta.Game.Tests.Guide;

[Collection(PictureStateCollection.Name)] // the guide's language is one setting for the whole process
public sealed class LocaleLanguageTests
{
    /// <summary>LC_ALL, LC_MESSAGES, LANG (null: not set) and the language the numbers are spoken in.</summary>
    public static TheoryData<string?, string?, string?, GuideLanguage> Locales => new()
    {
        { null, null, "es_ES.UTF-8", GuideLanguage.Spanish },
        { null, null, "es", GuideLanguage.Spanish },
        { null, null, "es_MX@euro", GuideLanguage.Spanish },
        { null, null, "en_US.UTF-8", GuideLanguage.English },
        { null, null, "eu_ES.UTF-8", GuideLanguage.English },     // Basque, in Spain: the language decides, not the country
        { null, null, "C", GuideLanguage.English },
        { null, null, null, GuideLanguage.English },
        { null, "es_AR.UTF-8", "en_GB.UTF-8", GuideLanguage.Spanish },
        { "en_US.UTF-8", "es_ES.UTF-8", "es_ES.UTF-8", GuideLanguage.English },
        { "es_CL.UTF-8", null, "en_US.UTF-8", GuideLanguage.Spanish },
        { "", "", "es_ES.UTF-8", GuideLanguage.Spanish },          // set but empty counts as not set
        { "C", null, "es_ES.UTF-8", GuideLanguage.English },
        { null, null, "fr_FR.UTF-8", GuideLanguage.French },
        { null, null, "fr_CA", GuideLanguage.French },
        { null, "pt_BR.UTF-8", null, GuideLanguage.Portuguese },
        { null, null, "pt-PT", GuideLanguage.Portuguese },
        { "de_AT.UTF-8", null, "en_US.UTF-8", GuideLanguage.German },
        { null, null, "it_IT@euro", GuideLanguage.Italian },
        { null, null, "ES_es", GuideLanguage.Spanish },            // the case of the name does not matter
        { null, null, "nl_NL.UTF-8", GuideLanguage.English },      // a language we do not have
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_first_locale_variable_set_decides_the_language(string? all, string? messages, string? lang, GuideLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The three names are stored even when their value is null; GetValueOrDefault also answers
        // null for any other name, where the indexer would throw.
        Assert.Equal(expected, LocaleLanguage.From(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(GuideLanguage.English)]
    [InlineData(GuideLanguage.Spanish)]
    [InlineData(GuideLanguage.French)]
    [InlineData(GuideLanguage.Italian)]
    public void A_language_chosen_by_the_parents_wins_over_the_locale(GuideLanguage chosen)
    {
        // The setting is static and would leak into later tests, so Auto is put back even when the
        // assert fails.
        try
        {
            GuideSettings.Language = chosen;
            Assert.Equal(chosen, GuideSettings.SpokenLanguage);
        }
        finally { GuideSettings.Language = GuideLanguage.Auto; }
    }
}
