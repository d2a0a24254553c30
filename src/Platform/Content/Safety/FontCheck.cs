/*
 * Fault takes the bytes of one font and returns the first fault it meets as a short phrase, to
 * which MediaFiles adds the file's name. It walks the table directory first and records each
 * table's offset and length, and every later step reads through those records, so the order of the
 * checks matters. LocaFault clears the glyph offsets before FontInsides follows them into the
 * outlines, and CmapFault measures each subtable before handing it on. SkiaSharp gets the bytes
 * only after all of that has passed. Nothing is kept between calls, so several threads can check
 * fonts at once.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Tapaleta.Platform.Content;

/// <summary>
/// A TrueType/OpenType font checked before the window's font reader sees it. That reader trusts
/// every offset in the file, so a cut-short or damaged font ends the process natively; here every
/// table must lie inside the file and match its checksum, the tables the reader needs must be there
/// and agree with each other, and SkiaSharp must load the font.
/// </summary>
internal static class FontCheck
{
    private const uint TrueType = 0x00010000, AppleTrueType = 0x74727565, OpenTypeCff = 0x4F54544F, Collection = 0x74746366;
    private const int MaxTables = 64;

    /// <summary>The font's fault in a few words, or null when it is sound.</summary>
    public static string? Fault(byte[] font)
    {
        // The header is 12 bytes long; the version and table count read below lie inside it.
        if (font.Length < 12) return "not a font: the file is too short";
        uint version = U32(font, 0);
        if (version == Collection) return "a font collection; give a single .ttf or .otf font";
        if (version is not (TrueType or AppleTrueType or OpenTypeCff)) return "not a TrueType or OpenType font";
        int count = U16(font, 4);
        if (count is 0 or > MaxTables) return $"the table directory lists {count} tables";
        if (12 + 16 * count > font.Length) return "cut short inside its table directory";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font, at, 4);
            uint checksum = U32(font, at + 4);
            // Held as long because two 32-bit values can add up to more than 32 bits. Once the sum
            // is known to fit the file, whose length is an int, the casts to int below lose
            // nothing.
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length)
                return $"cut short: table '{tag}' ends at byte {offset + length}, the file has {font.Length}";
            if (!tables.TryAdd(tag, ((int)offset, (int)length))) return $"table '{tag}' is listed twice";
            if (Checksum(font, (int)offset, (int)length, tag == "head") != checksum) return $"damaged: table '{tag}' does not match its checksum";
        }

        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(needed)) return $"no '{needed}' table";
        // Tags are always four characters, so the space in 'CFF ' is part of the name.
        bool outlines = tables.ContainsKey("CFF ") || (tables.ContainsKey("glyf") && tables.ContainsKey("loca"));
        if (!outlines) return "no glyph outlines ('glyf' and 'loca', or 'CFF ')";

        var head = tables["head"];
        // 54 bytes cover all the 'head' reads here, the furthest being the two bytes at 50.
        if (head.Length < 54 || U32(font, head.Offset + 12) != 0x5F0F3CF5) return "the 'head' table is damaged";
        int unitsPerEm = U16(font, head.Offset + 18);
        if (unitsPerEm is < 16 or > 16384) return $"the 'head' table gives {unitsPerEm} units per em";
        // Read as signed, so 0xFFFF becomes -1; LocaFault refuses anything but 0 or 1.
        int locaFormat = (short)U16(font, head.Offset + 50);

        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "the 'maxp' table is damaged";
        int glyphs = U16(font, maxp.Offset + 4);
        if (glyphs == 0) return "the font has no glyphs";

        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "the 'hhea' table is damaged";
        int metrics = U16(font, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs) return $"the 'hhea' table gives {metrics} metrics for {glyphs} glyphs";
        // The first glyphs take 4 bytes each and the rest only 2: 100 glyphs with 10 metrics need
        // 40 + 180 = 220 bytes.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "the 'hmtx' table is shorter than its glyphs need";

        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf))
        {
            // Must come before GlyphFault, which slices 'glyf' at these offsets without testing
            // them itself.
            if (LocaFault(font, loca, glyf.Length, glyphs, locaFormat) is { } locaFault) return locaFault;
            if (FontInsides.GlyphFault(font.AsSpan(glyf.Offset, glyf.Length), font.AsSpan(loca.Offset, loca.Length), glyphs, locaFormat == 1) is { } glyphFault)
                return "damaged: " + glyphFault;
        }
        if (CmapFault(font, tables["cmap"]) is { } cmapFault) return cmapFault;

        using var data = SKData.CreateCopy(font);
        using var typeface = SKTypeface.FromData(data);
        if (typeface is null || typeface.GlyphCount == 0) return "SkiaSharp cannot load it";
        return null;
    }

    /// <summary>Every glyph's start and end inside 'glyf', in order: the reader jumps to these offsets unchecked.</summary>
    private static string? LocaFault(byte[] font, (int Offset, int Length) loca, int glyfLength, int glyphs, int format)
    {
        if (format is not (0 or 1)) return $"the 'head' table gives glyph offsets of format {format}";
        int size = format == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts and the last needs an end too.
        if (loca.Length < (long)(glyphs + 1) * size) return "the 'loca' table is shorter than its glyphs need";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            int at = loca.Offset + g * size;
            // Format 0 stores half the offset in 16 bits, so a stored 100 means byte 200; format 1
            // stores the offset itself in 32 bits.
            long offset = format == 0 ? 2L * U16(font, at) : U32(font, at);
            // Equal neighbours are allowed: they mark a glyph without an outline.
            if (offset < previous || offset > glyfLength) return $"the 'loca' table points glyph {g} outside the 'glyf' table";
            previous = offset;
        }
        return null;
    }

    /// <summary>The character map's subtables inside it, and one of them for Unicode.</summary>
    private static string? CmapFault(byte[] font, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "the 'cmap' table is damaged";
        int count = U16(font, cmap.Offset + 2);
        if (4 + 8L * count > cmap.Length) return "the 'cmap' table is cut short";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int at = cmap.Offset + 4 + 8 * i;
            int platform = U16(font, at), encoding = U16(font, at + 2);
            long offset = U32(font, at + 4);
            // Leaves room for the format and the 16-bit field after it, which are read before the
            // subtable's length is known.
            if (offset + 4 > cmap.Length) return "the 'cmap' table points outside itself";
            int sub = cmap.Offset + (int)offset;
            int format = U16(font, sub);
            // The format decides where the length stands and how wide it is: 16 bits at byte 2 for
            // the older formats, 32 bits at byte 4 for 8 to 13, and 32 bits at byte 2 for 14.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(font, sub + 2),
                8 or 10 or 12 or 13 => offset + 8 <= cmap.Length ? U32(font, sub + 4) : long.MaxValue,
                14 => offset + 6 <= cmap.Length ? U32(font, sub + 2) : long.MaxValue,
                _ => -1,
            };
            if (length < 0) return $"the 'cmap' table has a subtable of unknown format {format}";
            if (offset + length > cmap.Length) return "the 'cmap' table is cut short";
            if (FontInsides.CmapSubtableFault(font.AsSpan(sub, (int)length), format) is { } inside) return inside;
            // One Unicode subtable is enough, but the loop goes on so that the others are checked
            // as well.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }
        return unicode ? null : "the 'cmap' table maps no Unicode characters";
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, wrapping on overflow, with a last partial word
    /// filled up with zeros. The five bytes 01 02 03 04 05 give 0x01020304 + 0x05000000 =
    /// 0x06020304.
    /// </summary>
    internal static uint Checksum(byte[] font, int offset, int length, bool isHead)
    {
        uint sum = 0;
        for (int i = 0; i < length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++)
            {
                int at = offset + i + k;
                // The head table's checkSumAdjustment (bytes 8-11) is left out of its own sum.
                byte b = i + k < length && !(isHead && i == 8) && at < font.Length ? font[at] : (byte)0;
                word = (word << 8) | b;
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }

    /// <summary>
    /// Both readers throw when the bytes run past the array, so callers compare lengths first to be
    /// able to return a phrase instead.
    /// </summary>
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
}
