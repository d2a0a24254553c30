using System.Buffers.Binary;

namespace Tapaleta.Platform.Content;

/// <summary>
/// The page structure of an Ogg file: every page where the previous one ends, inside the file, with
/// a matching checksum, and the last one marked as the end of the stream. Checking the pages costs a
/// millisecond where decoding a whole song costs most of a second at start-up, and it finds a cut,
/// padded or damaged file just as well.
/// </summary>
internal static class OggPages
{
    private const int HeaderLength = 27;
    private const byte EndOfStream = 0x04;

    private static readonly uint[] Table = MakeTable();

    /// <summary>The first fault of the page structure, or null when every page is whole.</summary>
    public static string? Fault(byte[] ogg)
    {
        int at = 0, pages = 0;
        byte lastFlags = 0;
        while (at < ogg.Length)
        {
            if (!ogg.AsSpan(at).StartsWith("OggS"u8))
                return pages == 0 ? "not an Ogg file (no 'OggS' page)" : $"no Ogg page at byte {at}, where page {pages + 1} should start";
            if (at + HeaderLength > ogg.Length) return $"cut short inside page {pages + 1}";
            if (ogg[at + 4] != 0) return $"page {pages + 1} is of Ogg version {ogg[at + 4]}";
            int segments = ogg[at + 26];
            if (at + HeaderLength + segments > ogg.Length) return $"cut short inside page {pages + 1}";
            int body = 0;
            for (int i = 0; i < segments; i++) body += ogg[at + HeaderLength + i];
            int length = HeaderLength + segments + body;
            if (at + length > ogg.Length) return $"cut short: page {pages + 1} ends at byte {at + length}, the file has {ogg.Length}";
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(ogg.AsSpan(at + 22, 4));
            if (Crc(ogg.AsSpan(at, length)) != stored) return $"damaged: page {pages + 1} (at byte {at}) does not match its checksum";
            lastFlags = ogg[at + 5];
            at += length;
            pages++;
        }
        return (lastFlags & EndOfStream) == 0 ? "cut short: the last page does not end the stream" : null;
    }

    /// <summary>Ogg's CRC-32 (polynomial 0x04C11DB7, not reflected), with the page's own checksum field read as zero.</summary>
    internal static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
