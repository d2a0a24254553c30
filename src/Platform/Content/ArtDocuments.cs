namespace Tapaleta.Platform;

/// <summary>
/// The SVG documents one scene's build reads its sprites from. The sprites keep their own drawings,
/// so a parsed document (many times the size of what is drawn from it) is needed only while sprites
/// are made from it: the two used last stay parsed (a scene names its files in runs, at most two
/// interleaved: the gallery goes a picture's card, its buttons, the next picture's card...), older ones
/// are freed at once, and all of them when the build is done. The gallery, which shows every picture,
/// so holds two documents at a time instead of all of them (a third one kept cost about 2 MB at the
/// start-up peak and saved one parse in a tour of every scene).
/// One build runs on one thread; two builds at once have their own documents.
/// </summary>
public sealed class ArtDocuments : IDisposable
{
    /// <summary>Documents kept parsed at once.</summary>
    public const int Kept = 2;

    private readonly Func<string, ArtLibrary.SvgDocument> _open;
    private readonly Action _freed;
    private readonly List<(string File, ArtLibrary.SvgDocument Doc)> _recent = new(Kept + 1); // the last used first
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
        int at = _recent.FindIndex(d => d.File == file);
        if (at >= 0)
        {
            var hit = _recent[at];
            _recent.RemoveAt(at);
            _recent.Insert(0, hit);
            return hit.Doc;
        }
        var doc = _open(file);
        _recent.Insert(0, (file, doc));
        if (_recent.Count > Kept)
        {
            Free(_recent[^1].Doc);
            _recent.RemoveAt(_recent.Count - 1);
        }
        return doc;
    }

    private void Free(ArtLibrary.SvgDocument doc)
    {
        doc.Dispose();
        _freed();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (_, doc) in _recent) Free(doc);
        _recent.Clear();
    }
}
