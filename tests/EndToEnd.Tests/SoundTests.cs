namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Real sound: a private PulseAudio server with a null sink records what the game plays. The music
/// is heard, the menu's sound button silences it (the music plays on, muted), and a second press brings it back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly string _dir = System.IO.Directory.CreateTempSubdirectory("tapaleta-pulse-").FullName;
    private readonly PrivateSoundServer _pulse;

    public SoundTests() => _pulse = new PrivateSoundServer(_dir);

    private Dictionary<string, string?> Env => new() { ["PULSE_SERVER"] = _pulse.Address };

    private double Peak() => _pulse.Peak();

    [Fact]
    public void The_music_is_heard_and_the_menu_sound_button_silences_it_and_brings_it_back()
    {
        var (menu, _) = GameProcess.Layout("Menu");
        var button = menu.Place("SonidoBtn");
        using var game = GameProcess.StartWindowed(["--scene", "Menu"], Env);
        game.WaitForGameTime(1.5);
        Assert.True(_pulse.HearsWithin(game.Seconds(6)), "the music should be heard");
        game.Click(button);
        Thread.Sleep(TimeSpan.FromSeconds(game.Seconds(1)));   // what the sound server had buffered plays out first
        Assert.Equal(0.0, Peak());
        game.Click(button);
        game.WaitForGameTime(1);
        Assert.True(_pulse.HearsWithin(game.Seconds(6)), "the music should be heard again after the second press");
        game.QuitCleanly();
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
