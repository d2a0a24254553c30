using System.Diagnostics;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The window's edges: in a window of another shape than the view the bars stay empty, whatever the
/// scene draws past the view's edges; a window destroyed from outside (no window manager to ask the
/// game first) ends the game cleanly, not with the X library's error dump.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowEdgeTests
{
    private static readonly (int R, int G, int B) Bars = (24, 20, 28);

    [Fact]
    public void The_intros_balloons_rising_from_below_stay_out_of_the_letterbox_bars()
    {
        // 800x600: the 16:9 view is 800x450, with bars of 75 pixels above and below; the balloons start below the view.
        using var game = GameProcess.Start(["--frames", "12", "--window", "800x600", "--screenshot", "last.png"]);
        Assert.Equal(0, game.WaitForExit());
        var ppm = Path.Combine(game.Dir, "last.ppm");
        GameProcess.Run("convert", Path.Combine(game.Dir, "last.png"), ppm);
        var shot = Screenshot.ReadPpm(ppm);

        var drawnOver = new List<string>();
        foreach (var y in Enumerable.Range(0, 74).Concat(Enumerable.Range(526, 74)))
            for (int x = 0; x < shot.Width; x++)
                if (shot.At(x, y) != Bars) drawnOver.Add($"({x}, {y}) {shot.At(x, y)}");
        Assert.True(drawnOver.Count == 0, $"{drawnOver.Count} bar pixels drawn over, first {string.Join(", ", drawnOver.Take(5))}");
    }

    [Fact]
    public void A_window_destroyed_from_outside_ends_the_game_cleanly()
    {
        using var game = GameProcess.StartWindowed();
        game.WaitForGameTime(0.5);
        var clock = Stopwatch.StartNew();
        GameProcess.Run("xdotool", "windowclose", game.WindowId);
        int code = game.WaitForExit(15);

        Assert.Equal(0, code);
        Assert.Contains("info: the window was closed from outside: the game ends", game.Stdout);
        Assert.DoesNotContain(game.Stderr, l => l.Contains("X Error", StringComparison.Ordinal) || l.Contains("BadDrawable", StringComparison.Ordinal));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(game.Seconds(10)), $"ended {clock.Elapsed.TotalSeconds:0.0} s after the window went");
    }
}
