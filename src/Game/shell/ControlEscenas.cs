using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>
/// A picture scene's two states: browse (palette hidden; previous, next and menu usable) until the
/// child taps the picture, then colouring, for the rest of the scene's life.
/// </summary>
public sealed class ControlEscenas : Behaviour
{
    private int currentSceneIndex;
    [SceneField] private GameObject? AnteriorBtn;
    [SceneField] private GameObject? SiguienteBtn;
    [SceneField] private GameObject? Paleta;

    protected override void OnFirstFrame()
    {
        Paleta!.SetActive(false);
        currentSceneIndex = Engine.Scenes.ActiveBuildIndex;
    }

    protected override void OnTap()
    {
        GameObject.SetActive(false);
        AnteriorBtn!.SetActive(false);
        SiguienteBtn!.SetActive(false);
        Paleta!.SetActive(true);
    }

    public void Siguiente() => Engine.Scenes.Load(currentSceneIndex + 1);

    public void Anterior() => Engine.Scenes.Load(currentSceneIndex - 1);

    public void Menu() => Engine.Scenes.Load("Menu");
}
