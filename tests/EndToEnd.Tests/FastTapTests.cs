namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Taps as fast as small fingers make them, in the real window: a click whose press and release come
/// a millisecond apart counts, and a tap that follows a release within a few milliseconds is a tap of
/// its own, not the end of one long press that moved. The interstitial's close button shows it: after
/// a grown-up's long hold (which follows the ad), a quick tap on the button closes the ad.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FastTapTests
{
    private static readonly (int X, int Y) Close = (1184, 72), Middle = (640, 360);

    [Fact]
    public void Millisecond_clicks_and_a_tap_just_after_a_long_hold_reach_the_interstitial()
    {
        var road = StarRoad.Measure();
        using var game = GameProcess.StartWindowed(["--scene", "Estrella"]);
        road.WaitForBrowse(game, "Estrella in the browse state", 20);
        road.ColourTheStar(game);
        StarRoad.WaitForFinished(game);
        game.WaitForState(s => s.IsActive("OpcionesBtn"), "the options button switched on", 9);
        game.Click(road.Options);
        game.WaitForState(s => s.Ad, "the interstitial up", 8);

        // xdotool's click: press and release a millisecond apart, always inside one frame.
        var before = game.WaitForState(_ => true, "a frame under the ad");
        const int clicks = 3;
        for (int i = 0; i < clicks; i++)
        {
            game.Xdotool("mousemove", "--window", game.WindowId, $"{Middle.X}", $"{Middle.Y}", "click", "1");
            Thread.Sleep(150);
        }
        game.WaitForState(s => s.Presses >= before.Presses + clicks && s.Releases >= before.Releases + clicks, $"the game to see {clicks} one-millisecond clicks", 5);

        // A grown-up holds on the ad until it reports leaving the game, lets go, and 10 ms later taps the close button.
        game.Xdotool("mousemove", "--window", game.WindowId, $"{Middle.X}", $"{Middle.Y}", "mousedown", "1");
        game.WaitForState(_ => game.Stdout.Any(l => l.Contains("HandleAdLeavingApplication event received", StringComparison.Ordinal)), "the hold to follow the ad", 10);
        Thread.Sleep(700); // held 2.7 s or more
        var held = game.WaitForState(s => s.Ad, "the ad still up after the hold");
        game.Xdotool("mouseup", "1", "sleep", "0.01", "mousemove", "--window", game.WindowId, $"{Close.X}", $"{Close.Y}", "click", "1");

        game.WaitForState(s => !s.Ad && s.Presses >= held.Presses + 1, "the ad closed by the tap after the release", 5);
        var (code, _) = game.Quit();
        Assert.Equal(0, code);
        Assert.Contains("info: HandleAdClosed event received", game.Stdout);
    }
}
