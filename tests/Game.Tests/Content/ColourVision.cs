/*
 * Turns colours into Lab values as a given vision sees them and measures the distance between two
 * such values. Seen makes the channels linear, applies the matrix of a dichromacy if there is one,
 * and converts to Lab; Difference then compares two results. Both colours of a pair must go
 * through Seen with the same vision, or the distance mixes two observers. Nothing here changes
 * shared state.
 */
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Content;

public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

public readonly record struct Lab(double L, double A, double B);

/// <summary>
/// How far apart two colours look, for children with normal vision and for the three dichromacies:
/// Machado, Oliveira and Fernandes (2009) at severity 1.0 on linear sRGB, then CIELAB (D65) and
/// CIEDE2000, which, unlike the plain Lab distance, does not overrate differences of very saturated colours.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Normal has no entry, so Seen leaves its colour unsimulated; a new Vision without a matrix
    /// would likewise count as normal sight. Each row adds up to about 1 (0.152286 + 1.052583 -
    /// 0.204868 = 1.000001), which keeps greys and white where they are.
    /// </summary>
    private static readonly Dictionary<Vision, double[,]> Simulations = new()
    {
        [Vision.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [Vision.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [Vision.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    public static Lab Seen(Rgba colour, Vision vision)
    {
        double[] rgb = [Linear(colour.R), Linear(colour.G), Linear(colour.B)];
        // Negative coefficients can push a channel out of range: pure red under protanopia gives a
        // blue of -0.003882, which is clamped to 0.
        if (Simulations.TryGetValue(vision, out var m))
            rgb = Enumerable.Range(0, 3).Select(i => Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1)).ToArray();
        return ToLab(rgb[0], rgb[1], rgb[2]);
    }

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1; 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static Lab ToLab(double r, double g, double b)
    {
        // The divisors are the sums of the rows for x and z, so white (1, 1, 1) gives 1 on all
        // three axes and thus L 100 with A and B 0.
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // Near black the cube root gives way to a straight line; F(0) is 16/116, which makes L
        // exactly 0 for black.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 with the reference weights kL = kC = kH = 1.</summary>
    public static double Difference(Lab p, Lab q)
    {
        const double Pow25To7 = 6103515625.0;
        static double Rad(double deg) => deg * Math.PI / 180;
        double cMean = (Math.Sqrt(p.A * p.A + p.B * p.B) + Math.Sqrt(q.A * q.A + q.B * q.B)) / 2;
        // Stretches the A axis for weak colours: g is 0.5 at grey, about 0.146 at a mean chroma of
        // 25, and close to 0 for strong ones.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Pow25To7)));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1 = Math.Sqrt(a1 * a1 + p.B * p.B), c2 = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);

        // Takes the shorter way round the hue circle: from 350 to 10 the raw -340 becomes 20. A
        // grey has no hue, so its difference is 0.
        double dh = c1 * c2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dL = q.L - p.L, dC = c2 - c1, dH = 2 * Math.Sqrt(c1 * c2) * Math.Sin(Rad(dh / 2));

        double lMean = (p.L + q.L) / 2, cpMean = (c1 + c2) / 2;
        // The mean hue also follows the shorter arc: 350 and 10 give 0, not 180. With a grey,
        // whose hue counts as 0, the sum is simply the other colour's hue.
        double hMean = c1 * c2 == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                 + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // A correction for blues, strongest at a mean hue of 275 and fading quickly away from it;
        // it ties chroma and hue differences together.
        double rt = -Math.Sin(Rad(60 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2))))
                  * 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Pow25To7));
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>
    /// Atan2 yields -180 to 180 degrees; negative angles move up by a full turn, so -90 becomes
    /// 270.
    /// </summary>
    private static double Hue(double b, double a)
    {
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }
}
