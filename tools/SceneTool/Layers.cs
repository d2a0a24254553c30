namespace Tapaleta.Tools;

/// <summary>
/// What the layers of a drawing hide of each other, on the canvas grid of <see cref="NumberPlacement"/>:
/// which later-drawn shapes lie over a shape, and the part of a shape nothing in front of it covers.
/// </summary>
internal static class Layers
{
    /// <summary>
    /// Cells a shape's hit mask may reach beyond its grid: a sprite's pixels and the grid's cells are the
    /// same size but not aligned, so two masks that meet by a sliver can miss each other on the grid by a cell.
    /// </summary>
    private const int Slack = 2;

    /// <summary>The shapes among <paramref name="front"/> that lie over <paramref name="shape"/> anywhere (with <see cref="Slack"/>).</summary>
    public static List<int> Over(bool[] shape, IEnumerable<(int Id, bool[] Grid)> front)
    {
        var reach = Grow(shape, Slack);
        var over = new List<int>();
        foreach (var (id, grid) in front)
            for (int i = 0; i < grid.Length; i++)
                if (grid[i] && reach[i]) { over.Add(id); break; }
        return over;
    }

    /// <summary>The cells of <paramref name="shape"/> that none of <paramref name="covers"/> holds.</summary>
    public static bool[] Uncovered(bool[] shape, IEnumerable<bool[]> covers)
    {
        var visible = (bool[])shape.Clone();
        foreach (var cover in covers)
            for (int i = 0; i < visible.Length; i++) if (cover[i]) visible[i] = false;
        return visible;
    }

    /// <summary>The grid widened by <paramref name="cells"/> in every direction (a square neighbourhood).</summary>
    private static bool[] Grow(bool[] grid, int cells)
    {
        int w = NumberPlacement.Width, h = NumberPlacement.Height;
        var rows = new bool[grid.Length];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (!grid[y * w + x]) continue;
            for (int dx = Math.Max(0, x - cells); dx <= Math.Min(w - 1, x + cells); dx++) rows[y * w + dx] = true;
        }
        var grown = new bool[grid.Length];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (!rows[y * w + x]) continue;
            for (int dy = Math.Max(0, y - cells); dy <= Math.Min(h - 1, y + cells); dy++) grown[dy * w + x] = true;
        }
        return grown;
    }
}
