using System.Buffers;

namespace Tapaleta.Desktop;

/// <summary>
/// The halo of glyphs in a font atlas: for each pixel around a glyph, how much of a disc of the halo's
/// radius reaches it, from the exact distance to the glyph's inside (alpha at least half). Drawn under
/// the glyph in the outline colour it gives the readable edge of a number in one pass, where eight
/// offset copies of the glyph were drawn before.
/// </summary>
internal static class GlyphHalo
{
    /// <summary>The halo alpha of one region of an alpha image (rows of <paramref name="stride"/> bytes),
    /// written into the same region of <paramref name="halo"/>. The glyph itself is inside its own halo.</summary>
    public static void Make(ReadOnlySpan<byte> alpha, Span<byte> halo, int stride, int x0, int y0, int width, int height, float radius)
    {
        if (width <= 0 || height <= 0) return;
        // Farther than anything in the region, yet small enough that a float still counts single pixels.
        float far = 4f * (width + height) * (width + height);
        // A glyph's region is just over the large-object size: its buffer is lent, not left behind for a full collection.
        var squared = ArrayPool<float>.Shared.Rent(width * height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                squared[y * width + x] = alpha[(y0 + y) * stride + x0 + x] >= 128 ? 0f : far;
        var line = new float[Math.Max(width, height)];
        var output = new float[line.Length];
        var hull = new int[line.Length];
        var bounds = new float[line.Length + 1];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) line[x] = squared[y * width + x];
            Transform(line, output, hull, bounds, width);
            for (int x = 0; x < width; x++) squared[y * width + x] = output[x];
        }
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = squared[y * width + x];
            Transform(line, output, hull, bounds, height);
            for (int y = 0; y < height; y++) squared[y * width + x] = output[y];
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y0 + y) * stride + x0 + x;
                // The edge of the inside lies about half a pixel short of the nearest inside pixel's centre.
                float cover = Math.Clamp(radius + 1f - MathF.Sqrt(squared[y * width + x]), 0f, 1f);
                halo[i] = Math.Max(alpha[i], (byte)MathF.Round(cover * 255f));
            }
        ArrayPool<float>.Shared.Return(squared);
    }

    /// <summary>One line of the squared distance transform (Felzenszwalb and Huttenlocher): the lower
    /// envelope of the parabolas rooted at each sample.</summary>
    private static void Transform(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }

    /// <summary>Where the parabolas rooted at q and p cross.</summary>
    private static float Meet(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}
