using Tapaleta.Game.Guide;
using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Words;

/// <summary>
/// Writes one of the grown-ups' words on its object's text, in the parents' language (the corner's
/// choice, or the system's), and again whenever that changes. A fixed <c>language</c> writes it in that
/// one always (the language list shows each language in its own name).
/// </summary>
public sealed class GrownUpText : Behaviour
{
    [SceneField] private Word word;
    [SceneField] private GuideLanguage language = GuideLanguage.Auto;

    private TextRenderer? _text;
    private GuideLanguage _shown = (GuideLanguage)(-1);

    public Word Word => word;

    /// <summary>The parents' language now: the corner's choice, or the system's.</summary>
    public static GuideLanguage ParentsLanguage => GuideSettings.SpokenLanguage;

    protected override void OnCreate()
    {
        _text = GetComponent<TextRenderer>() ?? throw new InvalidOperationException("GrownUpText needs a TextRenderer on its object");
        Show();
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        var now = language == GuideLanguage.Auto ? ParentsLanguage : language;
        if (now == _shown) return;
        _shown = now;
        _text!.Text = GrownUpWords.Of(word, now).Replace("{version}", VersionText.Current, StringComparison.Ordinal);
    }
}
