using System.Buffers.Binary;

namespace Tapaleta.Platform.Content;

/// <summary>
/// The insides of the tables the window's font reader walks without any range check: the character
/// map's segments and every TrueType glyph's contours, points and components. A table can match its
/// checksum and still send that reader past the end of the file (a checksum is easy to make right),
/// so what it will read is checked to lie inside the table, and composite glyphs must not refer to
/// themselves (the reader would recurse until the stack runs out).
/// </summary>
internal static class FontInsides
{
    private const int MaxCompositeDepth = 8;

    /// <summary>A character-map subtable's own fault, for the formats the reader decodes.</summary>
    public static string? CmapSubtableFault(ReadOnlySpan<byte> sub, int format)
    {
        switch (format)
        {
            case 0:
                return sub.Length >= 262 ? null : "the 'cmap' table has a format 0 subtable cut short";
            case 4:
            {
                if (sub.Length < 16) return "the 'cmap' table has a format 4 subtable cut short";
                int segX2 = U16(sub, 6);
                if (segX2 == 0 || segX2 % 2 != 0) return $"the 'cmap' table's format 4 subtable has {segX2 / 2.0} segments";
                int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
                if (ranges + segX2 > sub.Length) return "the 'cmap' table's format 4 segments run past their subtable";
                for (int i = 0; i < segX2; i += 2)
                {
                    int end = U16(sub, ends + i), start = U16(sub, starts + i), rangeOffset = U16(sub, ranges + i);
                    if (start > end) return "the 'cmap' table's format 4 subtable has a segment that ends before it starts";
                    if (rangeOffset == 0) continue;
                    long last = ranges + i + (long)rangeOffset + 2L * (end - start) + 2;
                    if (last > sub.Length) return "the 'cmap' table's format 4 subtable points a character outside itself";
                }
                return null;
            }
            case 6:
                return sub.Length >= 10 && 10 + 2L * U16(sub, 8) <= sub.Length ? null : "the 'cmap' table has a format 6 subtable cut short";
            case 12 or 13:
                return sub.Length >= 16 && 16 + 12L * BinaryPrimitives.ReadUInt32BigEndian(sub[12..]) <= sub.Length ? null : $"the 'cmap' table has a format {format} subtable cut short";
            default:
                return null;
        }
    }

    /// <summary>The first glyph whose outline would be read past its end, or that contains itself.</summary>
    public static string? GlyphFault(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int glyphs, bool longOffsets)
    {
        var depth = new int[glyphs]; // 0 unknown, -1 being checked, else 1 + deepest component chain
        for (int g = 0; g < glyphs; g++)
            if (GlyphFault(glyf, loca, glyphs, longOffsets, g, depth, 1) is { } fault) return fault;
        return null;
    }

    private static string? GlyphFault(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int glyphs, bool longOffsets, int g, int[] depth, int level)
    {
        if (level > MaxCompositeDepth) return $"glyph {g} is inside components nested more than {MaxCompositeDepth} deep";
        if (depth[g] > 0) return null;
        if (depth[g] < 0) return $"glyph {g} contains itself";
        long start = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]) : 2L * U16(loca, 2 * g);
        long end = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g + 4)..]) : 2L * U16(loca, 2 * g + 2);
        var glyph = glyf[(int)start..(int)end];
        depth[g] = 1;
        if (glyph.Length == 0) return null; // a glyph without an outline, a space
        if (glyph.Length < 10) return $"glyph {g} is cut short";
        int contours = (short)U16(glyph, 0);
        if (contours >= 0) return SimpleGlyphFault(glyph, contours) is { } simple ? $"glyph {g} {simple}" : null;

        depth[g] = -1;
        int at = 10, deepest = 0;
        while (true)
        {
            if (at + 4 > glyph.Length) return $"glyph {g} is cut short inside its components";
            int flags = U16(glyph, at), component = U16(glyph, at + 2);
            if (component >= glyphs) return $"glyph {g} is made of glyph {component}, which the font does not have";
            if (GlyphFault(glyf, loca, glyphs, longOffsets, component, depth, level + 1) is { } inner) return inner;
            deepest = Math.Max(deepest, depth[component]);
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            at += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
            if (at > glyph.Length) return $"glyph {g} is cut short inside its components";
            if ((flags & 0x0020) == 0) break; // no more components
        }
        if (deepest + 1 > MaxCompositeDepth) return $"glyph {g} nests components more than {MaxCompositeDepth} deep";
        depth[g] = deepest + 1;
        return null;
    }

    /// <summary>Contour ends, instructions, flags and coordinates of a simple glyph inside the glyph.</summary>
    private static string? SimpleGlyphFault(ReadOnlySpan<byte> glyph, int contours)
    {
        int at = 10 + 2 * contours;
        if (at + 2 > glyph.Length) return "is cut short inside its contours";
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            int endPoint = U16(glyph, 10 + 2 * c);
            if (endPoint + 1 <= points) return "has contours out of order";
            points = endPoint + 1;
        }
        at += 2 + U16(glyph, at); // the instructions
        long xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut short inside its point flags";
            int flag = glyph[at++], repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= glyph.Length) return "is cut short inside its point flags";
                repeat += glyph[at++];
            }
            int x = (flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            int y = (flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            xBytes += (long)x * repeat;
            yBytes += (long)y * repeat;
            p += repeat;
        }
        return at + xBytes + yBytes > glyph.Length ? "is cut short inside its coordinates" : null;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
}
