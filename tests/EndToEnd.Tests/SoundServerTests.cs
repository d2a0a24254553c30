/*
 * Runs the game against sound servers that stay silent, freeze, die or do not exist, and checks
 * its exit code and the lines it prints. PULSE_SERVER in the game's environment steers it to the
 * server under test. The start-up tests run a single frame on a private display, while the
 * mid-game ones open a window and first make sure music is heard from a private daemon. In the
 * tests with a temporary directory, the game is disposed before the server, and both before the
 * finally block deletes the directory holding the socket.
 */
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
            // Listening is enough for the game's connect to succeed, since the kernel completes it
            // from the queue. The game therefore gets past connecting and hangs on the missing
            // reply, which a missing socket file would not provoke.
            silent.Listen(16); // never accepted, never answered: the connection waits in the queue
            using var display = PrivateDisplay.Start();
            var clock = Stopwatch.StartNew();
            using var game = GameProcess.Start(["--frames", "1", "--window", "640x360"],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:" + path });
            // This limit is what fails a start-up that hangs; the stopwatch only feeds the test
            // output.
            int code = game.WaitForExit(40);
            output.WriteLine($"exit {code} after {clock.Elapsed.TotalSeconds:0.0} s: {game.Describe()}");

            Assert.Equal(0, code);
            Assert.Contains("warning: the sound server did not answer within 5 s: the game runs without sound", game.Stdout);
            Assert.Empty(game.Stderr);
        }
        finally
        {
            // A failed clean-up is swallowed so that it can't replace the assertion failure that
            // led here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("STOP")] // frozen: the device's thread waits on it for ever
    [InlineData("KILL")] // gone
    public void A_sound_server_that_freezes_or_dies_mid_game_is_told_in_one_line_and_the_game_still_quits(string signal)
    {
        var dir = Directory.CreateTempSubdirectory("tapaleta-pulse-").FullName;
        try
        {
            using var pulse = new PrivateSoundServer(dir);
            using var game = GameProcess.StartWindowed(["--scene", "Estrella"], new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse.Address });
            // Without this check a game that never reached the daemon could not be told from one
            // that lost it.
            Assert.True(pulse.HearsWithin(game.Seconds(6)), "the music plays before the sound server goes");

            pulse.Signal(signal);
            // The state passed in is ignored: the polling serves only to look again at the lines
            // printed so far.
            game.WaitForState(_ => game.Stdout.Any(l => l.Contains("the sound device stopped playing", StringComparison.Ordinal)),
                "the game to notice the sound stopped", 15);
            var playing = game.WaitForGameTime(1); // and plays on
            var clock = Stopwatch.StartNew();
            var (code, _) = game.Quit();
            output.WriteLine($"exit {code} {clock.Elapsed.TotalSeconds:0.0} s after the quit file: {game.Describe()}");

            Assert.Equal(0, code);
            Assert.Equal("Estrella", playing.Scene);
            // Exactly one line may mention sound, so a repeated warning, or a second one while
            // closing the device at quit, fails here. The next assertion pins that line's full
            // text.
            Assert.Single(game.Stdout, l => l.Contains("sound", StringComparison.Ordinal));
            Assert.Contains("warning: the sound device stopped playing (no sound went out for 3 s: the sound server died or froze): the game goes on without sound", game.Stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_sound_server_frozen_just_before_quitting_costs_the_quit_a_bounded_wait()
    {
        var dir = Directory.CreateTempSubdirectory("tapaleta-pulse-").FullName;
        try
        {
            using var pulse = new PrivateSoundServer(dir);
            using var game = GameProcess.StartWindowed(["--scene", "Estrella"], new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse.Address });
            Assert.True(pulse.HearsWithin(game.Seconds(6)), "the music plays before the sound server freezes");

            pulse.Signal("STOP");
            // The game reports a stopped device after 3 s without sound, so a pause here could
            // bring out that warning as well, and the single-line check below would fail.
            var (code, _) = game.Quit(); // before the game could notice
            output.WriteLine($"exit {code}: {game.Describe()}");

            Assert.Equal(0, code);
            Assert.Single(game.Stdout, l => l.Contains("sound", StringComparison.Ordinal));
            Assert.Contains("warning: the sound device did not close within 2 s (the sound server does not answer): the game ends without it", game.Stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Without_a_sound_server_or_card_the_sound_library_prints_nothing()
    {
        using var display = PrivateDisplay.Start();
        // In BothStreams the last "sh" becomes the shell's $0, which leaves "$@" holding just the
        // command to run; exec then replaces the shell, so the exit code is the game's own.
        using var game = GameProcess.Start(["--frames", "1", "--window", "640x360"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent-tapaleta-sound-server" },
            BothStreams);
        int code = game.WaitForExit();
        output.WriteLine($"exit {code}: {game.Describe()}");

        Assert.Equal(0, code);
        Assert.DoesNotContain(game.Stdout, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // No line at all passes too; on failure the message shows everything that was printed.
        Assert.True(game.Stdout.Count <= 1, "at most the game's own warning: " + string.Join(" | ", game.Stdout));
    }
}
