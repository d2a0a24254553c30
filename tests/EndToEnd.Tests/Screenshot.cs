/*
 * Decodes a PPM capture into RGB bytes and answers the questions the tests ask of it: is a pixel
 * near a colour, is the picture black, how much did a place change between two captures. Each
 * answer goes through At for pixels and Distance for the summed channel difference.
 */
namespace Tapaleta.EndToEnd.Tests;

/// <summary>An RGB screenshot read from a binary PPM (what ImageMagick writes for "file.ppm").</summary>
internal sealed class Screenshot(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (int R, int G, int B) At(int x, int y)
    {
        // Rows run top to bottom, three bytes a pixel: (2, 1) at width 640 starts at byte 1926.
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public (int R, int G, int B) At((int X, int Y) p) => At(p.X, p.Y);

    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// The tolerance covers the three channels together: 40 allows 13 on each.
    /// </summary>
    public bool Near((int X, int Y) p, (int R, int G, int B) colour, int tolerance = 40) => Distance(At(p), colour) <= tolerance;

    /// <summary>Black all over (a grid of samples): what a window shows before its first frame or just after a resize.</summary>
    public bool IsBlack()
    {
        // At least 1, since a step of 0 on a side under 32 pixels would loop forever.
        for (int y = 0; y < Height; y += Math.Max(1, Height / 32))
        for (int x = 0; x < Width; x += Math.Max(1, Width / 32))
            if (Distance(At(x, y), (0, 0, 0)) > 12) return false;
        return true;
    }

    public static Screenshot ReadPpm(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int pos = 0;
        string Token()
        {
            while (char.IsWhiteSpace((char)bytes[pos])) pos++;
            if (bytes[pos] == '#') { while (bytes[pos] != '\n') pos++; return Token(); }
            int start = pos;
            while (!char.IsWhiteSpace((char)bytes[pos])) pos++;
            return System.Text.Encoding.ASCII.GetString(bytes, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("not a binary PPM");
        int w = int.Parse(Token()), h = int.Parse(Token());
        int max = int.Parse(Token());
        if (max != 255) throw new InvalidDataException("expected 8-bit PPM");
        // Exactly one whitespace byte ends the header; skipping more could swallow pixel bytes
        // that look like whitespace.
        pos++;
        return new Screenshot(w, h, bytes[pos..(pos + w * h * 3)]);
    }
}

internal static class ScreenshotCompare
{
    /// <summary>Mean per-channel difference over a square around a point: how much that place changed.</summary>
    public static double Change(this Screenshot a, Screenshot b, (int X, int Y) p, int half = 20)
    {
        long sum = 0; int n = 0;
        // The square is clipped to a's bounds only, so b must have the same size.
        for (int y = Math.Max(0, p.Y - half); y < Math.Min(a.Height, p.Y + half); y++)
        for (int x = Math.Max(0, p.X - half); x < Math.Min(a.Width, p.X + half); x++)
        {
            sum += Screenshot.Distance(a.At(x, y), b.At(x, y));
            n++;
        }
        return n == 0 ? 0 : sum / (3.0 * n);
    }
}
