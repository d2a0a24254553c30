namespace Tapaleta.Platform;

/// <summary>
/// The SVG documents one scene's build reads its sprites from, each parsed once and all freed
/// together when the build is done: the sprites keep their own drawings, so a parsed document (many
/// times the size of what is drawn from it) is not held for the rest of the game. One build runs on
/// one thread; two builds at once have their own documents.
/// </summary>
public sealed class ArtDocuments : IDisposable
{
    private readonly Func<string, ArtLibrary.SvgDocument> _open;
    private readonly Dictionary<string, ArtLibrary.SvgDocument> _parsed = new();
    private readonly Action _freed;
    private bool _disposed;

    internal ArtDocuments(Func<string, ArtLibrary.SvgDocument> open, Action freed)
    {
        _open = open;
        _freed = freed;
    }

    /// <summary>The parsed file; a file that fails is tried again on the next call, as if never asked for.</summary>
    internal ArtLibrary.SvgDocument Get(string file)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_parsed.TryGetValue(file, out var doc))
        {
            doc = _open(file);
            _parsed[file] = doc;
        }
        return doc;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var doc in _parsed.Values)
        {
            doc.Dispose();
            _freed();
        }
        _parsed.Clear();
    }
}
