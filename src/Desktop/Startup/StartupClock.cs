using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tapaleta.Desktop;

/// <summary>Milliseconds since the process started (the runtime's own start-up included), for --bench-report.</summary>
internal sealed class StartupClock
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly ConcurrentQueue<KeyValuePair<string, double>> _marks = new();
    private double _main, _content, _window;

    public StartupClock() => _main = Now();

    public void ContentLoaded() => _content = Now();

    public void WindowOpen() => _window = Now();

    /// <summary>A named step on the way to the first frame (any thread), reported with the milestones.</summary>
    public void Mark(string step) => _marks.Enqueue(new(step, Now()));

    public StartupTimes FirstFrame() => new(_main, _content, _window, Now(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        _marks.OrderBy(m => m.Value).ToDictionary(m => m.Key, m => m.Value));

    private double Now() => (DateTime.UtcNow - _processStart).TotalMilliseconds;
}
