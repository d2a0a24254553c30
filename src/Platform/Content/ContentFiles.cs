namespace Tapaleta.Platform.Content;

/// <summary>
/// Reads content files whole, and only regular files of a sensible size (see <see cref="RegularFile"/>):
/// anything else is refused with one line naming the file.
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
        RegularFile.Result read;
        try { read = RegularFile.Read(full, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: cannot be read ({e.Message})");
        }
        if (read.NotRegular == "a folder") throw new ContentException($"{display}: is a folder, not a file");
        if (read.NotRegular is { } other) throw new ContentException($"{display}: is {other}, not a regular file");
        if (read.Missing) throw new ContentException($"{display}: file not found");
        if (read.TooLarge) throw new ContentException($"{display}: larger than {ContentLimits.Megabytes(maxBytes)}, the most {kind} file may be");
        if (read.Bytes is not { Length: > 0 } bytes) throw new ContentException($"{display}: the file is empty");
        return bytes;
    }
}
