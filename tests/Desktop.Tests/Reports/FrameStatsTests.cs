using System.Text.Json;

namespace Tapaleta.Desktop.Tests;

/// <summary>
/// The bench report is written by generated JSON code (no reflection in a native build): every kind
/// of value it holds must be one the generated code knows, under the names bench/compare.sh reads;
/// and a scene change held behind the last frame reports how long it held.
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
        for (long f = 2; f <= 100; f++) stats.Add(Frame(f, "Jirafa", @event: f == 60, ms: f is 95 or 97 ? 45 : f % 2 == 0 ? 10 : 20));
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
        Assert.Equal(2, scene.GetProperty("framesOverTwiceMedian").GetInt32()); // 45 ms against a median of 20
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

    // A scene change held behind the last frame shown.
    /// <summary>A run at 4 ms a frame: scene A from frame 1, then B loaded at frame 50; its load frame and the
    /// frames after it held A on the screen for <paramref name="held"/> frames.</summary>
    private static JsonElement Run(int held, double preparingMs)
    {
        var stats = new FrameStats();
        double at = 0;
        for (long f = 1; f <= 200; f++)
        {
            bool loaded = f is 1 or 50;
            bool holding = f >= 50 && f < 50 + held;
            double ms = f == 50 ? 9 : holding ? preparingMs : 4;
            stats.Add(new FrameSample(f, f < 50 ? "A" : "B", loaded, false, false, 0.5, ms - 1, ms, 0, 0, 0, holding, at));
            at += ms + 0.25;
        }
        var file = Path.GetTempFileName();
        try
        {
            stats.Write(file, 0);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.Clone();
        }
        finally { File.Delete(file); }
    }

    [Theory]
    // Shown in its own load frame: nothing held, shown after that frame.
    [InlineData(0, 5.0, 0.0, 9.0, 0)]
    // Held three frames (the load frame and two more) at 5 and 6 ms: the frame that showed it is the fourth.
    [InlineData(3, 5.0, 5.0, 9 + 0.25 + 5 + 0.25 + 5 + 0.25 + 4, 3)]
    [InlineData(3, 6.5, 6.5, 9 + 0.25 + 6.5 + 0.25 + 6.5 + 0.25 + 4, 3)]
    public void A_scene_change_reports_its_worst_frame_and_the_time_until_the_new_scene_was_shown(int held, double preparingMs, double worst, double shownAfter, long frames)
    {
        var load = Run(held, preparingMs).GetProperty("loads")[1];
        Assert.Equal("B", load.GetProperty("scene").GetString());
        Assert.Equal(9.0, load.GetProperty("frameMs").GetDouble());
        Assert.Equal(worst, load.GetProperty("preparingWorstMs").GetDouble(), 6);
        Assert.Equal(shownAfter, load.GetProperty("shownAfterMs").GetDouble(), 6);
        Assert.Equal(frames, load.GetProperty("shownAfterFrames").GetInt64());
        Assert.True(load.GetProperty("shown").GetBoolean());
        // Each frame from the load frame to the one that showed the scene: its time, its work, its engine step, whether it held.
        var each = load.GetProperty("frames").EnumerateArray().Select(f => f.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToArray();
        Assert.Equal(frames + 1, each.Length);
        Assert.Equal([9.0, 8.0, 0.5, held > 0 ? 1 : 0], each[0]);
        Assert.All(each.Skip(1).SkipLast(1), f => Assert.Equal([preparingMs, preparingMs - 1, 0.5, 1], f));
        if (held > 0) Assert.Equal([4.0, 3.0, 0.5, 0], each[^1]);
    }

    [Fact]
    public void Frames_that_held_the_last_scene_are_not_the_new_scene_steady_frames()
    {
        // Held 40 frames at 20 ms: past the settling frames, yet none is one of B's steady frames; B settles from
        // frame 90, the one that showed it: its steady frames are 121 to 200.
        var report = Run(40, 20.0);
        var b = report.GetProperty("scenes").EnumerateArray().Single(s => s.GetProperty("scene").GetString() == "B");
        Assert.Equal(4.0, b.GetProperty("medianMs").GetDouble());
        Assert.Equal(4.0, b.GetProperty("p95Ms").GetDouble());
        Assert.Equal(200 - 90 - FrameStats.SettleFrames, b.GetProperty("frames").GetInt32());
    }
}
