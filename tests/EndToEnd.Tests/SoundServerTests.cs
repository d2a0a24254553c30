using System.Diagnostics;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Sound that is not there: a sound server that accepts the connection and never answers costs the
/// start-up a few seconds, not a minute, and says so in one line; no sound card at all gives the
/// game's one warning line, without the sound library's own thirty-odd lines on standard error.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundServerTests(ITestOutputHelper output)
{
    // Standard error joined to standard output: the test sees every line the process prints, the sound library's too.
    private static readonly string[] BothStreams = ["/bin/sh", "-c", "exec \"$@\" 2>&1", "sh"];

    [Fact]
    public void A_sound_server_that_never_answers_costs_seconds_and_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("tapaleta-silent-").FullName;
        var path = Path.Combine(dir, "native");
        try
        {
            using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            silent.Bind(new UnixDomainSocketEndPoint(path));
            silent.Listen(16); // never accepted, never answered: the connection waits in the queue
            using var display = PrivateDisplay.Start();
            var clock = Stopwatch.StartNew();
            using var game = GameProcess.Start(["--frames", "1", "--window", "640x360"],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:" + path });
            int code = game.WaitForExit(40);
            output.WriteLine($"exit {code} after {clock.Elapsed.TotalSeconds:0.0} s: {game.Describe()}");

            Assert.Equal(0, code);
            Assert.Contains("warning: the sound server did not answer within 5 s: the game runs without sound", game.Stdout);
            Assert.Empty(game.Stderr);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_sound_server_or_card_the_sound_library_prints_nothing()
    {
        using var display = PrivateDisplay.Start();
        using var game = GameProcess.Start(["--frames", "1", "--window", "640x360"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent-tapaleta-sound-server" },
            BothStreams);
        int code = game.WaitForExit();
        output.WriteLine($"exit {code}: {game.Describe()}");

        Assert.Equal(0, code);
        Assert.DoesNotContain(game.Stdout, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(game.Stdout.Count <= 1, "at most the game's own warning: " + string.Join(" | ", game.Stdout));
    }
}
