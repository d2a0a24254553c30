using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// What a macOS binary says about itself, read from its Mach-O headers: the architectures it holds,
/// the oldest macOS each slice runs on (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX) and its
/// code signature (the code directory's page hashes, checked against the bytes they cover). Enough to
/// check a bundle built on Linux, where Apple's own tools are not.
/// </summary>
internal sealed record MachO(string File, IReadOnlyList<MachO.Slice> Slices)
{
    public const uint Arm64 = 0x0100000C;

    /// <param name="MinimumMacOS">The oldest macOS the slice's loader accepts, or null when it names none.</param>
    /// <param name="Signature">Null when the slice carries no code signature.</param>
    public sealed record Slice(uint CpuType, Version? MinimumMacOS, CodeSignature? Signature);

    /// <param name="Identifier">The signing identifier.</param>
    /// <param name="AdHoc">Signed without a certificate (CS_ADHOC).</param>
    /// <param name="BadPages">Code pages whose hash does not match their bytes (an edit after signing).</param>
    public sealed record CodeSignature(string Identifier, bool AdHoc, int Pages, IReadOnlyList<int> BadPages);

    /// <summary>Whether the file starts like a Mach-O binary or a universal one.</summary>
    public static bool Is(string file)
    {
        using var f = System.IO.File.OpenRead(file);
        Span<byte> b = stackalloc byte[4];
        if (f.Read(b) != 4) return false;
        uint be = BinaryPrimitives.ReadUInt32BigEndian(b), le = BinaryPrimitives.ReadUInt32LittleEndian(b);
        return be is 0xCAFEBABE or 0xCAFEBABF || le is 0xFEEDFACF or 0xFEEDFACE;
    }

    public static MachO Read(string file)
    {
        var bytes = System.IO.File.ReadAllBytes(file);
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        var slices = new List<Slice>();
        if (magic is 0xCAFEBABE or 0xCAFEBABF)
        {
            bool wide = magic == 0xCAFEBABF;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                int at = 8 + i * (wide ? 32 : 20);
                long offset = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan(at + 8)) : BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8));
                long size = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan(at + 16)) : BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 12));
                slices.Add(ReadSlice(bytes.AsMemory((int)offset, (int)size), file));
            }
        }
        else slices.Add(ReadSlice(bytes, file));
        return new MachO(file, slices);
    }

    private static Slice ReadSlice(ReadOnlyMemory<byte> memory, string file)
    {
        var s = memory.Span;
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(s);
        if (magic is not (0xFEEDFACF or 0xFEEDFACE)) throw new InvalidDataException($"{file}: not a little-endian Mach-O slice (magic {magic:x8})");
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(s[4..]);
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
        int at = magic == 0xFEEDFACF ? 32 : 28;
        Version? minimum = null;
        CodeSignature? signature = null;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
            switch (cmd)
            {
                case 0x32 when BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 8)..]) == 1: // LC_BUILD_VERSION, platform macOS
                    minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 12)..]));
                    break;
                case 0x24: // LC_VERSION_MIN_MACOSX
                    minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 8)..]));
                    break;
                case 0x1D: // LC_CODE_SIGNATURE
                    int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 8)..]);
                    int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 12)..]);
                    signature = ReadSignature(s, s.Slice(offset, length), file);
                    break;
            }
            at += size;
        }
        return new Slice(cpu, minimum, signature);
    }

    // xxxx.yy.zz packed in 32 bits.
    private static Version Packed(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));

    private static CodeSignature ReadSignature(ReadOnlySpan<byte> slice, ReadOnlySpan<byte> blob, string file)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(blob) != 0xFADE0CC0) throw new InvalidDataException($"{file}: the code signature is no embedded signature blob");
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[8..]);
        for (int i = 0; i < count; i++)
        {
            uint type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + i * 8)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + i * 8)..]);
            if (type != 0) continue; // the code directory; alternates and requirements are not needed here
            var cd = blob[offset..];
            if (BinaryPrimitives.ReadUInt32BigEndian(cd) != 0xFADE0C02) throw new InvalidDataException($"{file}: slot 0 is no code directory");
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(cd[12..]);
            int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
            int identOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[20..]);
            int codeSlots = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
            long codeLimit = BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
            int hashSize = cd[36], hashType = cd[37], pageShift = cd[39];
            uint version = BinaryPrimitives.ReadUInt32BigEndian(cd[8..]);
            if (version >= 0x20300 && codeLimit == 0) codeLimit = (long)BinaryPrimitives.ReadUInt64BigEndian(cd[56..]);
            var ident = cd[identOffset..];
            string identifier = System.Text.Encoding.UTF8.GetString(ident[..ident.IndexOf((byte)0)]);
            int page = pageShift == 0 ? (int)codeLimit : 1 << pageShift;
            var bad = new List<int>();
            for (int p = 0; p < codeSlots; p++)
            {
                long start = (long)p * page;
                var chunk = slice.Slice((int)start, (int)Math.Min(page, codeLimit - start));
                byte[] hash = hashType switch
                {
                    1 => SHA1.HashData(chunk),
                    2 or 3 => SHA256.HashData(chunk),
                    4 => SHA384.HashData(chunk),
                    _ => throw new InvalidDataException($"{file}: unknown code directory hash type {hashType}"),
                };
                if (!cd.Slice(hashOffset + p * hashSize, hashSize).SequenceEqual(hash.AsSpan(0, hashSize))) bad.Add(p);
            }
            return new CodeSignature(identifier, (flags & 0x2) != 0, codeSlots, bad);
        }
        throw new InvalidDataException($"{file}: the code signature has no code directory");
    }
}
