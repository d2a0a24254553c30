namespace Tapaleta.Game.Guide;

/// <summary>
/// The guide's two switches, for the parents' corner: the voice and tap sounds on or off, and the
/// language of the voice. Read at every pick and tap, so a change counts from the next one.
/// </summary>
public static class GuideSettings
{
    /// <summary>Spoken numbers and tap sounds; the hint glow and the pointing hand do not depend on it.</summary>
    public static bool VoiceAndSounds { get; set; } = true;

    public static GuideLanguage Language { get; set; } = GuideLanguage.Auto;

    /// <summary>The language the numbers are spoken in now: the chosen one, or the locale's.</summary>
    public static GuideLanguage SpokenLanguage => Language == GuideLanguage.Auto ? LocaleLanguage.OfThisProcess : Language;
}
