using System.Buffers.Binary;
using System.Text;

namespace Tapaleta.Tools.Icons;

/// <summary>
/// A macOS .icns: the magic "icns", the file length, then one block per image (a four-letter type,
/// the block's length, the PNG), all lengths big-endian. The types name pixel sizes; the "@2x" ones
/// are the Retina images of the size below them.
/// </summary>
internal static class IcnsFile
{
    private static readonly (string Type, int Pixels)[] Types =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    public static byte[] Write(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var blocks = Types.Where(t => pngs.ContainsKey(t.Pixels)).Select(t => (t.Type, Png: pngs[t.Pixels])).ToList();
        if (blocks.Count == 0) throw new InvalidDataException("no image of a size an .icns holds");
        int length = 8 + blocks.Sum(b => 8 + b.Png.Length);
        var file = new byte[length];
        Encoding.ASCII.GetBytes("icns", file.AsSpan(0, 4));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        int at = 8;
        foreach (var (type, png) in blocks)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
