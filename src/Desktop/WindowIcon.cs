using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The window's icon, drawn from the content's own icon SVG (the palette of the intro), so the
/// task bar shows the game and not a blank square. An icon is a nicety: a content folder without
/// one (a test fixture, an older copy) gets none, and a broken one costs a warning, never the game.
/// </summary>
internal static class WindowIcon
{
    public const string File = "art/icon.svg";
    private const int Pixels = 64;

    public static unsafe void Set(string contentRoot, EngineLog log)
    {
        var path = Path.Combine(contentRoot, File);
        if (!System.IO.File.Exists(path)) return;
        try
        {
            using var svg = new SKSvg();
            if (svg.Load(path) is not { } picture || picture.CullRect.Width <= 0)
            {
                log.Warning($"{File}: not a drawable SVG; the window keeps the default icon");
                return;
            }
            using var bitmap = new SKBitmap(new SKImageInfo(Pixels, Pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(Pixels / picture.CullRect.Width);
                canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
                canvas.DrawPicture(picture);
            }
            // The window library copies the pixels before it returns: the bitmap may go right after.
            var image = new Image { Data = (void*)bitmap.GetPixels(), Width = Pixels, Height = Pixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"{File}: cannot be made the window's icon ({e.Message})");
        }
    }
}
