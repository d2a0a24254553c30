using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>The menu: next and previous scene in the list, and the credits.</summary>
public sealed class MenuController : Behaviour
{
    private int currentSceneIndex;

    protected override void OnFirstFrame() => currentSceneIndex = Engine.Scenes.ActiveBuildIndex;

    // No bounds test: the scene list decides what lies beyond either end.
    public void Siguiente() => Engine.Scenes.Load(currentSceneIndex + 1);

    public void Anterior() => Engine.Scenes.Load(currentSceneIndex - 1);

    public void Creditos() => Engine.Scenes.Load("Creditos");
}
