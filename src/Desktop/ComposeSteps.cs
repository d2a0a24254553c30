namespace Tapaleta.Desktop;

/// <summary>Where composing has got to: the next item (0 is the clear of the whole texture, item i is the
/// draw list's i - 1) and, within it, how many of its rows on the window are drawn.</summary>
internal readonly record struct ComposeCursor(int Item, int Rows);

/// <summary>
/// How much of a new scene's composition one frame draws. The cost of drawing into a render texture is
/// the pixels filled, so the work is taken in order until the frame's share of pixels is spent: the
/// clear, then the items. An item too large for one share (a background covering the window) is drawn
/// in bands of whole window rows over several frames, when it is not rotated: each band maps the same
/// part of its texture as the whole quad would, so the pixels come out the same.
/// </summary>
internal static class ComposeSteps
{
    /// <summary>Where this frame's share, starting at <paramref name="from"/>, ends. A share always moves on
    /// (a whole item that cannot be split, or one band row at least).</summary>
    public static ComposeCursor Next(ReadOnlySpan<DrawItem> items, ComposeCursor from, double budgetPixels, int width, int height) =>
        Next(items, from, budgetPixels, width, height, out _);

    /// <summary>As <see cref="Next(ReadOnlySpan{DrawItem}, ComposeCursor, double, int, int)"/>; <paramref name="pixels"/>
    /// is what the share fills.</summary>
    public static ComposeCursor Next(ReadOnlySpan<DrawItem> items, ComposeCursor from, double budgetPixels, int width, int height, out double pixels)
    {
        double spent = 0;
        pixels = 0;
        var at = from;
        while (at.Item <= items.Length)
        {
            var (_, rows, rowWidth) = Extent(items, at.Item, width, height);
            double left = (rows - at.Rows) * rowWidth;
            if (spent + left <= budgetPixels)
            {
                spent += left;
                at = new ComposeCursor(at.Item + 1, 0);
                continue;
            }
            if (!Splittable(items, at.Item))
            {
                if (spent == 0)
                {
                    spent = left;
                    at = new ComposeCursor(at.Item + 1, 0);
                }
                break;
            }
            int more = (int)((budgetPixels - spent) / rowWidth);
            if (more <= 0)
            {
                if (spent > 0) break;
                more = 1;
            }
            more = Math.Min(more, rows - at.Rows);
            spent += more * rowWidth;
            at = at.Rows + more >= rows ? new ComposeCursor(at.Item + 1, 0) : at with { Rows = at.Rows + more };
            break;
        }
        pixels = spent;
        return at;
    }

    /// <summary>True once every item is drawn.</summary>
    public static bool Done(ReadOnlySpan<DrawItem> items, ComposeCursor at) => at.Item > items.Length;

    /// <summary>The clear costs this share of filling the texture (a driver clears faster than it draws).</summary>
    public const double ClearShare = 0.1;

    /// <summary>The window rows an item covers (its unrotated box clipped to the window): the first row, how
    /// many, and the width of each. The clear is one row of a tenth of the texture's pixels; a text about
    /// 0.6 of its size squared per character, drawn twice (halo and glyphs), as one row.</summary>
    public static (int Top, int Rows, double RowWidth) Extent(ReadOnlySpan<DrawItem> items, int item, int width, int height)
    {
        if (item == 0) return (0, 1, ClearShare * width * height);
        ref readonly var d = ref items[item - 1];
        if (!d.IsSprite)
            return (0, 1, d.Size * d.Size * 0.6 * Math.Max(0, d.Text!.Length - 1) * (d.OutlineRadius > 0f ? 2 : 1));
        double x0 = d.Dest.X - d.Origin.X, y0 = d.Dest.Y - d.Origin.Y;
        double left = Math.Max(0, x0), right = Math.Min(width, x0 + d.Dest.Width);
        int top = (int)Math.Max(0, Math.Floor(y0)), bottom = (int)Math.Min(height, Math.Ceiling(y0 + d.Dest.Height));
        if (right <= left || bottom <= top) return (0, 0, 0);
        return (top, bottom - top, right - left);
    }

    /// <summary>Unrotated sprites can be drawn a band at a time.</summary>
    public static bool Splittable(ReadOnlySpan<DrawItem> items, int item) =>
        item > 0 && items[item - 1].IsSprite && items[item - 1].Rotation == 0f;

    /// <summary>The part of a sprite's quad on window rows [<paramref name="fromRow"/>, <paramref name="toRow"/>):
    /// the same quad cut, its texture cut in proportion.</summary>
    public static DrawItem Band(in DrawItem d, int fromRow, int toRow)
    {
        float y0 = d.Dest.Y - d.Origin.Y;
        float a = MathF.Max(y0, fromRow), b = MathF.Min(y0 + d.Dest.Height, toRow);
        float scale = d.Source.Height / d.Dest.Height;
        var band = d;
        band.Source = new Raylib_cs.Rectangle(d.Source.X, d.Source.Y + (a - y0) * scale, d.Source.Width, (b - a) * scale);
        band.Dest = new Raylib_cs.Rectangle(d.Dest.X - d.Origin.X, a, d.Dest.Width, MathF.Max(0f, b - a));
        band.Origin = System.Numerics.Vector2.Zero;
        return band;
    }
}
