using Tapaleta.Platform;

namespace Tapaleta.Game.Gallery;

/// <summary>
/// A finished picture as the child left it, large, with its star: the tapped tile itself moves to the
/// middle and grows while the other tiles step aside. One big button colours it again (the picture's
/// scene, as a tile of a picture not finished opens it); the arrow puts the tile back among the others.
/// </summary>
public sealed class FinishedView : Behaviour
{
    [SceneField] private float x;
    [SceneField] private float y = 1.2f;
    [SceneField] private float scale = 0.62f;

    private Vec3 tilePosition;
    private Vec2 tileScale;

    /// <summary>The tile shown large now; null while the cards are shown.</summary>
    public GalleryTile? Shown { get; private set; }

    public void Show(GalleryTile tile)
    {
        Shown = tile;
        var o = tile.GameObject;
        (tilePosition, tileScale) = (o.LocalPosition, o.LocalScale);
        foreach (var other in Tiles()) if (other != tile) other.GameObject.SetActive(false);
        o.LocalPosition = new Vec3(x, y, tilePosition.Z);
        o.LocalScale = new Vec2(scale, scale);
        GameObject.SetActive(true);
    }

    /// <summary>The big button: the picture's scene, to colour it again.</summary>
    public void ColourAgain()
    {
        if (Shown is { } tile) Engine.Scenes.Load(tile.BuildIndex);
    }

    /// <summary>The arrow: back to the cards.</summary>
    public void Close()
    {
        if (Shown is not { } tile) return;
        tile.GameObject.LocalPosition = tilePosition;
        tile.GameObject.LocalScale = tileScale;
        foreach (var other in Tiles()) other.GameObject.SetActive(true);
        Shown = null;
        GameObject.SetActive(false);
    }

    private IEnumerable<GalleryTile> Tiles()
    {
        foreach (var root in Engine.Roots)
            if (root.GetComponent<GalleryTile>() is { } tile) yield return tile;
    }
}
