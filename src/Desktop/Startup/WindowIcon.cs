using Raylib_cs;
using SkiaSharp;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

/// <summary>
/// The window's icon, drawn from the content's own icon SVG (the palette of the intro), so the
/// task bar shows the game and not a blank square. An icon is a nicety: a content folder without
/// one (a test fixture, an older copy) gets none, and a broken one costs a warning, never the game.
/// It is read as every picture is (<see cref="CheckedSvg"/>): an icon file that names something
/// outside itself is refused like any other art.
/// </summary>
internal static class WindowIcon
{
    public const string File = "art/icon.svg";
    private const int Pixels = 64;

    /// <summary>The icon's pixels, drawn on any thread (start-up draws it while the window is made); null when there is none.</summary>
    public static SKBitmap? Draw(string contentRoot, EngineLog log)
    {
        if (!System.IO.File.Exists(Path.Combine(contentRoot, File))) return null;
        SKBitmap? bitmap = null;
        try
        {
            using var svg = CheckedSvg.Load(contentRoot, File);
            if (svg.Picture is not { } picture || picture.CullRect.Width <= 0)
            {
                log.Warning($"{File}: not a drawable SVG; the window keeps the default icon");
                return null;
            }
            bitmap = new SKBitmap(new SKImageInfo(Pixels, Pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(Pixels / picture.CullRect.Width);
                canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
                canvas.DrawPicture(picture);
            }
            return bitmap;
        }
        catch (ContentException e)
        {
            bitmap?.Dispose();
            log.Warning($"{e.Message}; the window keeps the default icon");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            bitmap?.Dispose();
            log.Warning($"{File}: cannot be made the window's icon ({e.Message})");
            return null;
        }
    }

    /// <summary>Gives the window the icon drawn (main thread, window open), then lets the pixels go.</summary>
    public static unsafe void Set(SKBitmap? bitmap)
    {
        if (bitmap is null) return;
        using (bitmap)
        {
            // The window library copies the pixels before it returns: the bitmap may go right after.
            var image = new Image { Data = (void*)bitmap.GetPixels(), Width = Pixels, Height = Pixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
