namespace Tapaleta.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// The engine log. Accepts entries from any thread. The engine itself writes no information
/// chatter: what the game's code writes, warnings about content, and faults of steps.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink) { lock (_gate) _sinks = [.. _sinks, sink]; }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }

    public void Info(string text) => Write(new LogEntry(LogLevel.Info, text));
    public void Warning(string text) => Write(new LogEntry(LogLevel.Warning, text));
    public void Error(string text) => Write(new LogEntry(LogLevel.Error, text));

    public void Write(LogEntry entry)
    {
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks;
        foreach (var s in sinks)
        {
            lock (s) s.Write(entry);
        }
    }
}

/// <summary>Keeps entries in memory (tests, tools).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public void Write(LogEntry entry) => _entries.Add(entry);

    public IReadOnlyList<LogEntry> Entries { get { lock (this) return _entries.ToArray(); } }
    public IReadOnlyList<string> Lines(LogLevel level) { lock (this) return _entries.Where(e => e.Level == level).Select(e => e.Text).ToArray(); }
    public void Clear() { lock (this) _entries.Clear(); }
}

/// <summary>Writes entries to a text writer, one line each: "info: text".</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        writer.WriteLine($"{level}: {entry.Text}");
        writer.Flush();
    }
}
