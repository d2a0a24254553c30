namespace Tapaleta.Platform;

/// <summary>A fault in a content file: one line naming the file, the place and what is wrong (control characters quoted from the file shown as codes).</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(Content.PrintableText.Of(message), inner)
{
    public static ContentException At(string file, string path, string problem) =>
        new(path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}");
}
