namespace Tapaleta.Platform.Content;

/// <summary>
/// How large each kind of content may be. Our own content stays far below every figure (the largest
/// scene file is about 16 KB, the largest SVG 130 KB with 420 elements and no &lt;use&gt;, a font 700 KB,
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

    /// <summary>Elements of one SVG file as written.</summary>
    public const int SvgElements = 50_000;

    /// <summary>&lt;use&gt; inside a &lt;use&gt;d element inside ... : the deepest chain.</summary>
    public const int UseDepth = 8;

    /// <summary>Elements of one SVG file once every &lt;use&gt; is expanded into a copy of what it shows.</summary>
    public const long ExpandedElements = 100_000;

    /// <summary>Rules in the &lt;style&gt; sheets of one SVG file.</summary>
    public const int CssRules = 2_000;

    /// <summary>Width and height, in pixels, of an image embedded in an SVG file.</summary>
    public const int EmbeddedImageSide = 4096;

    /// <summary>Pixels of one rasterised sprite (4096 x 4096): a larger request is drawn at a lower resolution.</summary>
    public const long SpritePixels = 4096L * 4096L;

    /// <summary>Length of one sound, in seconds.</summary>
    public const double SoundSeconds = 600;

    public static string Megabytes(long bytes) => bytes < 1L << 20 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes / (1024.0 * 1024.0):0.#} MB";
}
