using System.Text.Json;

namespace Tapaleta.Desktop.Tests;

/// <summary>
/// The bench report is written by generated JSON code (no reflection in a native build): every kind
/// of value it holds must be one the generated code knows, under the names bench/compare.sh reads.
/// </summary>
public class FrameStatsTests
{
    private static FrameSample Frame(long frame, string scene, bool loaded = false, bool @event = false, double ms = 16) =>
        new(frame, scene, loaded, @event, Recorded: false, StepMs: 1, WorkMs: 2, FrameMs: ms, AllocatedBytes: 0, Rasterisations: loaded ? 36 : 0, Uploads: 0);

    private static JsonElement Written(FrameStats stats)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tapaleta-report-{Guid.NewGuid():N}.json");
        try
        {
            stats.Write(file, rasterisations: 40);
            return JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_full_report_carries_every_value_under_the_names_the_benchmark_reads()
    {
        var stats = new FrameStats
        {
            Startup = new StartupTimes(20, 70, 170, 260, 1_798_000_000_000, new Dictionary<string, double> { ["fonts"] = 175.5 }),
            Quads = new List<QuadRecord> { new(1, 2, 30, 40, 90, 64, 32, 64, 32, "premultiplied") },
            StillFrames = 5,
            Compositions = 2,
        };
        stats.Add(Frame(1, "Jirafa", loaded: true));
        for (long f = 2; f <= 100; f++) stats.Add(Frame(f, "Jirafa", @event: f == 60, ms: f % 2 == 0 ? 10 : 20));
        stats.Add(Frame(101, "Jirafa", loaded: true));

        var report = Written(stats);

        Assert.Equal(40, report.GetProperty("rasterisations").GetInt32());
        Assert.Equal(5, report.GetProperty("stillFrames").GetInt64());
        Assert.True(report.GetProperty("peakRssMb").GetDouble() >= 0);
        Assert.Equal(260, report.GetProperty("startup").GetProperty("firstFrameMs").GetDouble());
        Assert.Equal(175.5, report.GetProperty("startup").GetProperty("steps").GetProperty("fonts").GetDouble());
        var scene = Assert.Single(report.GetProperty("scenes").EnumerateArray());
        Assert.Equal("Jirafa", scene.GetProperty("scene").GetString());
        Assert.Equal(report.GetProperty("frames").GetInt32(), scene.GetProperty("frames").GetInt32());
        Assert.Equal(1, report.GetProperty("events").GetProperty("frames").GetInt32());
        Assert.Equal([false, true], report.GetProperty("loads").EnumerateArray().Select(l => l.GetProperty("replay").GetBoolean()));
        var quad = Assert.Single(report.GetProperty("quads").EnumerateArray());
        Assert.Equal("premultiplied", quad.GetProperty("blend").GetString());
        Assert.Equal(64, quad.GetProperty("texW").GetInt32());
    }

    [Fact]
    public void A_report_without_frames_or_start_up_is_still_written()
    {
        var report = Written(new FrameStats());

        Assert.Equal(0, report.GetProperty("frames").GetInt32());
        Assert.False(report.TryGetProperty("startup", out _));
        Assert.Empty(report.GetProperty("loads").EnumerateArray());
    }
}
