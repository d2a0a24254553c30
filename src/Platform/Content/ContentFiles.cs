using System.Runtime.InteropServices;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Reads content files whole, after looking at what they are: a FIFO would block the read for ever
/// and a link to /dev/zero would fill memory, so anything but a regular file of a sensible size is
/// refused before it is opened, with one line naming the file.
/// </summary>
public static class ContentFiles
{
    /// <summary>Whether a path written in content stays inside the content folder (no root, no "..").</summary>
    public static bool IsInside(string relative) =>
        relative.Length > 0 && !Path.IsPathRooted(relative) && !relative.Split('/', '\\').Contains("..");

    /// <summary>The bytes of a content file, at most <paramref name="maxBytes"/> of them.</summary>
    /// <param name="full">Where the file is.</param>
    /// <param name="display">How error lines name it.</param>
    /// <param name="kind">What kind of file it is, for the size line ("a scene", "an SVG").</param>
    public static byte[] Read(string full, string display, long maxBytes, string kind)
    {
        Check(full, display, maxBytes, kind);
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // The size was checked, but a file can grow between the look and the read: read one byte past the limit at most.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes) throw TooLarge(display, maxBytes, kind);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: cannot be read ({e.Message})");
        }
    }

    /// <summary>Refuses, with one line, anything that is not a regular, non-empty file of at most <paramref name="maxBytes"/>.</summary>
    public static void Check(string full, string display, long maxBytes, string kind)
    {
        if (Directory.Exists(full)) throw new ContentException($"{display}: is a folder, not a file");
        if (!File.Exists(full)) throw new ContentException($"{display}: file not found");
        if (KindOf(full) is { } other) throw new ContentException($"{display}: is {other}, not a regular file");
        long length;
        try { length = new FileInfo(full).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{display}: cannot be read ({e.Message})"); }
        if (length == 0) throw new ContentException($"{display}: the file is empty");
        if (length > maxBytes) throw TooLarge(display, maxBytes, kind);
    }

    private static ContentException TooLarge(string display, long maxBytes, string kind) =>
        new($"{display}: larger than {ContentLimits.Megabytes(maxBytes)}, the most {kind} file may be");

    /// <summary>What the file (after links) is when it is not a regular file; null for a regular file or when the system cannot tell.</summary>
    private static string? KindOf(string full)
    {
        if (!OperatingSystem.IsLinux()) return null; // elsewhere the empty-size check catches pipes and devices
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, full, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;

    // statx's result has the same layout on every Linux architecture, unlike stat's.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] result);
}
