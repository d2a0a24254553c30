namespace Tapaleta.Platform;

public enum TextAlign { Center, Left, Right }

/// <summary>A label drawn with a bundled font, centred on its object by default.</summary>
public sealed class TextRenderer : Renderer
{
    [SceneField] private string text = "";
    [SceneField] private float size = 0.5f;
    [SceneField] private Rgba color = Rgba.Black;
    [SceneField] private FontAsset? font;
    [SceneField] private TextAlign align = TextAlign.Center;
    [SceneField] private Rgba outline = Rgba.Clear;

    public string Text { get => text; set => text = value; }
    /// <summary>Line height in world units.</summary>
    public float Size { get => size; set => size = value; }
    public Rgba Color { get => color; set => color = value; }
    public FontAsset? Font { get => font; set => font = value; }
    public TextAlign Align { get => align; set => align = value; }
    /// <summary>A halo around the glyphs so numbers stay readable on any colour; clear for none.</summary>
    public Rgba Outline { get => outline; set => outline = value; }
    public Rgba DrawColor => color.Multiply(Material.Color);
}
