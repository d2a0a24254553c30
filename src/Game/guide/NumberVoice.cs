using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>The spoken form of one colour number, in each language the guide speaks.</summary>
public sealed class NumberVoice : Component
{
    [SceneField] private int number;
    [SceneField] private AudioClip? english;
    [SceneField] private AudioClip? spanish;
    [SceneField] private AudioClip? french;
    [SceneField] private AudioClip? portuguese;
    [SceneField] private AudioClip? german;
    [SceneField] private AudioClip? italian;

    public int Number => number;

    /// <summary>The clip in <paramref name="language"/>; English when that one is not given.</summary>
    public AudioClip? In(GuideLanguage language) => language switch
    {
        GuideLanguage.Spanish => spanish,
        GuideLanguage.French => french,
        GuideLanguage.Portuguese => portuguese,
        GuideLanguage.German => german,
        GuideLanguage.Italian => italian,
        _ => null,
    } ?? english;
}
