using SkiaSharp;
using Svg.Skia;

namespace Tapaleta.Tools.Icons;

/// <summary>The icon SVG drawn at each size, as PNG bytes (straight RGBA, as icon formats expect).</summary>
internal static class IconRaster
{
    public static SortedDictionary<int, byte[]> Render(string svgFile, IEnumerable<int> sizes)
    {
        using var svg = new SKSvg();
        if (svg.Load(svgFile) is not { } picture) throw new InvalidDataException($"{svgFile}: not a readable SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{svgFile}: the drawing is empty");
        var result = new SortedDictionary<int, byte[]>();
        foreach (var size in sizes)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // The document is square (width = height = viewBox), so one scale fits it to the icon.
                canvas.Scale(size / bounds.Width);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            result[size] = data.ToArray();
        }
        return result;
    }
}
