namespace Tapaleta.Platform;

/// <summary>Draws a sprite at its object. Drawn colour = sprite colour x material colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SceneField] private Sprite? sprite;
    [SceneField] private Rgba color = Rgba.White;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Rgba Color { get => color; set => color = value; }
    public Rgba DrawColor => color.Multiply(Material.Color);
}
