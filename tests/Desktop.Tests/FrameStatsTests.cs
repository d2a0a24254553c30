using System.Text.Json;

namespace Tapaleta.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>A run at 4 ms a frame: scene A from frame 1, then B loaded at frame 50; its load frame and the
    /// frames after it held A on the screen for <paramref name="held"/> frames.</summary>
    private static JsonElement Run(int held, double preparingMs)
    {
        var stats = new FrameStats();
        double at = 0;
        for (long f = 1; f <= 120; f++)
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
    }

    [Fact]
    public void Frames_that_held_the_last_scene_are_not_the_new_scene_steady_frames()
    {
        // Held 40 frames at 20 ms: past the settling frames, yet none is one of B's steady frames.
        var report = Run(40, 20.0);
        var b = report.GetProperty("scenes").EnumerateArray().Single(s => s.GetProperty("scene").GetString() == "B");
        Assert.Equal(4.0, b.GetProperty("medianMs").GetDouble());
        Assert.Equal(4.0, b.GetProperty("p95Ms").GetDouble());
    }
}
