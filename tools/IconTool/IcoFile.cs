namespace Tapaleta.Tools.Icons;

/// <summary>
/// A Windows .ico: a directory of images, each stored as PNG (read by Windows since Vista and by
/// the C# compiler's icon resource), from 16 to 256 pixels.
/// </summary>
internal static class IcoFile
{
    public static byte[] Write(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // type: icon
        w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        foreach (var (size, png) in pngs.OrderBy(p => p.Key))
        {
            if (size > 256) throw new InvalidDataException($"an .ico image is at most 256 pixels, not {size}");
            w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);          // reserved
            w.Write((ushort)1);        // colour planes
            w.Write((ushort)32);       // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pngs.OrderBy(p => p.Key)) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }
}
