namespace Tapaleta.Platform;

/// <summary>A renderer's own material instance: painting one object never recolours another.</summary>
public sealed class Material
{
    public Rgba Color { get; set; } = Rgba.White;
}
