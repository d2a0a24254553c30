using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Gallery;

/// <summary>
/// One picture (or the door) in the gallery: shows the picture as it waits to be coloured, or as the
/// child finished it, with a star, and a tap opens its scene by build index, in its browse state,
/// exactly as the arrows would reach it.
/// </summary>
public sealed class GalleryTile : Behaviour
{
    [SceneField] private string scene = "";
    [SceneField] private GameObject? nuevo;
    [SceneField] private GameObject? hecho;

    /// <summary>The scene's name in the scene list.</summary>
    public string Scene => scene;

    /// <summary>Where the tap leads; -1 when the scene list has no such scene (the load then refuses with a warning).</summary>
    public int BuildIndex => Engine.Scenes.IndexOf(scene);

    protected override void OnFirstFrame()
    {
        bool finished = Engine.Services.Find<SavedGame>()?.IsFinished(scene) ?? false;
        nuevo!.SetActive(!finished);
        hecho!.SetActive(finished);
    }

    protected override void OnTap() => Engine.Scenes.Load(BuildIndex);
}
