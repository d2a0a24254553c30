/*
 * Collects one time and one allocation per frame in two lists kept in step, then sorts the times
 * and writes a JSON summary.
 */
using System.Text.Json;

namespace Tapaleta.Desktop;

/// <summary>Frame times and allocations of a run, for --bench-report.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);
    private readonly List<long> _bytes = new(4096);

    public void Add(double milliseconds, long allocated, long frame)
    {
        if (frame <= 30) return; // the first frames load and upload: not steady
        // Once the initial capacity is full, later frames are dropped, so the lists never grow and
        // recording adds no allocations.
        if (_ms.Count == _ms.Capacity) return;
        _ms.Add(milliseconds);
        _bytes.Add(allocated);
    }

    public void Write(string file, int rasterisations)
    {
        var sorted = _ms.Order().ToArray();
        // No interpolation: with 4 samples P(0.5) reads index 2, the upper middle one.
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var report = new Dictionary<string, object>
        {
            ["frames"] = sorted.Length,
            ["medianMs"] = P(0.5),
            ["p95Ms"] = P(0.95),
            ["allocatedBytesPerFrame"] = _bytes.Count == 0 ? 0 : _bytes.Average(),
            ["rasterisations"] = rasterisations,
        };
        File.WriteAllText(file, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
