using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>
/// The sprites of a scene composed as the window draws them: the engine's draw order, each sprite
/// rasterised by the art library, tinted by its draw colour and laid premultiplied over what is behind
/// it, sampled at the middle of each pixel. Text is left out. Beside the colours it keeps, per pixel,
/// which of the given shapes is in front there (its own alpha at least half), so a test can ask what
/// the child sees of each region.
/// </summary>
internal sealed class ComposedFrame
{
    public const float PixelsPerUnit = 30f;
    private const float Left = -8.89f, Top = 5f;

    public int Width { get; } = (int)(17.78f * PixelsPerUnit);
    public int Height { get; } = (int)(10f * PixelsPerUnit);

    /// <summary>Premultiplied RGBA, 0 to 1, rows from the top.</summary>
    private readonly float[] _rgba;
    private readonly int[] _front;
    private readonly bool[] _over;
    private Dictionary<(Sprite, float), (int W, int H, byte[] Rgba)> _rasters = new();

    private ComposedFrame()
    {
        _rgba = new float[Width * Height * 4];
        _front = new int[Width * Height];
        _over = new bool[Width * Height];
        Array.Fill(_front, -1);
    }

    /// <summary>Composes every active sprite of the engine but the <paramref name="left"/> ones; <paramref name="shapes"/>
    /// are the objects whose frontmost one is kept per pixel (other sprites drawn over them do not count).</summary>
    public static ComposedFrame Of(Engine engine, IReadOnlyList<GameObject> shapes, ISet<GameObject>? left = null,
        Dictionary<(Sprite, float), (int W, int H, byte[] Rgba)>? rasters = null)
    {
        var frame = new ComposedFrame { _rasters = rasters ?? new() };
        foreach (var o in engine.DrawOrder)
        {
            if (!o.IsLive || !o.ActiveInHierarchy || (left?.Contains(o) ?? false)) continue;
            foreach (var c in o.Components)
                if (c is SpriteRenderer { Sprite: { } sprite } r && !r.IsDestroyed)
                    frame.Draw(o, sprite, r.DrawColor, IndexOf(shapes, o));
        }
        return frame;
    }

    public (float R, float G, float B, float A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The index of the frontmost shape at the pixel, -1 for none.</summary>
    public int FrontAt(int x, int y) => _front[y * Width + x];

    /// <summary>Whether anything but a shape (a detail, the outline) was drawn at the pixel over its frontmost shape.</summary>
    public bool Overdrawn(int x, int y) => _over[y * Width + x];

    /// <summary>Whether every pixel within <paramref name="radius"/> has the same frontmost shape: away from antialiased edges.</summary>
    public bool Deep(int x, int y, int radius)
    {
        int id = FrontAt(x, y);
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || FrontAt(nx, ny) != id) return false;
            }
        return true;
    }

    private static int IndexOf(IReadOnlyList<GameObject> shapes, GameObject o)
    {
        for (int i = 0; i < shapes.Count; i++) if (ReferenceEquals(shapes[i], o)) return i;
        return -1;
    }

    private void Draw(GameObject o, Sprite sprite, Rgba colour, int shape)
    {
        var b = sprite.LocalBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var world = o.WorldTransform;
        var toLocal = world.Inverse();
        float scale = MathF.Max(world.Scale.X, world.Scale.Y);
        if (!_rasters.TryGetValue((sprite, scale), out var pixels))
        {
            using var made = sprite.Rasterize(PixelsPerUnit * scale);
            _rasters[(sprite, scale)] = pixels = (made.Width, made.Height, made.Rgba.ToArray());
        }
        var src = pixels.Rgba;
        // The pixels of the frame that the sprite's bounds can reach.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var corner in new[] { new Vec2(b.Left, b.Bottom), new Vec2(b.Left, b.Top), new Vec2(b.Right, b.Bottom), new Vec2(b.Right, b.Top) })
        {
            var p = world.Apply(corner);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        int x0 = Math.Max(0, (int)((minX - Left) * PixelsPerUnit)), x1 = Math.Min(Width - 1, (int)((maxX - Left) * PixelsPerUnit) + 1);
        int y0 = Math.Max(0, (int)((Top - maxY) * PixelsPerUnit)), y1 = Math.Min(Height - 1, (int)((Top - minY) * PixelsPerUnit) + 1);
        float ca = colour.A, cr = colour.R * ca, cg = colour.G * ca, cb = colour.B * ca;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var local = toLocal.Apply(new Vec2(Left + (x + 0.5f) / PixelsPerUnit, Top - (y + 0.5f) / PixelsPerUnit));
                if (!b.Contains(local)) continue;
                int sx = Math.Clamp((int)((local.X - b.Left) / b.Width * pixels.W), 0, pixels.W - 1);
                int sy = Math.Clamp((int)((b.Top - local.Y) / b.Height * pixels.H), 0, pixels.H - 1);
                int s = (sy * pixels.W + sx) * 4;
                float a = src[s + 3] / 255f;
                if (a <= 0f) continue;
                // Premultiplied sprite pixel times the draw colour, over what is there.
                float r = src[s] / 255f * cr, g = src[s + 1] / 255f * cg, bl = src[s + 2] / 255f * cb, al = a * ca;
                int d = (y * Width + x) * 4;
                _rgba[d] = r + _rgba[d] * (1 - al);
                _rgba[d + 1] = g + _rgba[d + 1] * (1 - al);
                _rgba[d + 2] = bl + _rgba[d + 2] * (1 - al);
                _rgba[d + 3] = al + _rgba[d + 3] * (1 - al);
                if (shape >= 0 && a >= 0.5f) (_front[y * Width + x], _over[y * Width + x]) = (shape, false);
                else if (shape < 0) _over[y * Width + x] = true;
            }
    }
}
