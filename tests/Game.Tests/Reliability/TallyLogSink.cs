using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// A log sink for long runs: it counts lines by level and by text instead of keeping them, so a
/// run of hours stays as small as a run of seconds. The game's log lines are fixed texts; a fault
/// line names its object, so distinct texts stay few unless something is badly wrong, and then
/// the first few hundred are enough to read.
/// </summary>
internal sealed class TallyLogSink : ILogSink
{
    private const int MaxDistinct = 500;
    private readonly Dictionary<(LogLevel, string), int> _counts = new();

    public void Write(LogEntry entry)
    {
        lock (_counts)
        {
            var key = (entry.Level, entry.Text);
            if (_counts.TryGetValue(key, out var n)) _counts[key] = n + 1;
            else if (_counts.Count < MaxDistinct) _counts[key] = 1;
        }
    }

    /// <summary>How many lines of this level were written with exactly this text.</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_counts) return _counts.GetValueOrDefault((level, text));
    }

    /// <summary>How many lines of this level were written whose text starts so.</summary>
    public int CountStarting(LogLevel level, string prefix)
    {
        lock (_counts) return _counts.Where(p => p.Key.Item1 == level && p.Key.Item2.StartsWith(prefix, StringComparison.Ordinal)).Sum(p => p.Value);
    }

    /// <summary>Distinct texts of a level with their counts.</summary>
    public IReadOnlyList<(string Text, int Count)> Distinct(LogLevel level)
    {
        lock (_counts) return _counts.Where(p => p.Key.Item1 == level).Select(p => (p.Key.Item2, p.Value)).ToArray();
    }
}
