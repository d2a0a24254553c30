using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>The spoken form of one colour number, in each language the guide speaks.</summary>
public sealed class NumberVoice : Component
{
    [SceneField] private int number;
    [SceneField] private AudioClip? english;
    [SceneField] private AudioClip? spanish;

    public int Number => number;

    public AudioClip? In(GuideLanguage language) => language == GuideLanguage.Spanish ? spanish : english;
}
