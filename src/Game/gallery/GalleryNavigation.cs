using Tapaleta.Platform;

namespace Tapaleta.Game.Gallery;

/// <summary>The menu's ways to the gallery and, behind a grown-up's hold, to the parents' corner.</summary>
public sealed class GalleryNavigation : Behaviour
{
    public const string GalleryScene = "Galeria", ParentsScene = "Padres";

    public void Galeria() => Engine.Scenes.Load(GalleryScene);

    public void Padres() => Engine.Scenes.Load(ParentsScene);
}
