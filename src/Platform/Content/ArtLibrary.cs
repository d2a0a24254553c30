using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;
using Tapaleta.Platform.Content;

namespace Tapaleta.Platform;

/// <summary>
/// Hand-written SVG art turned into sprites. A sprite reference names a file and an element:
/// "art/pictures/rana.svg#Parte1", with options after '?': "mask" (white, for tinting) and
/// "center" (centred on its object instead of standing where it stands on the canvas).
/// Sprites are cached by reference, each with the drawing of its element alone (a recorded picture);
/// pixels are rasterised from it on request and not kept here (the drawer keeps its textures), so a
/// window resized many times holds only what it shows. A parsed document is far larger than the
/// pictures taken from it (its element tree, styles and scene graph): it lives only as long as the
/// <see cref="ArtDocuments"/> it was opened for, one scene's build, and every scene checked at
/// start-up leaves only its sprites behind.
/// </summary>
public sealed unsafe class ArtLibrary(string contentRoot) : IDisposable
{
    /// <summary>SVG user units per world unit: the 1920x1080 canvas is the 17.78x10 world view.</summary>
    public const float UnitsPerWorld = 108f;
    public const float CanvasWidth = 1920f, CanvasHeight = 1080f;

    /// <summary>Hit masks are rasterised at this many pixels per SVG unit (2 units per pixel).</summary>
    public const float HitMaskScale = 0.5f;

    /// <summary>Room for outline strokes, which the element's bounds leave out.</summary>
    private const float Padding = 10f;

    /// <summary>The largest element, in SVG units each way: twice the canvas. A stray coordinate
    /// (1e30, a digit too many) would otherwise ask for a bitmap of gigabytes at the first tap.</summary>
    private const float MaxWidth = 2 * CanvasWidth, MaxHeight = 2 * CanvasHeight;

    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly List<SKPicture> _pictures = new();
    private int _rasterisations, _documentsHeld;

    public int RasterisationCount => Volatile.Read(ref _rasterisations);

    /// <summary>Parsed SVG documents alive right now: none once the scenes' builds are done.</summary>
    public int DocumentsHeld => Volatile.Read(ref _documentsHeld);

    /// <summary>The sprite for a reference, rasterising its hit mask on first use. Its file is parsed for
    /// this call alone if the sprite is new: a scene's build passes its <see cref="ArtDocuments"/>.</summary>
    public Sprite Get(string reference)
    {
        using var documents = OpenDocuments();
        return Get(reference, documents);
    }

    /// <summary>The sprite for a reference; a file it needs is parsed once into <paramref name="documents"/>.</summary>
    public Sprite Get(string reference, ArtDocuments documents)
    {
        lock (_sprites)
            if (_sprites.TryGetValue(reference, out var cached)) return cached;
        // Built outside the lock, so scenes can be checked on several threads at start-up; should two
        // threads build the same sprite, the first one kept is the one everybody gets.
        var (sprite, picture) = Build(reference, documents);
        lock (_sprites)
        {
            if (_sprites.TryGetValue(reference, out var first))
            {
                picture?.Dispose();
                return first;
            }
            _sprites[reference] = sprite;
            if (picture is not null) _pictures.Add(picture);
            return sprite;
        }
    }

    /// <summary>Documents for one scene's build: parsed on first use, freed when it is disposed.</summary>
    public ArtDocuments OpenDocuments() => new(file =>
    {
        var doc = SvgDocument.Open(contentRoot, file);
        Interlocked.Increment(ref _documentsHeld);
        return doc;
    }, () => Interlocked.Decrement(ref _documentsHeld));

    /// <summary>Element ids of a file, in document order (for tools and checks).</summary>
    public IReadOnlyList<string> Ids(string file)
    {
        using var doc = SvgDocument.Open(contentRoot, file);
        return doc.Ids;
    }

    /// <summary>The raw XML of a file, for tools that read data kept in the art (palette colours).</summary>
    public XDocument Xml(string file)
    {
        using var doc = SvgDocument.Open(contentRoot, file, out var xml);
        return xml;
    }

    private (Sprite, SKPicture?) Build(string reference, ArtDocuments documents)
    {
        var (file, id, mask, center) = Parse(reference);
        var doc = documents.Get(file);
        if (!doc.Svg.TryGetRetainedSceneNodeById(id, out var node) || node is null)
            throw new ContentException($"{file}: no element with id '{id}'");
        // The element's drawing, kept: every rasterisation plays it back, and the document can go.
        var picture = doc.Svg.CreateRetainedSceneNodePicture(node, null);
        var parentMatrix = node.Parent is { } parent ? doc.Svg.SkiaModel.ToSKMatrix(parent.TotalTransform) : SKMatrix.Identity;
        // An empty group (a picture with no details, say) is a sprite that draws nothing, not an error.
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            picture?.Dispose();
            return (Empty(reference, mask), null);
        }
        try { return (Make(reference, file, id, mask, center, picture, parentMatrix), picture); }
        catch
        {
            picture.Dispose();
            throw;
        }
    }

    private Sprite Make(string reference, string file, string id, bool mask, bool center, SKPicture picture, SKMatrix parentMatrix)
    {
        var cull = picture.CullRect; // already in document space, while the content is in the parent's space
        var docRect = new SKRect(cull.Left - Padding, cull.Top - Padding, cull.Right + Padding, cull.Bottom + Padding);
        if (!(docRect.Width <= MaxWidth && docRect.Height <= MaxHeight && float.IsFinite(docRect.Left) && float.IsFinite(docRect.Top)))
            throw new ContentException($"{file}: element '{id}' spans {docRect.Width:0} x {docRect.Height:0} units, more than twice the {CanvasWidth:0}x{CanvasHeight:0} canvas");

        WorldRect bounds;
        if (center)
        {
            float hw = docRect.Width / UnitsPerWorld / 2, hh = docRect.Height / UnitsPerWorld / 2;
            bounds = new WorldRect(-hw, -hh, hw, hh);
        }
        else
        {
            bounds = new WorldRect((docRect.Left - CanvasWidth / 2) / UnitsPerWorld, (CanvasHeight / 2 - docRect.Bottom) / UnitsPerWorld,
                (docRect.Right - CanvasWidth / 2) / UnitsPerWorld, (CanvasHeight / 2 - docRect.Top) / UnitsPerWorld);
        }

        // Not cached: whoever draws keeps what it uploaded (the desktop keeps the texture of the step
        // shown and a neighbour); a cache here would hold a second copy of every step ever asked for.
        // Scales are rounded to 1/32 of a pixel per unit, so one scale always gives the same pixels.
        SpritePixels Rasterize(float pixelsPerUnit) =>
            Render(picture, parentMatrix, docRect, Math.Max(1, (int)MathF.Round(pixelsPerUnit * 32f)) / 32f / UnitsPerWorld, mask);

        AlphaMask HitMask()
        {
            using var hit = Render(picture, parentMatrix, docRect, HitMaskScale, mask);
            var rgba = hit.Rgba;
            var alpha = new byte[hit.Width * hit.Height];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
            return new AlphaMask(hit.Width, hit.Height, alpha);
        }
        return new Sprite(reference, mask, bounds, HitMask, Rasterize);
    }

    private SpritePixels Render(SKPicture picture, SKMatrix parentMatrix, SKRect docRect, float scale, bool mask)
    {
        // A recorded picture is immutable: its playback runs on several threads at once, a scene's
        // sprites rasterised side by side on worker threads while the window keeps drawing.
        // Played back after the library was closed, a freed picture would crash inside Skia.
        ObjectDisposedException.ThrowIf(picture.Handle == IntPtr.Zero, this);
        Interlocked.Increment(ref _rasterisations);
        // A very large window would ask for a bitmap of gigabytes: past the limit the sprite gets fewer pixels.
        double asked = (double)docRect.Width * scale * docRect.Height * scale;
        if (asked > ContentLimits.SpritePixels) scale *= (float)Math.Sqrt(ContentLimits.SpritePixels / asked);
        int w = Math.Max(1, (int)MathF.Ceiling(docRect.Width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(docRect.Height * scale));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Drawn straight into the memory the pixels are handed over in (not zeroed: the canvas clears it):
        // no second bitmap the size of the sprite to allocate, fill, copy and free.
        var pixels = new SpritePixels(w, h, scale * UnitsPerWorld);
        try
        {
            Draw(pixels, info, picture, parentMatrix, docRect, scale, mask);
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
        return pixels;
    }

    private static void Draw(SpritePixels pixels, SKImageInfo info, SKPicture picture, SKMatrix parentMatrix, SKRect docRect, float scale, bool mask)
    {
        using var bitmap = new SKBitmap();
        if (!bitmap.InstallPixels(info, pixels.Address, info.RowBytes))
            throw new InvalidOperationException($"cannot draw a {info.Width}x{info.Height} sprite");
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-docRect.Left, -docRect.Top);
            canvas.Concat(parentMatrix);
            picture.Playback(canvas);
            if (mask)
            {
                canvas.ResetMatrix();
                canvas.DrawColor(SKColors.White, SKBlendMode.SrcIn);
            }
        }
    }

    private static Sprite Empty(string reference, bool mask) =>
        new(reference, mask, new WorldRect(0, 0, 0, 0), () => new AlphaMask(1, 1, [0]), _ => Transparent());

    /// <summary>One transparent pixel (each caller gets its own: pixels are disposed of once uploaded).</summary>
    private static SpritePixels Transparent()
    {
        var none = new SpritePixels(1, 1, 1f);
        new Span<byte>((void*)none.Address, 4).Clear();
        return none;
    }

    private static (string File, string Id, bool Mask, bool Center) Parse(string reference)
    {
        int hash = reference.IndexOf('#');
        if (hash <= 0 || hash == reference.Length - 1)
            throw new ContentException($"sprite '{reference}': expected 'file.svg#elementId'");
        var file = reference[..hash];
        var rest = reference[(hash + 1)..];
        bool mask = false, center = false;
        int q = rest.IndexOf('?');
        if (q >= 0)
        {
            foreach (var opt in rest[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                if (opt == "mask") mask = true;
                else if (opt == "center") center = true;
                else throw new ContentException($"sprite '{reference}': unknown option '{opt}' (mask, center)");
            }
            rest = rest[..q];
        }
        return (file, rest, mask, center);
    }

    public void Dispose()
    {
        lock (_sprites)
        {
            foreach (var p in _pictures) p.Dispose();
            _pictures.Clear();
        }
    }

    /// <summary>One parsed SVG file: checked as XML first so a broken file names its line.</summary>
    internal sealed class SvgDocument : IDisposable
    {
        private SvgDocument(SKSvg svg, IReadOnlyList<string> ids)
        {
            Svg = svg; Ids = ids;
        }

        public SKSvg Svg { get; }
        public IReadOnlyList<string> Ids { get; }

        /// <summary>The file parsed and checked; its XML is not kept (a third of the size of the SVG
        /// library's own tree, and not needed once checked).</summary>
        public static SvgDocument Open(string root, string file) => Open(root, file, out _);

        /// <summary>The same, with the checked XML for tools that read it.</summary>
        public static SvgDocument Open(string root, string file, out XDocument xml)
        {
            (var bytes, xml) = CheckedSvg.Read(root, file);
            var svgRoot = xml.Root;
            if (svgRoot is null || svgRoot.Name.LocalName != "svg") throw new ContentException($"{file}: the root element is not <svg>");
            CheckCanvas(file, svgRoot);
            var ids = xml.Descendants().Select(e => (string?)e.Attribute("id")).Where(i => i is not null).Select(i => i!).ToList();
            var dup = ids.GroupBy(i => i).FirstOrDefault(g => g.Count() > 1);
            if (dup is not null) throw new ContentException($"{file}: id '{dup.Key}' is used {dup.Count()} times");
            // The checked bytes, not the file again: what the library reads is what was checked.
            var svg = CheckedSvg.Parse(file, bytes, xml);
            return new SvgDocument(svg, ids);
        }

        private static void CheckCanvas(string file, XElement root)
        {
            var viewBox = ((string?)root.Attribute("viewBox"))?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            var width = (string?)root.Attribute("width");
            var height = (string?)root.Attribute("height");
            if (viewBox is not { Length: 4 } || width is null || height is null)
                throw new ContentException($"{file}: the <svg> needs width, height and viewBox");
            static bool Same(string a, string b) =>
                float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                float.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && x == y;
            if (!Same(viewBox[0], "0") || !Same(viewBox[1], "0") || !Same(viewBox[2], width) || !Same(viewBox[3], height))
                throw new ContentException($"{file}: width and height must equal the viewBox (0 0 {width} {height})");
        }

        public void Dispose() => Svg.Dispose();
    }
}
