using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>
/// The parents' corner, reached from the menu's lock after a two-second hold: the settings, and
/// starting over (which needs a second hold). Every change is saved and put into effect at once.
/// Without a saved game (a test, a tool) the switches show the defaults and change nothing.
/// </summary>
public sealed class ParentsCorner : Behaviour
{
    [SceneField] private GameObject? hecho;

    public SavedGame? Saved => Engine.Services.Find<SavedGame>();

    private static readonly GameSettings Defaults = new();

    public GameSettings Settings => Saved?.Settings ?? Defaults;

    protected override void OnFirstFrame() => hecho!.SetActive(false);

    public void Change(Func<GameSettings, GameSettings> change)
    {
        if (Saved is not { } saved) return;
        var before = saved.Settings;
        saved.Settings = change(before);
        // Only what changed takes effect: another switch must not bring back music the speaker button silenced.
        SettingsEffects.Apply(Engine, saved.Settings, music: before.Music != saved.Settings.Music);
    }

    /// <summary>Forgets every finished picture (the hold button's action).</summary>
    public void StartOver()
    {
        Saved?.ForgetFinished();
        hecho!.SetActive(true);
    }

    public void GotoHome() => Engine.Scenes.Load("Menu");
}
