using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// What the world outside the game does to it: no display at all, a window squeezed tiny and pulled
/// huge, hidden and shown again, and the whole process frozen for seconds. The game says what is
/// missing in one line, or it carries on: alive, drawing, answering taps, and it ends with exit 0.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutsideWorldTests(ITestOutputHelper output)
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero()
    {
        using var game = GameProcess.Start(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        int code = game.WaitForExit();

        output.WriteLine($"exit {code}: {game.Describe()}");
        Assert.NotEqual(0, code);
        var line = Assert.Single(game.Stderr);
        Assert.Equal("tapaleta: cannot open a window: no display (DISPLAY is not set)", line);
        Assert.Empty(game.Stdout); // nothing but that line: no stack trace, no library log
    }

    [Fact]
    public void A_tiny_a_huge_a_hidden_window_and_a_frozen_process_leave_the_game_playing()
    {
        var road = StarRoad.Measure();

        using var game = GameProcess.StartWindowed();
        foreach (var (w, h) in new[] { (200, 120), (3840, 2160), (1280, 720) })
        {
            game.Xdotool("windowsize", game.WindowId, $"{w}", $"{h}");
            // A window larger than the screen is captured as far as the screen shows it: its size comes from the X server.
            game.WaitFor(s => game.WindowSize() == (w, h) && Drawn(s), $"a drawn {w}x{h} window", 10);
            output.WriteLine($"{w}x{h}: drawn");
            Assert.False(game.HasExited, $"the game died at {w}x{h}: {game.Describe()}");
        }

        // Minimised (nothing happens without a window manager), then really hidden, then shown.
        game.Xdotool("windowminimize", game.WindowId);
        game.Xdotool("windowunmap", game.WindowId);
        Thread.Sleep(1500);
        game.Xdotool("windowmap", game.WindowId);
        Assert.False(game.HasExited, "the game died while hidden: " + game.Describe());

        // A stall: the process frozen for three seconds, then its next frame is three seconds long.
        game.Signal("STOP");
        Thread.Sleep(3000);
        game.Signal("CONT");

        // Still drawing and still answering: the intro has handed over to the menu, and play works.
        road.PlayFromMenu(game, 15);
        game.WaitForScene("Estrella");
        game.WaitFor(s => s.Change(road.StarLook, road.Previous, 25) < 8, "Estrella after a tap on play", 15);
        var (code, report) = game.Quit();

        Assert.Equal(0, code);
        Assert.Equal("Estrella", report!.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1280, report.RootElement.GetProperty("windowWidth").GetInt32());
        Assert.Empty(game.Stderr);
    }

    /// <summary>More than a handful of colours: the window shows the game, not a cleared or black buffer.</summary>
    private static bool Drawn(Screenshot s)
    {
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < s.Height; y += Math.Max(1, s.Height / 40))
        for (int x = 0; x < s.Width; x += Math.Max(1, s.Width / 40))
            colours.Add(s.At(x, y));
        return colours.Count > 8;
    }
}
