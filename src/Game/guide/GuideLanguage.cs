namespace Tapaleta.Game.Guide;

/// <summary>The language the numbers are spoken in; Auto follows the system locale.</summary>
public enum GuideLanguage { Auto, English, Spanish }

/// <summary>
/// The system locale's language, read as the C library reads it: the first of LC_ALL, LC_MESSAGES and
/// LANG that is set and not empty decides. A Spanish locale ("es", "es_ES.UTF-8", "es_MX") speaks
/// Spanish; every other one, "C" and no locale at all included, speaks English.
/// </summary>
public static class LocaleLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Lazy<GuideLanguage> FromProcess = new(() => From(Environment.GetEnvironmentVariable));

    /// <summary>This process's locale language, read once: the locale does not change while the game runs.</summary>
    public static GuideLanguage OfThisProcess => FromProcess.Value;

    /// <param name="variable">Looks up an environment variable; null when it is not set.</param>
    public static GuideLanguage From(Func<string, string?> variable)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return IsSpanish(value) ? GuideLanguage.Spanish : GuideLanguage.English;
        }
        return GuideLanguage.English;
    }

    // The language is the part before the territory, the codeset and the modifier: "es" in "es_ES.UTF-8@euro".
    private static bool IsSpanish(string locale)
    {
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        var language = end < 0 ? locale : locale[..end];
        return language.Equals("es", StringComparison.OrdinalIgnoreCase);
    }
}
