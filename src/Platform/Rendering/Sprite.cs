namespace Tapaleta.Platform;

public enum SpriteAnchor
{
    /// <summary>The sprite stands where its element stands on the 1920x1080 canvas, relative to the object.</summary>
    Document,
    /// <summary>The sprite's centre sits on the object's position.</summary>
    Center,
}

/// <summary>
/// One SVG element rasterised: its bounds in the object's local world units, a hit mask, and
/// pixels on request at any scale (cached by the art library). A mask sprite is white where the
/// element is drawn, ready to be tinted.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string reference, bool isMask, WorldRect localBounds, Func<AlphaMask> hitMask, Func<float, SpritePixels> rasterize)
    {
        Reference = reference;
        IsMask = isMask;
        LocalBounds = localBounds;
        _hitMask = new Lazy<AlphaMask>(hitMask);
        _rasterize = rasterize;
    }

    private readonly Func<float, SpritePixels> _rasterize;
    private readonly Lazy<AlphaMask> _hitMask;

    /// <summary>"art/rana.svg#Parte1?mask".</summary>
    public string Reference { get; }
    public bool IsMask { get; }
    public WorldRect LocalBounds { get; }
    /// <summary>Rasterised on first use: a scene's masks cost nothing until something is tapped or checked.</summary>
    public AlphaMask HitMask => _hitMask.Value;

    /// <summary>Premultiplied RGBA pixels at <paramref name="pixelsPerUnit"/> screen pixels per world unit, new
    /// each call: the caller disposes of them once done.</summary>
    public SpritePixels Rasterize(float pixelsPerUnit) => _rasterize(pixelsPerUnit);

    /// <summary>True where the sprite is at least half opaque, at a point in the object's local units.</summary>
    public bool ContainsLocal(Vec2 p)
    {
        var b = LocalBounds;
        if (!b.Contains(p)) return false;
        float u = (p.X - b.Left) / b.Width, v = (b.Top - p.Y) / b.Height;
        return HitMask.IsOpaque(u, v);
    }

    public override string ToString() => Reference;
}

/// <summary>Alpha of a sprite at a fixed resolution, for hit tests and layout tools.</summary>
public sealed class AlphaMask(int width, int height, byte[] alpha)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public ReadOnlySpan<byte> Alpha => alpha;

    public byte At(int x, int y) => alpha[y * Width + x];

    /// <summary>u, v from 0 to 1 across the sprite, v downwards.</summary>
    public bool IsOpaque(float u, float v)
    {
        int x = Math.Clamp((int)(u * Width), 0, Width - 1);
        int y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return alpha[y * Width + x] >= 128;
    }
}
