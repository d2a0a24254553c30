using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Displays on which no OpenGL window can be made, and window sizes no screen shows: the window
/// library would end the process with a segmentation fault or make a window of gigabytes. The game
/// says what is wrong in one line and ends with exit code 1, or makes the window fit and says so.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartFaultTests(ITestOutputHelper output)
{
    public static TheoryData<string[], string> Displays => new()
    {
        { ["-extension", "GLX"], "tapaleta: cannot open a window: GLX: GLX extension not found" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_without_an_OpenGL_window_is_one_line_and_exit_1(string[] xvfbArguments, string expected)
    {
        using var display = PrivateDisplay.Start(xvfbArguments);
        for (int run = 0; run < 3; run++)
        {
            using var game = GameProcess.Start(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            int code = game.WaitForExit();

            output.WriteLine($"exit {code}: {game.Describe()}");
            Assert.Equal(1, code);
            Assert.Equal(expected, Assert.Single(game.Stderr));
        }
    }

    [Fact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_1()
    {
        using var game = GameProcess.Start(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = ":4093" });
        int code = game.WaitForExit();

        Assert.Equal(1, code);
        Assert.Equal("tapaleta: cannot open a window: the display ':4093' does not answer", Assert.Single(game.Stderr));
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_is_one_line_and_exit_1()
    {
        // A server in the middle of a reset, or a hung one: the connection is taken and the greeting never comes.
        int number = Enumerable.Range(4000, 90).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var path = $"/tmp/.X11-unix/X{number}";
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            silent.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            silent.Listen(16);
            using var game = GameProcess.Start(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" });
            int code = game.WaitForExit(30);

            Assert.Equal(1, code);
            Assert.Equal($"tapaleta: cannot open a window: the display ':{number}' does not answer", Assert.Single(game.Stderr));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("16384x16384", "1080x1080")]
    [InlineData("4000x1000", "1920x480")]
    [InlineData("1280x720", null)]
    public void A_window_larger_than_the_screen_is_made_to_fit_with_one_line(string asked, string? made)
    {
        using var display = PrivateDisplay.Start();
        using var game = GameProcess.Start(["--frames", "2", "--window", asked, "--objects", "objects.json"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        int code = game.WaitForExit();
        output.WriteLine($"exit {code}: {game.Describe()}");

        Assert.Equal(0, code);
        Assert.Empty(game.Stderr);
        var clamped = game.Stdout.Where(l => l.StartsWith("warning: --window", StringComparison.Ordinal)).ToArray();
        if (made is null)
        {
            Assert.Empty(clamped);
            return;
        }
        Assert.Equal($"warning: --window {asked} is larger than the screen (1920x1080): the window is {made}", Assert.Single(clamped));
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Dir, "objects.json")));
        Assert.Equal(made, $"{report.RootElement.GetProperty("windowWidth").GetInt32()}x{report.RootElement.GetProperty("windowHeight").GetInt32()}");
    }
}
