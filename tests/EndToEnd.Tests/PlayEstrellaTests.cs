namespace Tapaleta.EndToEnd.Tests;

/// <summary>A child's whole road through the first picture, in the real window with real clicks.</summary>
[Collection(WindowCollection.Name)]
public class PlayEstrellaTests
{
    [Fact]
    public void Menu_play_colour_the_star_finish_replay_through_the_interstitial_and_come_back_to_browse()
    {
        var (menu, menuLook) = GameWindow.Layout("Menu");
        var (star, starLook) = GameWindow.Layout("Estrella");
        var play = menu.Tap("Jugar");
        var picture = star.Tap("Navegacion");
        var uno = star.Tap("Paleta/Uno");
        var region = star.Tap("Imagen/Regiones/Parte1");
        var options = star.Tap("OpcionesBtn");
        var previous = star.Tap("AnteriorBtn");
        var unoColour = star.Color("Paleta/Uno");
        var corner = (30, 690);

        using var game = GameWindow.Start();
        // The intro hands over to the menu by itself after five seconds.
        game.WaitFor(s => s.Change(menuLook, play, 60) < 12, "the menu's play button", 12);
        game.Click(play);
        var browse = game.WaitFor(s => s.Change(starLook, previous, 25) < 8 && s.Change(starLook, region, 10) < 8, "Estrella in the browse state");

        game.Click(picture);                                   // the first tap starts colouring: the palette appears
        var unoRim = (uno.X - 24, uno.Y);                      // beside the number drawn on the swatch
        game.WaitFor(s => s.Near(unoRim, unoColour, 60), "the palette with swatch Uno");
        game.Click(uno);
        game.Click(region);
        var finished = game.WaitFor(s => s.Near(region, unoColour, 60) && s.Change(browse, corner, 15) > 25,
            "the star coloured and the backdrop shown", 8);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-estrella-finished.png"));

        // Five seconds later the options button appears where the palette was.
        game.WaitFor(s => s.Change(finished, options, 30) > 25, "the options button", 9);
        var beforeAd = game.Capture();
        game.Click(options);
        var ad = game.WaitFor(s => s.Change(beforeAd, (640, 360), 200) > 40, "the interstitial", 8);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-estrella-interstitial.png"));

        game.Click(1184, 72);                                  // the ad's big close button
        game.WaitFor(s => s.Change(starLook, previous, 25) < 8 && s.Change(starLook, region, 10) < 8,
            "Estrella back in the browse state", 10);
        var report = game.Quit();

        Assert.Equal("Estrella", report.RootElement.GetProperty("scene").GetString());
        Assert.True(report.Object("Navegacion").GetProperty("active").GetBoolean());
        Assert.False(report.Object("Paleta").GetProperty("active").GetBoolean());
        Assert.False(report.Object("OpcionesBtn").GetProperty("active").GetBoolean());
        Assert.False(report.RootElement.GetProperty("adShowing").GetBoolean());
        var music = report.Object("Musica");
        Assert.True(music.GetProperty("kept").GetBoolean());   // the intro's music object lives on
        Assert.Contains("HandleAdClosed event received", string.Join("\n", game.Output));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public class WindowCollection
{
    public const string Name = "one window at a time";
}
