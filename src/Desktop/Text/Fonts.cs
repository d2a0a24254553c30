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
/// <param name="prepared">Fonts whose pixels were made ahead (start-up makes the first scene's while the window is made), by their content path.</param>
internal sealed unsafe class Fonts(string contentRoot, SpriteTextures counter, IReadOnlyDictionary<string, Task<FontImages?>>? prepared = null) : IDisposable
{
    /// <summary>The outline around text, as a share of its size.</summary>
    public const float OutlineShare = 0.06f;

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
            f = Made(asset.Path) ?? Load(asset.FullPath);
            _fonts[asset.Path] = f;
            counter.CountUpload();
        }
        if (withHalo && !f.HasHalo && f.Fill.GlyphPadding == FontImages.Padding)
        {
            // Made on a worker thread already (a scene being prepared asked for it): its pixels, not a second go.
            var halo = _halos.Remove(asset.Path, out var made) ? FontImages.UploadHalo(made.GetAwaiter().GetResult()) : FontImages.HaloTexture(f.Fill);
            f = f with { Halo = f.Fill with { Texture = halo } };
            _fonts[asset.Path] = f;
            counter.CountUpload();
        }
        return f;
    }

    private readonly Dictionary<string, Task<Image>> _halos = new();

    /// <summary>Bytes of a font's atlas and halo a held frame uploads (about half a millisecond here).</summary>
    public const int BandBytes = 1 << 19;

    private long _frame, _bandsFrame = -1;

    /// <summary>A new frame: one more band of a font being uploaded may go up.</summary>
    public void NextFrame() => _frame++;

    /// <summary>As <see cref="Get"/>, without waiting for a halo: making one takes tens of milliseconds of
    /// processor, done on a worker thread from a copy of the atlas while the window keeps drawing; false
    /// until it is there (then uploaded here).</summary>
    public bool TryGet(FontAsset? asset, bool withHalo, out FontFaces faces)
    {
        faces = default;
        if (asset is not null && !_fonts.ContainsKey(asset.Path))
        {
            // The font itself, first: its atlas (and halo) made on a worker thread, uploaded once made.
            if (!_making.TryGetValue(asset.Path, out var font))
            {
                string file = asset.FullPath;
                _making[asset.Path] = Task.Run(() => FontImages.Make(file, withHalo));
                return false;
            }
            if (!font.IsCompleted) return false;
            // Its textures go up a band a frame, not in one go (an atlas and its halo are megabytes).
            if (font.IsCompletedSuccessfully && font.Result is { } images)
            {
                if (_bandsFrame == _frame) return false;
                _bandsFrame = _frame;
                if (!images.UploadSome(BandBytes)) return false;
            }
        }
        faces = Get(asset, withHalo: false);
        if (asset is null || !withHalo || faces.HasHalo || faces.Fill.GlyphPadding != FontImages.Padding)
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
        if (FontImages.StartHalo(faces.Fill) is not { } started)
        {
            faces = Get(asset, withHalo: true);
            return true;
        }
        _halos[asset.Path] = started;
        return false;
    }

    // Fonts being made on the thread pool, by content path: start-up's, and those of scenes being prepared.
    private readonly Dictionary<string, Task<FontImages?>> _making = prepared is null ? new() : new(prepared);

    /// <summary>A font made on a worker thread (at start-up, or for a scene being prepared): uploaded now (Raylib's own font if the file could not be read).</summary>
    private FontFaces? Made(string path)
    {
        if (!_making.Remove(path, out var making)) return null;
        return making.GetAwaiter().GetResult()?.Upload() ?? new FontFaces(Raylib.GetFontDefault(), default);
    }

    private FontFaces LoadDefault()
    {
        var andika = Path.Combine(contentRoot, "fonts", "Andika-Regular.ttf");
        return File.Exists(andika) ? Load(andika) : new FontFaces(Raylib.GetFontDefault(), default);
    }

    private static FontFaces Load(string path) =>
        FontImages.Make(path, withHalo: false)?.Upload() ?? new FontFaces(Raylib.GetFontDefault(), default);

    public void Dispose()
    {
        // A halo still being made reads its own copy of the atlas and the font's rectangles: it ends first.
        foreach (var making in _halos.Values)
        {
            try
            {
                if (making.Wait(TimeSpan.FromSeconds(5))) Raylib.UnloadImage(making.Result);
            }
            catch (AggregateException) { } // a fault nobody waits for any more
        }
        _halos.Clear();
        foreach (var making in _making.Values)
        {
            try
            {
                if (making.Wait(TimeSpan.FromSeconds(5))) making.Result?.Dispose();
            }
            catch (AggregateException) { }
        }
        _making.Clear();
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
