using System.Collections.Concurrent;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Fonts and sounds named by scenes, each read and checked once (scenes are checked on several
/// threads at start-up, and one font is named by hundreds of objects).
/// </summary>
internal sealed class MediaFiles(string contentRoot, Func<string, string> display)
{
    private readonly ConcurrentDictionary<string, Lazy<string?>> _faults = new(StringComparer.Ordinal);

    /// <summary>The file's fault as one line naming it, or null when the file is sound.</summary>
    public string? FaultOf(string path) => _faults.GetOrAdd(path, p => new Lazy<string?>(() => Check(p))).Value;

    private string? Check(string path)
    {
        bool font = IsFont(path);
        var shown = display(path);
        try
        {
            var bytes = ContentFiles.Read(Path.Combine(contentRoot, path), shown,
                font ? ContentLimits.FontFileBytes : ContentLimits.SoundFileBytes, font ? "a font" : "a sound");
            var fault = font ? FontCheck.Fault(bytes) : SoundCheck.Fault(path, bytes);
            return fault is null ? null : $"{shown}: {fault}";
        }
        catch (ContentException e) { return e.Message; }
    }

    private static bool IsFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
