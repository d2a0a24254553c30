namespace Tapaleta.Platform;

/// <summary>A fault in a content file: one line naming the file, the place and what is wrong.</summary>
public sealed class ContentException(string message) : Exception(message)
{
    public static ContentException At(string file, string path, string problem) =>
        new(path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}");
}
