using System.Numerics;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Where a click reaches an object, as a window pixel: a pixel its collider holds (the part's visible
/// area, as the collider itself answers), as deep inside as the shape allows, so the pixel a test or
/// tool clicks is the part's own and not an edge shared with the part beside or in front of it. Among
/// the deepest pixels, one that nothing in front takes now is preferred (a picture under its browse
/// layer is covered whole: its parts get their own deepest pixel all the same).
/// </summary>
internal static class TapPoint
{
    /// <summary>Cells across the object's rectangle, at most: enough for a thin part, few enough for a whole scene's report.</summary>
    private const int Cells = 96;
    /// <summary>Deepest pixels asked of the tap router, at most, before the deepest is taken as it is.</summary>
    private const int RouterTries = 48;

    public static Vector2? Find(GameObject o, Collider2D collider, Letterbox box)
    {
        var b = collider.WorldBounds;
        var a = box.ToScreen(new Vec2(b.Left, b.Top));
        var z = box.ToScreen(new Vec2(b.Right, b.Bottom));
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y), x1 = (int)MathF.Ceiling(z.X), y1 = (int)MathF.Ceiling(z.Y);
        if (x1 < x0 || y1 < y0) return null;
        int step = Math.Max(1, (int)MathF.Ceiling(Math.Max(x1 - x0, y1 - y0) / (float)Cells));
        int w = (x1 - x0) / step + 1, h = (y1 - y0) / step + 1;
        var depth = new int[w * h];
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
            depth[j * w + i] = collider.ContainsWorld(box.ToWorld(new Vector2(x0 + i * step, y0 + j * step))) ? int.MaxValue / 2 : 0;
        Chamfer(depth, w, h);

        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        var inside = Enumerable.Range(0, w * h).Where(k => depth[k] > 0)
            .Select(k => (Depth: depth[k], Pixel: new Vector2(x0 + k % w * step, y0 + k / w * step)))
            .OrderByDescending(c => c.Depth).ThenBy(c => Vector2.DistanceSquared(c.Pixel, new Vector2(cx, cy)))
            .ToList();
        if (inside.Count == 0) return null;
        if (o.ActiveInHierarchy)
        {
            var router = new FrontmostTapRouter();
            foreach (var c in inside.Take(RouterTries))
                if (router.Route(o.Engine, box.ToWorld(c.Pixel)) == o) return c.Pixel;
        }
        return inside[0].Pixel;
    }

    /// <summary>Each cell's distance in cells to the nearest cell outside (the rectangle's surroundings are outside).</summary>
    private static void Chamfer(int[] d, int w, int h)
    {
        int At(int i, int j) => i < 0 || j < 0 || i >= w || j >= h ? 0 : d[j * w + i];
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
            if (d[j * w + i] > 0)
                d[j * w + i] = Math.Min(d[j * w + i], 1 + Math.Min(Math.Min(At(i - 1, j), At(i, j - 1)), Math.Min(At(i - 1, j - 1), At(i + 1, j - 1))));
        for (int j = h - 1; j >= 0; j--)
        for (int i = w - 1; i >= 0; i--)
            if (d[j * w + i] > 0)
                d[j * w + i] = Math.Min(d[j * w + i], 1 + Math.Min(Math.Min(At(i + 1, j), At(i, j + 1)), Math.Min(At(i + 1, j + 1), At(i - 1, j + 1))));
    }
}
