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
    public string? FaultOf(string path) => Entry(path).Value;

    /// <summary>
    /// Starts checking these files on the thread pool, so a scene's sounds and fonts are decoded while
    /// its art is read (a cold decoder costs tens of milliseconds on the way to the first frame).
    /// Only a head start: <see cref="FaultOf"/> gives the same answers, in the order it is asked,
    /// waiting for a check under way. Paths outside the content folder are left to it to refuse.
    /// </summary>
    public void StartChecking(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (!IsMedia(path) || !ContentFiles.IsInside(path) || _faults.ContainsKey(path)) continue;
            var entry = Entry(path);
            ThreadPool.QueueUserWorkItem(static e =>
            {
                // An exception here would end the process. Check gives faults as lines; should anything still
                // escape it, the entry keeps it and gives it to FaultOf's caller, on the thread that reports it.
                try { _ = e.Value; }
                catch (Exception) { }
            }, entry, preferLocal: false);
        }
    }

    private Lazy<string?> Entry(string path) => _faults.GetOrAdd(path, p => new Lazy<string?>(() => Check(p)));

    private static bool IsMedia(string path) =>
        IsFont(path) || path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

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
        catch (Exception e)
        {
            // The checks read outside files with code that may have faults of its own; whatever it throws, on
            // whichever thread, is this file's fault and one line naming it (a thread-pool item would end the game).
            return $"{shown}: cannot be checked ({e.GetType().Name}: {e.Message.TrimEnd('.')})";
        }
    }

    private static bool IsFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
