/*
 * Stores elapsed times as start-up stages report in, then FirstFrame returns them with its own; an
 * unreported stage stays 0.
 */
using System.Diagnostics;

namespace Tapaleta.Desktop;

/// <summary>Milliseconds since the process started (the runtime's own start-up included), for --bench-report.</summary>
internal sealed class StartupClock
{
    /// <summary>
    /// StartTime is local and DateTime subtraction ignores the kind, so without this conversion Now
    /// would be off by the zone's offset.
    /// </summary>
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double _main, _content, _window;

    public StartupClock() => _main = Now();

    public void ContentLoaded() => _content = Now();

    public void WindowOpen() => _window = Now();

    public StartupTimes FirstFrame() => new(_main, _content, _window, Now(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    private double Now() => (DateTime.UtcNow - _processStart).TotalMilliseconds;
}
