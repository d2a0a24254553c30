using System.Globalization;
using Tapaleta.Platform;

namespace Tapaleta.Tools;

/// <summary>
/// Finds where a region's number goes: the point deepest inside the part of the region that the
/// child sees (regions in front of it and the details layer taken away), on a canvas grid.
/// </summary>
internal static class NumberPlacement
{
    /// <summary>Canvas grid cells per world unit (the hit masks' resolution).</summary>
    public const float CellsPerUnit = ArtLibrary.HitMaskScale * ArtLibrary.UnitsPerWorld;
    public const int Width = (int)(ArtLibrary.CanvasWidth * ArtLibrary.HitMaskScale);
    public const int Height = (int)(ArtLibrary.CanvasHeight * ArtLibrary.HitMaskScale);

    /// <summary>A sprite's hit mask painted onto a canvas-sized grid (document-anchored sprites only).</summary>
    public static bool[] OnCanvas(Sprite sprite)
    {
        var grid = new bool[Width * Height];
        var b = sprite.LocalBounds;
        var m = sprite.HitMask;
        for (int y = 0; y < Height; y++)
        {
            float wy = (Height / 2f - (y + 0.5f)) / CellsPerUnit;
            if (wy < b.Bottom || wy > b.Top) continue;
            for (int x = 0; x < Width; x++)
            {
                float wx = ((x + 0.5f) - Width / 2f) / CellsPerUnit;
                if (wx < b.Left || wx > b.Right) continue;
                grid[y * Width + x] = sprite.ContainsLocal(new Vec2(wx, wy));
            }
        }
        return grid;
    }

    /// <summary>The deepest visible point (world units) and its depth (world units to the nearest edge).</summary>
    public static (Vec2 Point, float Depth, int Cells) Deepest(bool[] visible)
    {
        // Two-pass chamfer distance (3-4 weights): cheap and close enough to Euclidean for placing a label.
        var d = new int[visible.Length];
        const int Inf = int.MaxValue / 4;
        int cells = 0;
        for (int i = 0; i < d.Length; i++) { d[i] = visible[i] ? Inf : 0; if (visible[i]) cells++; }
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int i = y * Width + x;
            if (d[i] == 0) continue;
            int v = d[i];
            v = Math.Min(v, At(d, x - 1, y) + 3);
            v = Math.Min(v, At(d, x, y - 1) + 3);
            v = Math.Min(v, At(d, x - 1, y - 1) + 4);
            v = Math.Min(v, At(d, x + 1, y - 1) + 4);
            d[i] = v;
        }
        int best = -1, bestV = 0;
        for (int y = Height - 1; y >= 0; y--)
        for (int x = Width - 1; x >= 0; x--)
        {
            int i = y * Width + x;
            if (d[i] == 0) continue;
            int v = d[i];
            v = Math.Min(v, At(d, x + 1, y) + 3);
            v = Math.Min(v, At(d, x, y + 1) + 3);
            v = Math.Min(v, At(d, x + 1, y + 1) + 4);
            v = Math.Min(v, At(d, x - 1, y + 1) + 4);
            d[i] = v;
            if (v > bestV) { bestV = v; best = i; }
        }
        if (best < 0) return (Vec2.Zero, 0f, 0);
        int bx = best % Width, by = best / Width;
        var p = new Vec2(((bx + 0.5f) - Width / 2f) / CellsPerUnit, (Height / 2f - (by + 0.5f)) / CellsPerUnit);
        return (p, bestV / 3f / CellsPerUnit, cells);
    }

    /// <summary>
    /// A number label object, JSON on one line, at the deepest point of <paramref name="visible"/>: about as
    /// tall as the room around its point, big where there is room, never below readable.
    /// </summary>
    public static string Label(string what, string name, int number, bool[] visible)
    {
        var (p, depth, cells) = Deepest(visible);
        if (cells == 0) throw new ContentException($"{what} is entirely covered by the shapes drawn in front of it");
        float size = Math.Clamp(depth * 1.5f, 0.36f, 0.8f);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{ \"name\": \"{name}\", \"position\": [{p.X:0.###}, {p.Y:0.###}], \"components\": [ {{ \"type\": \"TextRenderer\", \"text\": \"{number}\", \"size\": {size:0.###}, \"color\": \"#3b2a22\", \"outline\": \"#ffffffd0\", \"font\": \"fonts/Andika-Bold.ttf\" }} ] }}");
    }

    private static int At(int[] d, int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0 : d[y * Width + x];
}
