using System.Collections.Immutable;

namespace Tapaleta.Game.Saved;

/// <summary>
/// What the game remembers between runs: finished pictures, the colours of pictures begun, and the settings, read once at start-up
/// and written by a background thread whenever something changed. The game's steps only change a few
/// numbers under a lock and wake the writer, so saving never stalls a frame; changes that arrive
/// while a write is going on are written together by the next one.
/// </summary>
public sealed class SavedGame : IDisposable
{
    private readonly SaveFile? _file;
    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _newlyFinished = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RegionColours> _newColouring = new(StringComparer.Ordinal);
    private SavedState _known; // what the file held at the last read or write
    private bool _forgetAll;
    private int _forgets; // counts start-overs, so a write knows whether one came in while it ran
    private GameSettings _settings;
    private bool _settingsChanged;
    private long _changes, _written;
    private bool _warnedWrite, _disposed;
    private bool _lastWriteFailed;
    private TimeSpan _retryAfter = FirstRetry;

    /// <summary>
    /// After a failed write (a full disk, a folder not there for a moment) the writer tries again by
    /// itself, waiting longer each time, so a finish made then is saved once writing works again.
    /// </summary>
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LastRetry = TimeSpan.FromSeconds(60);
    private Thread? _writer;
    private readonly AutoResetEvent _wake = new(false);

    private SavedGame(SaveFile? file, Action<string> warn)
    {
        _file = file;
        _warn = warn;
        _known = file?.Load() ?? SavedState.Fresh;
        _settings = _known.Settings;
    }

    /// <summary>The save file in <paramref name="folder"/> (it need not exist yet).</summary>
    public static SavedGame Open(string folder, Action<string> warn) => new(new SaveFile(folder, warn), warn);

    /// <summary>Remembers for this run only (tests, or a game started with nowhere to save).</summary>
    public static SavedGame InMemory() => new(null, _ => { });

    public string? FilePath => _file?.FilePath;

    /// <summary>Whether this run has put the settings into effect yet (done once, by the first scene that can).</summary>
    public bool SettingsApplied { get; set; }

    public GameSettings Settings
    {
        get { lock (_gate) return _settings; }
        set
        {
            lock (_gate)
            {
                if (_settings == value) return;
                _settings = value;
                _settingsChanged = true;
            }
            Changed();
        }
    }

    public int TimesFinished(string scene)
    {
        lock (_gate) return Counts.Add(_forgetAll ? 0 : _known.TimesFinished(scene), _newlyFinished.GetValueOrDefault(scene));
    }

    public bool IsFinished(string scene) => TimesFinished(scene) > 0;

    /// <summary>The scene's completion ran once more.</summary>
    public void RecordFinished(string scene)
    {
        lock (_gate) _newlyFinished[scene] = Counts.Add(_newlyFinished.GetValueOrDefault(scene), 1);
        Changed();
    }

    /// <summary>The colours the child gave the scene's regions so far (none for a picture not begun, or finished).</summary>
    public RegionColours ColouringOf(string scene)
    {
        lock (_gate)
        {
            if (_newColouring.TryGetValue(scene, out var pending)) return pending;
            return _forgetAll ? RegionColours.None : _known.ColouringOf(scene);
        }
    }

    /// <summary>The scene's regions show these colours now (none: blank again, as when it was finished).</summary>
    public void SetColouring(string scene, RegionColours colours)
    {
        lock (_gate)
        {
            var now = _newColouring.TryGetValue(scene, out var pending) ? pending : _forgetAll ? RegionColours.None : _known.ColouringOf(scene);
            if (now.Equals(colours)) return;
            _newColouring[scene] = colours;
        }
        Changed();
    }

    /// <summary>Start over: every picture unfinished and blank again (the settings stay).</summary>
    public void ForgetFinished()
    {
        lock (_gate)
        {
            _forgetAll = true;
            _forgets++;
            _newlyFinished.Clear();
            _newColouring.Clear();
        }
        Changed();
    }

    /// <summary>Waits until every change so far has been written (or the write failed); false on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_written < _changes)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _written >= _changes;
            }
            return true;
        }
    }

    private void Changed()
    {
        if (_file is null) return;
        lock (_gate)
        {
            if (_disposed) return;
            _changes++;
            _writer ??= StartWriter();
        }
        _wake.Set();
    }

    private Thread StartWriter()
    {
        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "save file writer" };
        thread.Start();
        return thread;
    }

    private void WriteLoop()
    {
        while (true)
        {
            bool woken = _wake.WaitOne(_lastWriteFailed ? _retryAfter : Timeout.InfiniteTimeSpan);
            long upTo;
            Dictionary<string, int> finished;
            Dictionary<string, RegionColours> colouring;
            bool forget, settingsChanged;
            int forgets;
            GameSettings settings;
            lock (_gate)
            {
                if (!woken && _lastWriteFailed && Unwritten() && !_disposed) _changes++; // the retry counts as a change to wait for
                if (_written >= _changes)
                {
                    if (_disposed) return;
                    continue;
                }
                upTo = _changes;
                finished = new Dictionary<string, int>(_newlyFinished, StringComparer.Ordinal);
                colouring = new Dictionary<string, RegionColours>(_newColouring, StringComparer.Ordinal);
                forget = _forgetAll;
                forgets = _forgets;
                settingsChanged = _settingsChanged;
                settings = _settings;
            }
            WriteOnce(upTo, finished, colouring, forget, forgets, settingsChanged, settings);
        }
    }

    private void WriteOnce(long upTo, Dictionary<string, int> finished, Dictionary<string, RegionColours> colouring, bool forget, int forgets, bool settingsChanged, GameSettings settings)
    {
        SavedState? written = null;
        bool recovered = false;
        try
        {
            SavedState known;
            lock (_gate) known = _known;
            written = _file!.Commit(onDisk =>
            {
                // A file that vanished or went bad since the last read must not take what was saved with it.
                var start = onDisk ?? known;
                var counts = forget ? ImmutableSortedDictionary.Create<string, int>(StringComparer.Ordinal) : start.Finished;
                foreach (var (scene, times) in finished) counts = counts.SetItem(scene, Counts.Add(counts.GetValueOrDefault(scene), times));
                var begun = forget ? SavedState.NoColouring : start.Colouring;
                foreach (var (scene, regions) in colouring) begun = regions.IsEmpty ? begun.Remove(scene) : begun.SetItem(scene, regions);
                return new SavedState(counts, settingsChanged ? settings : start.Settings) { Colouring = begun };
            });
        }
        catch (Exception e)
        {
            // A folder or disk that cannot be written is expected; anything else is a fault of this code on some
            // file, named by its type. Either way the game plays on (this thread ending would end the game).
            var why = e is IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            bool first;
            lock (_gate)
            {
                first = !_warnedWrite;
                _warnedWrite = true;
                if (_lastWriteFailed) _retryAfter = TimeSpan.FromTicks(Math.Min(_retryAfter.Ticks * 2, LastRetry.Ticks));
                _lastWriteFailed = true;
            }
            if (first) _warn($"{_file!.FilePath}: cannot save ({why}); playing on without saving, and trying again now and then");
        }
        lock (_gate)
        {
            if (written is not null)
            {
                recovered = _lastWriteFailed && _warnedWrite;
                _lastWriteFailed = false;
                _warnedWrite = false;
                _retryAfter = FirstRetry;
                // Only what this write took is done: what came in meanwhile waits for the next write.
                // A start-over during the write already dropped what it took, and still has to be written.
                if (forgets == _forgets)
                {
                    foreach (var (scene, times) in finished)
                    {
                        int left = _newlyFinished.GetValueOrDefault(scene) - times;
                        if (left > 0) _newlyFinished[scene] = left; else _newlyFinished.Remove(scene);
                    }
                    foreach (var (scene, regions) in colouring)
                        if (_newColouring.TryGetValue(scene, out var now) && ReferenceEquals(now, regions)) _newColouring.Remove(scene);
                    if (forget) _forgetAll = false;
                }
                if (settingsChanged && _settings == settings) _settingsChanged = false;
                if (!_settingsChanged) _settings = written.Settings;
                _known = written;
            }
            _written = Math.Max(_written, upTo);
            Monitor.PulseAll(_gate);
        }
        if (recovered) _warn($"{_file!.FilePath}: saving works again; what could not be saved before is saved now");
    }

    /// <summary>Whether anything this run changed is not on disk yet. Under the gate.</summary>
    private bool Unwritten() => _newlyFinished.Count > 0 || _newColouring.Count > 0 || _forgetAll || _settingsChanged;

    /// <summary>Writes what is still waiting (for a moment at most; once more if the last write failed) and stops the writer.</summary>
    public void Dispose()
    {
        bool again;
        lock (_gate)
        {
            again = _lastWriteFailed && Unwritten() && !_disposed;
            if (again) _changes++;
        }
        if (again) _wake.Set();
        Flush(TimeSpan.FromSeconds(3));
        Thread? writer;
        lock (_gate)
        {
            _disposed = true;
            writer = _writer;
        }
        _wake.Set();
        writer?.Join(TimeSpan.FromSeconds(1));
    }
}
