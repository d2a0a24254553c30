namespace Tapaleta.Game.Guide;

/// <summary>
/// The language the numbers are spoken in and the grown-ups' texts are written in; Auto follows the
/// system's language.
/// </summary>
public enum GuideLanguage { Auto, English, Spanish, French, Portuguese, German, Italian }

/// <summary>
/// The system's language. On Linux it is read as the C library reads the locale: the first of
/// LC_ALL, LC_MESSAGES and LANG that is set and not empty decides. On Windows and macOS it is the
/// user's interface language (<see cref="UiLanguage"/>), and the variables only when that cannot be
/// read. A language we have ("es", "es_ES.UTF-8", "fr_CA", "pt-BR") is used; every other one, "C"
/// and no locale at all included, is English.
/// </summary>
public static class LocaleLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Lazy<GuideLanguage> FromProcess = new(() =>
        (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) && UiLanguage.Read() is { } ui
            ? Of(ui)
            : From(Environment.GetEnvironmentVariable));

    /// <summary>This process's locale language, read once: the locale does not change while the game runs.</summary>
    public static GuideLanguage OfThisProcess => FromProcess.Value;

    /// <param name="variable">Looks up an environment variable; null when it is not set.</param>
    public static GuideLanguage From(Func<string, string?> variable)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return Of(value);
        }
        return GuideLanguage.English;
    }

    /// <summary>The language of a locale name: the part before the territory, the codeset and the
    /// modifier ("es" in "es_ES.UTF-8@euro", "pt" in "pt-BR").</summary>
    public static GuideLanguage Of(string locale)
    {
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        var language = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return language switch
        {
            "es" => GuideLanguage.Spanish,
            "fr" => GuideLanguage.French,
            "pt" => GuideLanguage.Portuguese,
            "de" => GuideLanguage.German,
            "it" => GuideLanguage.Italian,
            _ => GuideLanguage.English,
        };
    }
}
