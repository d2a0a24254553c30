using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>One of the voice's language buttons: lit while it is the chosen one; a tap chooses it.</summary>
public sealed class LanguageChoice : Behaviour
{
    [SceneField] private GameObject? corner;
    [SceneField] private VoiceLanguage language;
    [SceneField] private GameObject? lit;

    private ParentsCorner Corner => corner!.GetComponent<ParentsCorner>()!;

    protected override void OnTap() => Corner.Change(s => s with { Language = language });

    protected override void OnFrame() => lit!.SetActive(Corner.Settings.Language == language);
}
