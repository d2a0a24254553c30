using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// A font's pixels made on the processor, on any thread: its glyphs rasterised into one atlas and, when
/// asked for, the same atlas haloed (<see cref="GlyphHalo"/>). Start-up makes the first scene's fonts
/// this way while the window is made; <see cref="Upload"/> then only hands the pixels to the GPU.
/// </summary>
internal sealed unsafe class FontImages : IDisposable
{
    public const int LoadSize = 128;
    // Printable ASCII, the letters Spanish adds, and every letter of the grown-ups' texts in every language.
    internal static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 95).Concat("áéíóúüñÁÉÍÓÚÜÑ¿¡".Select(c => (int)c)).Concat(Tapaleta.Game.Words.GrownUpWords.Letters()).Distinct().Order()];
    public static readonly int Glyphs = Codepoints.Length;

    /// <summary>Room around each glyph in the atlas: the halo reaches OutlineShare x LoadSize (7.7 px) plus its soft edge.</summary>
    public const int Padding = 12;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas, _halo;

    private FontImages(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The atlas and its halo as made (tests compare them); gray-alpha images, the halo's empty when not asked for.</summary>
    internal Image Atlas => _atlas;
    internal Image Halo => _halo;
    internal Rectangle* Rectangles => _recs;

    /// <summary>The font file's atlas (and halo when <paramref name="withHalo"/>); null when the file cannot be read as a font.</summary>
    public static FontImages? Make(string path, bool withHalo)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (int* codepoints = Codepoints) glyphs = Raylib.LoadFontData(data, size, LoadSize, codepoints, Glyphs, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Glyphs, LoadSize, Padding, 0);
        // The glyphs' own bitmaps are in the atlas now; Raylib's loader would keep a copy of each.
        for (int i = 0; i < Glyphs; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var images = new FontImages(glyphs, recs, atlas);
        if (withHalo) images._halo = HaloImage(atlas, recs);
        return images;
    }

    /// <summary>The textures made from the pixels (main thread, window open); the pixels go, the glyphs and
    /// rectangles now belong to the font returned.</summary>
    public FontFaces Upload()
    {
        var fill = new Font
        {
            BaseSize = LoadSize, GlyphCount = Glyphs, GlyphPadding = Padding,
            Glyphs = _glyphs, Recs = _recs, Texture = Finish(_atlas, ref _atlasBands),
        };
        Raylib.SetTextureFilter(fill.Texture, TextureFilter.Bilinear);
        var halo = default(Font);
        if (_halo.Data != null)
        {
            halo = fill with { Texture = Finish(_halo, ref _haloBands) };
            Raylib.SetTextureFilter(halo.Texture, TextureFilter.Bilinear);
        }
        _glyphs = null;
        _recs = null;
        Dispose();
        return new FontFaces(fill, halo);
    }

    /// <summary>A texture being filled a band of rows at a time, and how many rows are in.</summary>
    private struct Bands
    {
        public Texture2D Texture;
        public int Rows;
    }

    private Bands _atlasBands, _haloBands;

    /// <summary>Uploads about <paramref name="maxBytes"/> more of the atlas and halo (a scene being prepared: the
    /// two are megabytes, milliseconds in one go); true once they are all on the GPU. <see cref="Upload"/>
    /// then only hands the textures over, and finishes whatever is left.</summary>
    public bool UploadSome(int maxBytes)
    {
        if (!UploadRows(_atlas, ref _atlasBands, ref maxBytes)) return false;
        return _halo.Data == null || UploadRows(_halo, ref _haloBands, ref maxBytes);
    }

    private static bool UploadRows(Image image, ref Bands bands, ref int budget)
    {
        if (image.Data == null) return true;
        if (bands.Texture.Id == 0)
        {
            uint id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, 1);
            if (id == 0) return true; // left to Upload, in one go as before
            bands.Texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }
        int stride = Raylib.GetPixelDataSize(image.Width, 1, image.Format);
        while (bands.Rows < image.Height && budget > 0)
        {
            int rows = Math.Min(image.Height - bands.Rows, Math.Max(1, budget / stride));
            Raylib.UpdateTextureRec(bands.Texture, new Rectangle(0, bands.Rows, image.Width, rows), (byte*)image.Data + (long)bands.Rows * stride);
            bands.Rows += rows;
            budget -= rows * stride;
        }
        return bands.Rows >= image.Height;
    }

    /// <summary>The image's texture: the one filled in bands, completed, or made now in one go.</summary>
    private static Texture2D Finish(Image image, ref Bands bands)
    {
        if (bands.Texture.Id == 0) return Raylib.LoadTextureFromImage(image);
        int all = int.MaxValue;
        UploadRows(image, ref bands, ref all);
        var texture = bands.Texture;
        bands = default;
        return texture;
    }

    /// <summary>The halo of a font already on the GPU, made the first time a text with an outline asks for it:
    /// read back from the fill's texture, so no copy of the atlas is kept for fonts that never need one.</summary>
    public static Texture2D HaloTexture(Font fill)
    {
        var atlas = Raylib.LoadImageFromTexture(fill.Texture);
        try
        {
            var image = HaloImage(atlas, fill.Recs);
            if (image.Data == null) return default;
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally { Raylib.UnloadImage(atlas); }
    }

    /// <summary>The same halo made on a worker thread: the atlas is read back here (the window's thread), the
    /// halo made there; null when the atlas cannot be read. The font's rectangles must outlive the task.</summary>
    public static Task<Image>? StartHalo(Font fill)
    {
        var atlas = Raylib.LoadImageFromTexture(fill.Texture);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            return null;
        }
        nint recs = (nint)fill.Recs;
        return Task.Run(() =>
        {
            try { return HaloImage(atlas, (Rectangle*)recs); }
            finally { Raylib.UnloadImage(atlas); }
        });
    }

    /// <summary>A halo made by <see cref="StartHalo"/> as a texture (main thread); the image goes.</summary>
    public static Texture2D UploadHalo(Image image)
    {
        if (image.Data == null) return default;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>The atlas haloed glyph by glyph, each within its own padding (so no halo reaches a neighbour).
    /// The glyphs are worked on at once, each in a buffer of its own, and written back in order. The atlas
    /// (several megabytes) is read and the halo written in place: no managed copy of the whole image is made,
    /// since such copies outlive start-up in the collector's large-object heap.</summary>
    private static Image HaloImage(Image atlas, Rectangle* recs)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return default;
        int w = atlas.Width, h = atlas.Height;
        var regions = new (int X, int Y, int W, int H)[Glyphs];
        for (int g = 0; g < Glyphs; g++)
        {
            var r = recs[g];
            int x0 = Math.Max(0, (int)r.X - Padding), y0 = Math.Max(0, (int)r.Y - Padding);
            int x1 = Math.Min(w, (int)(r.X + r.Width) + Padding), y1 = Math.Min(h, (int)(r.Y + r.Height) + Padding);
            regions[g] = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        float radius = Fonts.OutlineShare * LoadSize;
        var haloed = new byte[Glyphs][];
        nint source = (nint)atlas.Data; // gray and alpha interleaved
        Parallel.For(0, Glyphs, g =>
        {
            var (x0, y0, rw, rh) = regions[g];
            var pixels = new ReadOnlySpan<byte>((void*)source, w * h * 2);
            var own = new byte[rw * rh];
            for (int y = 0; y < rh; y++)
                for (int x = 0; x < rw; x++) own[y * rw + x] = pixels[((y0 + y) * w + x0 + x) * 2 + 1];
            var halo = new byte[rw * rh];
            GlyphHalo.Make(own, halo, rw, 0, 0, rw, rh, radius);
            haloed[g] = halo;
        });
        // White everywhere, the atlas's own alpha outside the glyphs' regions, each region's halo inside it.
        var image = Raylib.ImageCopy(atlas);
        var target = new Span<byte>(image.Data, w * h * 2);
        for (int i = 0; i < target.Length; i += 2) target[i] = 255;
        for (int g = 0; g < Glyphs; g++)
        {
            var (x0, y0, rw, rh) = regions[g];
            for (int y = 0; y < rh; y++)
                for (int x = 0; x < rw; x++) target[((y0 + y) * w + x0 + x) * 2 + 1] = haloed[g][y * rw + x];
        }
        return image;
    }

    public void Dispose()
    {
        // Textures begun and never handed over (the game closed while a scene was prepared).
        if (_atlasBands.Texture.Id != 0) Raylib.UnloadTexture(_atlasBands.Texture);
        if (_haloBands.Texture.Id != 0) Raylib.UnloadTexture(_haloBands.Texture);
        (_atlasBands, _haloBands) = (default, default);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        if (_halo.Data != null) Raylib.UnloadImage(_halo);
        _atlas = default;
        _halo = default;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Glyphs);
        if (_recs != null) Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
