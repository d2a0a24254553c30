namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Sound files that are there but cannot be decoded pass the content checks (the file exists); with a
/// real sound server the game must then stay silent where they would play, say so once, and go on:
/// the music at the intro and the cheer when the star is finished.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenSoundTests : IDisposable
{
    private readonly string _dir = System.IO.Directory.CreateTempSubdirectory("tapaleta-broken-sound-").FullName;
    private readonly PrivateSoundServer _pulse;

    // A private sound server, as the sound check uses: the game really opens its audio device.
    public BrokenSoundTests() => _pulse = new PrivateSoundServer(_dir);

    [Fact]
    public void Undecodable_music_and_cheer_leave_the_game_silent_there_and_playing()
    {
        var content = Path.Combine(_dir, "content");
        var source = ContentLocation.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "sounds", "music.ogg"), "not a sound");
        File.WriteAllText(Path.Combine(content, "sounds", "cheer.wav"), "not a sound");

        var road = StarRoad.Measure();

        using var game = GameProcess.StartWindowed(["--content", content], new Dictionary<string, string?> { ["PULSE_SERVER"] = _pulse.Address });
        road.PlayFromMenu(game, 12);
        road.WaitForBrowse(game, "Estrella in the browse state");
        road.ColourTheStar(game);
        StarRoad.WaitForFinished(game);
        game.WaitFor(s => s.Near(road.Region, road.UnoColour, 60), "the star coloured: the cheer's moment", 8);
        game.WaitForGameTime(1);

        Assert.False(game.HasExited, "the game died at the cheer: " + game.Describe());
        var (code, report) = game.Quit();
        Assert.Equal(0, code);
        Assert.Equal("Estrella", report!.RootElement.GetProperty("scene").GetString());
        Assert.Contains("warning: sounds/music.ogg: cannot be played", game.Stdout);
        Assert.Contains("warning: sounds/cheer.wav: cannot be played", game.Stdout);
        Assert.DoesNotContain(game.Stdout, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
