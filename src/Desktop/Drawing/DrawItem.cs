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

    /// <summary>How many items from the back two draw lists share.</summary>
    public static int CommonPrefix(ReadOnlySpan<DrawItem> a, ReadOnlySpan<DrawItem> b)
    {
        int n = Math.Min(a.Length, b.Length), i = 0;
        while (i < n && a[i].Same(b[i])) i++;
        return i;
    }

    /// <summary>Whether a texture this item draws from (a sprite's own; a text's atlas and its halo) is one that
    /// <paramref name="releasedSince"/> says was released after the first <paramref name="since"/> releases:
    /// its number may now be a new texture's.</summary>
    public readonly bool NamesReleased(Func<int, uint, bool> releasedSince, int since) =>
        releasedSince(since, Texture.Id)
        || (!IsSprite && (releasedSince(since, Font.Texture.Id) || (Halo.Texture.Id != 0 && releasedSince(since, Halo.Texture.Id))));

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
