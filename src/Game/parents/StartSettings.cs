using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>
/// Puts the saved settings into effect once per run, in the first scene that carries it: in its first
/// per-frame step, after every first-frame step, so the music's sound player is there to be muted
/// before a single sample of it is heard.
/// </summary>
public sealed class StartSettings : Behaviour
{
    protected override void OnFrame()
    {
        if (Engine.Services.Find<SavedGame>() is not { } saved || saved.SettingsApplied) return;
        saved.SettingsApplied = true;
        SettingsEffects.Apply(Engine, saved.Settings);
    }
}
