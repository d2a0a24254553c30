namespace Tapaleta.Platform.Content;

/// <summary>
/// How large each kind of content may be. Our own content stays far below every figure (the largest
/// scene file is about 16 KB, the largest SVG 130 KB with 432 elements and no &lt;use&gt;, a font 700 KB,
/// a sound 400 KB); the limits are there so that a broken or hostile file is refused with one line
/// instead of eating memory or time at start-up.
/// </summary>
public static class ContentLimits
{
    public const long SceneFileBytes = 2L << 20;

    /// <summary>The scene list (ours: 25 scenes in 2 KB): every scene of it is read and checked at start-up.</summary>
    public const long SceneListBytes = 64L << 10;
    public const int SceneListEntries = 500;
    public const long SvgFileBytes = 8L << 20;
    public const long FontFileBytes = 16L << 20;
    public const long SoundFileBytes = 64L << 20;

    /// <summary>Elements of one SVG file as written (ours: at most 432).</summary>
    public const int SvgElements = 10_000;

    /// <summary>&lt;use&gt; inside a &lt;use&gt;d element inside ... : the deepest chain.</summary>
    public const int UseDepth = 8;

    /// <summary>Elements of one SVG file once every &lt;use&gt; is expanded into a copy of what it shows.</summary>
    public const long ExpandedElements = 100_000;

    /// <summary>Rules in the &lt;style&gt; sheets of one SVG file.</summary>
    public const int CssRules = 2_000;

    /// <summary>Width and height, in pixels, of an image embedded in an SVG file.</summary>
    public const int EmbeddedImageSide = 4096;

    /// <summary>Pixels of all the images embedded in one SVG file together (ours embed none): one 4096 x 4096 image.</summary>
    public const long EmbeddedImagePixels = 4096L * 4096L;

    /// <summary>
    /// How many times over drawing one SVG file may paint its canvas (see SvgCost). Ours: at most 9.6
    /// (ui.svg; the pictures 1.9 to 3.9, door.svg 5.1). About 16 ms a canvas on this machine's CPU rasteriser.
    /// </summary>
    public const double SvgCanvasesPainted = 64;

    /// <summary>See-through (opacity, mask, blending) or filtered elements of one SVG file, each drawn into a layer of its own (ours: at most 9).</summary>
    public const int SvgLayers = 500;

    /// <summary>Filters and filter effects of one SVG file (ours use none).</summary>
    public const int SvgFilters = 16;
    public const int SvgFilterEffects = 64;

    /// <summary>Radius of a morphology effect, in the art's units: its cost grows with the radius (0.45 s a full canvas for each unit).</summary>
    public const double MorphologyRadius = 16;

    /// <summary>Standard deviation of a blur or drop shadow, in the art's units.</summary>
    public const double BlurDeviation = 64;

    /// <summary>Pixels of one rasterised sprite (4096 x 4096): a larger request is drawn at a lower resolution.</summary>
    public const long SpritePixels = 4096L * 4096L;

    /// <summary>Length of one sound, in seconds.</summary>
    public const double SoundSeconds = 600;

    public static string Megabytes(long bytes) => bytes < 1L << 20 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes / (1024.0 * 1024.0):0.#} MB";
}
