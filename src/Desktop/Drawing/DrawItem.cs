using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>One draw call's arguments: a sprite quad, or a text (<see cref="Text"/> set) with its outline.</summary>
internal struct DrawItem
{
    public Texture2D Texture;
    public Rectangle Source, Dest;
    public Vector2 Origin;
    public float Rotation;
    public Color Tint;
    public Font Font;
    /// <summary>The font's haloed atlas, drawn once in the outline colour (none: eight offset passes).</summary>
    public Font Halo;
    public byte[]? Text;
    public string? TextString;
    public Vector2 Position;
    public float Size;
    public Color Outline;
    public float OutlineRadius;

    public readonly bool IsSprite => Text is null;

    /// <summary>Draws exactly what <paramref name="o"/> draws (a NaN anywhere counts as a change).</summary>
    public readonly bool Same(in DrawItem o) =>
        Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height
        && Same(Source, o.Source) && Same(Dest, o.Dest) && Origin == o.Origin && Rotation == o.Rotation
        && Same(Tint, o.Tint) && Font.Texture.Id == o.Font.Texture.Id && Halo.Texture.Id == o.Halo.Texture.Id && ReferenceEquals(Text, o.Text)
        && Position == o.Position && Size == o.Size && Same(Outline, o.Outline) && OutlineRadius == o.OutlineRadius;

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
