namespace Tapaleta.Desktop.Tests;

public class SoundLivenessTests
{
    /// <summary>Frames of (seconds on the clock, music played or null); the changes seen, by frame index.</summary>
    private static string Run(IEnumerable<(double Now, double? Played)> frames)
    {
        var liveness = new SoundLiveness();
        var seen = new List<string>();
        int i = 0;
        foreach (var (now, played) in frames)
        {
            var change = liveness.Observe(TimeSpan.FromSeconds(now), played);
            if (change != SoundLiveness.Change.None) seen.Add($"{change}@{i}");
            i++;
        }
        return string.Join(" ", seen);
    }

    private static IEnumerable<(double, double?)> Frames(int from, int count, Func<int, double?> played) =>
        Enumerable.Range(from, count).Select(f => (f / 60.0, played(f)));

    [Fact]
    public void Music_that_moves_on_is_never_taken_for_a_stopped_device()
    {
        Assert.Equal("", Run(Frames(0, 600, f => f / 60.0 % 7)));            // plays and loops
        Assert.Equal("", Run(Frames(0, 600, _ => null)));                     // no music at all
    }

    [Fact]
    public void Music_that_stands_still_for_the_bound_is_a_stopped_device_told_once_and_again_when_it_moves()
    {
        // Moves for a second, then stands at 1.0 for five seconds, then moves again.
        var frames = Frames(0, 60, f => f / 60.0).Concat(Frames(60, 300, _ => 1.0)).Concat(Frames(360, 60, f => f / 60.0));
        int stoppedAt = 60 + (int)(SoundLiveness.Bound.TotalSeconds * 60); // the first frame at 1.0 starts the wait
        Assert.Equal($"Stopped@{stoppedAt} PlaysAgain@360", Run(frames));
    }

    [Fact]
    public void One_long_frame_is_not_a_stopped_device()
    {
        // A frame of ten seconds (the music ran dry meanwhile), then a few frames before it moves again.
        var frames = new (double, double?)[] { (0, 0.5), (10, 0.5), (10.02, 0.5), (10.04, 0.5), (10.06, 0.6) };
        Assert.Equal("", Run(frames));
    }

    [Fact]
    public void Music_that_starts_again_from_the_beginning_counts_as_moving()
    {
        var frames = Frames(0, 120, _ => 2.0).Take(100).Concat(Frames(100, 400, f => (f - 100) / 60.0));
        Assert.Equal("", Run(frames));
    }
}
