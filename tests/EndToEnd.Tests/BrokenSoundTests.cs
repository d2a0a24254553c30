namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Sound files that are there but cannot be decoded are refused by the content check, before the
/// sound device's decoders ever see them: with a real sound server the game stops at start-up with
/// one line naming the file, as for any other broken content.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenSoundTests : IDisposable
{
    private readonly string _dir = System.IO.Directory.CreateTempSubdirectory("tapaleta-broken-sound-").FullName;
    private readonly PrivateSoundServer _pulse;

    // A private sound server, as the sound check uses: the game would really open its audio device.
    public BrokenSoundTests() => _pulse = new PrivateSoundServer(_dir);

    [Theory]
    [InlineData("music.ogg", "not an Ogg file")]
    [InlineData("cheer.wav", "not a WAV file")]
    public void An_undecodable_sound_stops_the_game_at_start_up_with_one_line_naming_it(string sound, string fault)
    {
        var content = Path.Combine(_dir, "content");
        var source = ContentLocation.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "sounds", sound), "not a sound");

        using var game = GameProcess.Start(["--content", content, "--frames", "60"], new Dictionary<string, string?> { ["PULSE_SERVER"] = _pulse.Address });
        int code = game.WaitForExit();

        Assert.True(code == 1, $"exit {code}: {game.Describe()}");
        var line = Assert.Single(game.Stderr);
        Assert.StartsWith("tapaleta: ", line);
        Assert.Contains($"sounds/{sound}: {fault}", line);
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
