namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The M key while an interstitial covers the screen: the ad manager silences the music when the ad
/// opens and brings it back when it closes; a key press between the two must not flip the switch
/// under it, or the music stays silent after the ad. The picture is started directly, as a
/// developer does, and still has the intro's music and ad manager.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdAndMuteKeyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapaleta-pulse-").FullName;
    private readonly PrivateSoundServer _pulse;

    public AdAndMuteKeyTests() => _pulse = new PrivateSoundServer(_dir);

    [Fact]
    public void The_M_key_under_an_interstitial_leaves_the_music_to_the_ad_manager()
    {
        var road = StarRoad.Measure();
        using var game = GameProcess.StartWindowed(["--scene", "Estrella"], new Dictionary<string, string?> { ["PULSE_SERVER"] = _pulse.Address });
        game.WaitFor(s => s.Change(road.StarLook, road.Previous, 25) < 8, "Estrella in the browse state", 20);
        Assert.True(_pulse.HearsWithin(game.Seconds(6)), "the intro's music plays in a picture started directly");

        road.ColourTheStar(game);
        var finished = game.WaitFor(s => s.Near(road.Region, road.UnoColour, 60), "the star coloured", 8);
        game.WaitFor(s => s.Change(finished, road.Options, 30) > 25, "the options button", 9);
        var beforeAd = game.Capture();
        game.Click(road.Options);
        game.WaitFor(s => s.Change(beforeAd, (640, 360), 200) > 40, "the interstitial", 8);
        Thread.Sleep(1000); // what the sound server had buffered plays out first
        Assert.Equal(0.0, _pulse.Peak());

        // Held for a tenth of a second: a press and release in the same frame is never seen by a polled key.
        game.Xdotool("mousemove", "--window", game.WindowId, "640", "360", "keydown", "m", "sleep", "0.1", "keyup", "m");
        Thread.Sleep(300);
        game.Click((1184, 72)); // the ad's close button
        game.WaitFor(s => s.Change(road.StarLook, road.Previous, 25) < 8, "Estrella again after the ad", 10);
        Thread.Sleep(500);

        Assert.True(_pulse.HearsWithin(game.Seconds(6)), "the music should be heard after the ad closed");
        var (code, _) = game.Quit();
        Assert.Equal(0, code);
        Assert.Contains("info: HandleAdClosed event received", game.Stdout);
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
