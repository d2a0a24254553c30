using System.Buffers.Binary;
using System.Text;

namespace Tapaleta.Desktop;

/// <summary>
/// Function offsets from a 64-bit little-endian ELF file's full symbol table (.symtab), which lists the
/// library's internal functions too, not only those it exports. Null for anything else: another format,
/// a stripped file, a name that is not a function.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB
    private const int FunctionType = 2;        // STT_FUNC

    /// <summary>Offset from the library's load address of each of <paramref name="names"/> found in <paramref name="path"/>.</summary>
    public static Dictionary<string, ulong>? Functions(string path, IReadOnlyCollection<string> names)
    {
        try { return Functions(File.ReadAllBytes(path), names); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static Dictionary<string, ulong>? Functions(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        // 64-bit (class 2), little-endian (data 1).
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2 || elf[5] != 1) return null;
        try
        {
            ulong sectionsAt = U64(elf, 0x28);
            int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
            if (sectionSize < 64) return null;
            for (int i = 0; i < sectionCount; i++)
            {
                var header = Slice(elf, sectionsAt + (ulong)(i * sectionSize), 64);
                if (U32(header, 4) != SymbolTableSection) continue;
                var symbols = Slice(elf, U64(header, 0x18), U64(header, 0x20));
                ulong entrySize = U64(header, 0x38);
                var stringsHeader = Slice(elf, sectionsAt + (ulong)(U32(header, 0x28) * (uint)sectionSize), 64);
                var strings = Slice(elf, U64(stringsHeader, 0x18), U64(stringsHeader, 0x20));
                return Find(symbols, entrySize, strings, names);
            }
            return null;
        }
        catch (ArgumentOutOfRangeException) { return null; } // offsets that point outside the file
    }

    private static Dictionary<string, ulong> Find(ReadOnlySpan<byte> symbols, ulong entrySize, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (entrySize < 24) return found;
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        for (ulong at = 0; at + entrySize <= (ulong)symbols.Length; at += entrySize)
        {
            var symbol = symbols.Slice((int)at, 24);
            if ((symbol[4] & 0xF) != FunctionType) continue;
            ulong value = U64(symbol, 8);
            if (value == 0) continue; // an import, defined elsewhere
            uint nameAt = U32(symbol, 0);
            if (nameAt >= strings.Length) continue;
            var rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var name = rest[..end];
            foreach (var w in wanted)
                if (name.SequenceEqual(w)) found[Encoding.ASCII.GetString(w)] = value;
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong at, ulong length)
    {
        if (at > (ulong)s.Length || length > (ulong)s.Length - at) throw new ArgumentOutOfRangeException(nameof(at));
        return s.Slice((int)at, (int)length);
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
