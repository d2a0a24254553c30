using Tapaleta.Game.Guide;
using Tapaleta.Game.Saved;

namespace Tapaleta.Game.Words;

/// <summary>The saved language choice as the guide and the texts take it: one setting for both.</summary>
public static class ChosenLanguage
{
    public static GuideLanguage Of(VoiceLanguage chosen) => chosen switch
    {
        VoiceLanguage.English => GuideLanguage.English,
        VoiceLanguage.Spanish => GuideLanguage.Spanish,
        VoiceLanguage.French => GuideLanguage.French,
        VoiceLanguage.Portuguese => GuideLanguage.Portuguese,
        VoiceLanguage.German => GuideLanguage.German,
        VoiceLanguage.Italian => GuideLanguage.Italian,
        _ => GuideLanguage.Auto,
    };
}
