using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>A font's glyph atlas and, for text drawn with an outline, the same atlas haloed
/// (<see cref="GlyphHalo"/>): the halo is drawn once in the outline colour, then the glyphs.</summary>
internal readonly record struct FontFaces(Font Fill, Font Halo)
{
    public bool HasHalo => Halo.Texture.Id != 0;
}

/// <summary>Fonts loaded once at a large size and drawn scaled; Raylib's own font (no halo) when none is given or one cannot be read.</summary>
internal sealed unsafe class Fonts(string contentRoot, SpriteTextures counter) : IDisposable
{
    private const int LoadSize = 128;
    // Printable ASCII and the letters Spanish adds: the parents' corner says "Español".
    private static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 95), .. "áéíóúüñÁÉÍÓÚÜÑ¿¡".Select(c => (int)c)];
    private static readonly int Glyphs = Codepoints.Length;

    /// <summary>The outline around text, as a share of its size.</summary>
    public const float OutlineShare = 0.06f;

    /// <summary>Room around each glyph in the atlas: the halo reaches OutlineShare x LoadSize (7.7 px) plus its soft edge.</summary>
    private const int Padding = 12;

    private readonly Dictionary<string, FontFaces> _fonts = new();
    private FontFaces? _default;

    /// <summary>The font's faces; the halo is made the first time a text with an outline asks for it
    /// (most fonts never need one).</summary>
    public FontFaces Get(FontAsset? asset, bool withHalo)
    {
        if (asset is null)
        {
            if (_default is { } known) return known;
            counter.CountUpload();
            return (_default = LoadDefault()).Value;
        }
        // Counted with the sprites' uploads: a frame that makes a texture is an event, and never trusted
        // to look like the last one (the new texture may reuse a dropped one's number).
        if (!_fonts.TryGetValue(asset.Path, out var f))
        {
            f = Load(asset.FullPath);
            _fonts[asset.Path] = f;
            counter.CountUpload();
        }
        if (withHalo && !f.HasHalo && f.Fill.GlyphPadding == Padding)
        {
            // Made on a worker thread already (a scene being prepared asked for it): its pixels, not a second go.
            var halo = _halos.Remove(asset.Path, out var made) ? Upload(made.GetAwaiter().GetResult()) : HaloTexture(f.Fill);
            f = f with { Halo = f.Fill with { Texture = halo } };
            _fonts[asset.Path] = f;
            counter.CountUpload();
        }
        return f;
    }

    private readonly Dictionary<string, Task<HaloPixels>> _halos = new();

    /// <summary>As <see cref="Get"/>, without waiting for a halo: making one takes tens of milliseconds of
    /// processor, done on a worker thread from a copy of the atlas while the window keeps drawing; false
    /// until it is there (then uploaded here).</summary>
    public bool TryGet(FontAsset? asset, bool withHalo, out FontFaces faces)
    {
        faces = Get(asset, withHalo: false);
        if (asset is null || !withHalo || faces.HasHalo || faces.Fill.GlyphPadding != Padding)
        {
            faces = Get(asset, withHalo);
            return true;
        }
        if (_halos.TryGetValue(asset.Path, out var making))
        {
            if (!making.IsCompleted) return false;
            faces = Get(asset, withHalo: true); // takes the finished pixels
            return true;
        }
        var atlas = Raylib.LoadImageFromTexture(faces.Fill.Texture);
        try
        {
            if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                faces = Get(asset, withHalo: true);
                return true;
            }
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2).ToArray();
            var recs = new ReadOnlySpan<Rectangle>(faces.Fill.Recs, Glyphs).ToArray();
            int w = atlas.Width, h = atlas.Height;
            _halos[asset.Path] = Task.Run(() => Halo(pixels, w, h, recs));
        }
        finally { Raylib.UnloadImage(atlas); }
        return false;
    }

    /// <summary>A haloed atlas's pixels, grey and alpha: white, and the halo's coverage.</summary>
    private sealed record HaloPixels(int Width, int Height, byte[] GrayAlpha);

    private FontFaces LoadDefault()
    {
        var andika = Path.Combine(contentRoot, "fonts", "Andika-Regular.ttf");
        return File.Exists(andika) ? Load(andika) : new FontFaces(Raylib.GetFontDefault(), default);
    }

    private static FontFaces Load(string path)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null) return new FontFaces(Raylib.GetFontDefault(), default);
        GlyphInfo* glyphs;
        fixed (int* codepoints = Codepoints) glyphs = Raylib.LoadFontData(data, size, LoadSize, codepoints, Glyphs, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return new FontFaces(Raylib.GetFontDefault(), default);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Glyphs, LoadSize, Padding, 0);
        // The glyphs' own bitmaps are in the atlas now; Raylib's loader would keep a copy of each.
        for (int i = 0; i < Glyphs; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var fill = new Font
        {
            BaseSize = LoadSize, GlyphCount = Glyphs, GlyphPadding = Padding,
            Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.SetTextureFilter(fill.Texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(atlas);
        return new FontFaces(fill, default);
    }

    /// <summary>The atlas haloed glyph by glyph (each within its own padding, so no halo reaches a neighbour),
    /// read back from the fill's texture: no copy of the atlas is kept for fonts that never need it.</summary>
    private static Texture2D HaloTexture(Font fill)
    {
        var atlas = Raylib.LoadImageFromTexture(fill.Texture);
        try { return HaloTexture(atlas, fill.Recs); }
        finally { Raylib.UnloadImage(atlas); }
    }

    private static Texture2D HaloTexture(Image atlas, Rectangle* recs)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return default;
        var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        return Upload(Halo(pixels, atlas.Width, atlas.Height, new ReadOnlySpan<Rectangle>(recs, Glyphs)));
    }

    /// <summary>The halo of every glyph of a grey-and-alpha atlas (any thread: it touches no window state).</summary>
    private static HaloPixels Halo(ReadOnlySpan<byte> atlas, int w, int h, ReadOnlySpan<Rectangle> recs)
    {
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = atlas[i * 2 + 1];
        var halo = new byte[w * h];
        float radius = OutlineShare * LoadSize;
        for (int g = 0; g < Glyphs; g++)
        {
            var r = recs[g];
            int x0 = Math.Max(0, (int)r.X - Padding), y0 = Math.Max(0, (int)r.Y - Padding);
            int x1 = Math.Min(w, (int)(r.X + r.Width) + Padding), y1 = Math.Min(h, (int)(r.Y + r.Height) + Padding);
            GlyphHalo.Make(alpha, halo, w, x0, y0, x1 - x0, y1 - y0, radius);
        }
        var target = new byte[w * h * 2];
        for (int i = 0; i < halo.Length; i++)
        {
            target[i * 2] = 255;
            target[i * 2 + 1] = halo[i];
        }
        return new HaloPixels(w, h, target);
    }

    private static Texture2D Upload(HaloPixels halo)
    {
        Texture2D texture;
        fixed (byte* data = halo.GrayAlpha)
        {
            var image = new Image { Data = data, Width = halo.Width, Height = halo.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        // A halo still being made reads the atlas's copy only; nothing here waits on the window.
        try { Task.WaitAll(_halos.Values.ToArray(), TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _halos.Clear();
        var all = _fonts.Values.ToList();
        if (_default is { } d) all.Add(d);
        foreach (var f in all)
        {
            if (f.HasHalo) Raylib.UnloadTexture(f.Halo.Texture); // its glyphs and rectangles are the fill's
            if (f.Fill.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f.Fill);
        }
        _fonts.Clear();
    }
}
