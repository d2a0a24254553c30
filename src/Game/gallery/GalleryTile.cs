using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Gallery;

/// <summary>
/// One picture (or the door) in the gallery: shows the picture as it waits to be coloured, as the
/// child left it half done (each region in its kept colour), or as the child finished it, with a star.
/// A tap opens its scene by build index, in its browse state, exactly as the arrows would reach it;
/// a finished one is shown large first (<see cref="FinishedView"/>), with a button to colour it again.
/// </summary>
public sealed class GalleryTile : Behaviour
{
    [SceneField] private string scene = "";
    [SceneField] private GameObject? nuevo;
    [SceneField] private GameObject? empezado;
    [SceneField] private GameObject? hecho;
    [SceneField] private GameObject? vista;

    private bool finished;

    /// <summary>The scene's name in the scene list.</summary>
    public string Scene => scene;

    public bool Finished => finished;

    /// <summary>Where the tap leads; -1 when the scene list has no such scene (the load then refuses with a warning).</summary>
    public int BuildIndex => Engine.Scenes.IndexOf(scene);

    protected override void OnFirstFrame()
    {
        var saved = Engine.Services.Find<SavedGame>();
        finished = saved?.IsFinished(scene) ?? false;
        var begun = finished ? RegionColours.None : saved?.ColouringOf(scene) ?? RegionColours.None;
        nuevo!.SetActive(!finished && begun.IsEmpty);
        empezado!.SetActive(!begun.IsEmpty);
        hecho!.SetActive(finished);
        if (begun.IsEmpty) return;
        foreach (var part in empezado.Children)
            if (begun.ByRegion.TryGetValue(part.Name, out var hex) && Rgba.TryParseHex(hex, out var colour))
                part.GetComponent<SpriteRenderer>()!.Color = colour;
    }

    protected override void OnTap()
    {
        if (!finished)
        {
            Engine.Scenes.Load(BuildIndex);
            return;
        }
        var view = vista!.GetComponent<FinishedView>()!;
        if (view.Shown is null) view.Show(this);
    }
}
