using System.Globalization;

namespace Tapaleta.Platform;

/// <summary>A colour as four 32-bit floats, normally 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1f, 1f, 1f, 1f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The square of 1e-5 in 32-bit floating point: bit pattern 0x2EDBE6FE, one step below the
    /// float nearest to 1e-10. Written as bits so no compiler rounding can move it.
    /// </summary>
    public static readonly float EqualityThreshold = BitConverter.Int32BitsToSingle(0x2EDBE6FE);

    /// <summary>
    /// The engine's colour equality: the sum of squared component differences, every step in
    /// 32-bit floats and added r, g, b, a in that order, strictly below <see cref="EqualityThreshold"/>.
    /// A NaN anywhere makes the comparison false.
    /// </summary>
    public static bool Same(Rgba a, Rgba b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        float sum = dr * dr;
        sum += dg * dg;
        sum += db * db;
        sum += da * da;
        return sum < EqualityThreshold;
    }

    public Rgba Multiply(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Rgba color)
    {
        color = Clear;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}{Byte(A):x2}");
    }
}
