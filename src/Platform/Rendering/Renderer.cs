namespace Tapaleta.Platform;

/// <summary>Anything the desktop draws for an object. Each renderer owns its material.</summary>
public abstract class Renderer : Component
{
    public Material Material { get; } = new();
}
