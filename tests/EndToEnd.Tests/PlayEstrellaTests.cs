namespace Tapaleta.EndToEnd.Tests;

/// <summary>A child's whole road through the first picture, in the real window with real clicks.</summary>
[Collection(WindowCollection.Name)]
public class PlayEstrellaTests
{
    [Fact]
    public void Menu_play_colour_the_star_finish_replay_through_the_interstitial_and_come_back_to_browse()
    {
        var road = StarRoad.Measure();
        var (starLook, region, previous, unoColour) = (road.StarLook, road.Region, road.Previous, road.UnoColour);
        var corner = (30, 690);

        using var game = GameProcess.StartWindowed();
        // The intro hands over to the menu by itself after five seconds.
        road.PlayFromMenu(game, 12);
        var browse = road.WaitForBrowse(game, "Estrella in the browse state");

        road.ColourTheStar(game);                              // the first tap starts colouring: the palette appears
        StarRoad.WaitForFinished(game);
        var finished = game.WaitFor(s => s.Near(region, unoColour, 60) && s.Change(browse, corner, 15) > 25,
            "the star coloured and the backdrop shown", 8);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-estrella-finished.png"));

        // Five seconds later the options button appears where the palette was.
        game.WaitForState(s => s.IsActive("OpcionesBtn"), "the options button switched on", 9);
        game.WaitFor(s => s.Change(finished, road.Options, 30) > 25, "the options button", 9);
        var beforeAd = game.Capture();
        game.Click(road.Options);
        game.WaitForState(s => s.Ad, "the interstitial up", 8);
        var ad = game.WaitFor(s => s.Change(beforeAd, (640, 360), 200) > 40, "the interstitial", 8);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-estrella-interstitial.png"));

        game.Click((1184, 72));                                  // the ad's big close button
        road.WaitForBrowse(game, "Estrella back in the browse state", 10);
        var report = game.QuitCleanly();

        Assert.Equal("Estrella", report.RootElement.GetProperty("scene").GetString());
        Assert.True(report.Object("Navegacion").GetProperty("active").GetBoolean());
        Assert.False(report.Object("Paleta").GetProperty("active").GetBoolean());
        Assert.False(report.Object("OpcionesBtn").GetProperty("active").GetBoolean());
        Assert.False(report.RootElement.GetProperty("adShowing").GetBoolean());
        var music = report.Object("Musica");
        Assert.True(music.GetProperty("kept").GetBoolean());   // the intro's music object lives on
        Assert.Contains("HandleAdClosed event received", string.Join("\n", game.Stdout));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public class WindowCollection
{
    public const string Name = "one window at a time";
}
