using Tapaleta.Platform;

namespace Tapaleta.Game.Saved;

/// <summary>
/// Remembers that the scene was finished: it watches the object that the scene's completion shows
/// (a picture's finished backdrop, the door's victory) and, each time that object comes into view,
/// counts one more finish of the active scene in the saved game. It only looks: the controllers,
/// regions and swatches go on exactly as they do without it. A completion that runs again while the
/// backdrop is already shown is the same finish, not a new one.
/// </summary>
public sealed class FinishRecorder : Behaviour
{
    [SceneField] private GameObject? shown;
    private bool _watching, _wasShown;

    // Per-frame, not first-frame: the controller hides the backdrop in its first-frame step, and the
    // first-frame steps of one frame run in no fixed order, but all of them before any per-frame step.
    protected override void OnFrame()
    {
        bool now = shown!.ActiveSelf;
        if (_watching && now && !_wasShown) Engine.Services.Find<SavedGame>()?.RecordFinished(Engine.Scenes.ActiveName);
        _watching = true;
        _wasShown = now;
    }
}
