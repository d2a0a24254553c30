using System.Buffers.Binary;

namespace Tapaleta.Platform.Content;

/// <summary>
/// The three Vorbis header packets of an Ogg file whose pages are whole, read before any decoder is
/// given the file: a decoder trusts the lengths written there and would allocate what a crafted file
/// asks for (a vendor text of 2 GB, two billion comments), and the player's decoder refuses block sizes
/// that a managed one accepts. Each length must fit in its packet and each field hold a value Vorbis allows.
/// </summary>
internal static class VorbisHeaders
{
    private const int HeaderLength = 27;

    /// <summary>The first fault of the headers, or null when they are sound. The pages must already be checked.</summary>
    public static string? Fault(byte[] ogg)
    {
        var packets = FirstPackets(ogg, 3);
        if (packets.Count < 3) return "the Vorbis headers are missing or cut short";
        return Identification(packets[0]) ?? Comments(packets[1]) ?? (IsHeader(packets[2], 5) ? null : "the third packet is not the Vorbis setup header");
    }

    private static string? Identification(byte[] p)
    {
        if (!IsHeader(p, 1) || p.Length < 30) return "the first packet is not a Vorbis identification header";
        if (BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(7)) != 0) return "not Vorbis version 0";
        int small = p[28] & 0x0F, large = p[28] >> 4;
        if (small is < 6 or > 13 || large is < 6 or > 13 || small > large)
            return $"the block sizes 2^{small} and 2^{large} are not ones Vorbis allows (2^6 to 2^13, the first not larger)";
        if ((p[29] & 1) == 0) return "the identification header has no framing bit";
        return null;
    }

    private static string? Comments(byte[] p)
    {
        if (!IsHeader(p, 3)) return "the second packet is not the Vorbis comment header";
        long at = 7;
        long Next()
        {
            if (at + 4 > p.Length) return -1;
            long value = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan((int)at));
            at += 4;
            return value;
        }
        long vendor = Next();
        if (vendor < 0 || at + vendor > p.Length) return $"the comment header's vendor text claims {vendor} bytes, more than its packet holds";
        at += vendor;
        long count = Next();
        // Each comment takes at least its 4-byte length: a count that cannot fit is refused before anything is counted.
        if (count < 0 || at + 4 * count > p.Length) return $"the comment header claims {count} comments, more than its packet holds";
        for (long i = 0; i < count; i++)
        {
            long length = Next();
            if (length < 0 || at + length > p.Length) return $"comment {i + 1} claims {length} bytes, more than its packet holds";
            at += length;
        }
        return null;
    }

    private static bool IsHeader(byte[] p, byte type) => p.Length >= 7 && p[0] == type && p.AsSpan(1, 6).SequenceEqual("vorbis"u8);

    /// <summary>The first <paramref name="wanted"/> packets of the first stream, joined across pages.</summary>
    private static List<byte[]> FirstPackets(byte[] ogg, int wanted)
    {
        var packets = new List<byte[]>();
        var current = new MemoryStream();
        uint? serial = null;
        for (int at = 0; at + HeaderLength <= ogg.Length && packets.Count < wanted;)
        {
            int segments = ogg[at + 26];
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(ogg.AsSpan(at + 14));
            int body = at + HeaderLength + segments, length = 0;
            for (int i = 0; i < segments; i++) length += ogg[at + HeaderLength + i];
            if ((serial ??= pageSerial) == pageSerial)
            {
                int offset = body;
                for (int i = 0; i < segments && packets.Count < wanted; i++)
                {
                    int lace = ogg[at + HeaderLength + i];
                    current.Write(ogg, offset, lace);
                    offset += lace;
                    if (lace < 255)
                    {
                        packets.Add(current.ToArray());
                        current.SetLength(0);
                    }
                }
            }
            at = body + length;
        }
        return packets;
    }
}
