using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The child's road to the first picture, measured once from the real menu and star scenes: where
/// to click and how each place looks when it is ready. Several end-to-end checks walk it.
/// </summary>
internal sealed record StarRoad(
    Screenshot MenuLook, Screenshot StarLook, JsonDocument Star,
    (int X, int Y) Play, (int X, int Y) Picture, (int X, int Y) Uno, (int X, int Y) Region,
    (int X, int Y) Options, (int X, int Y) Previous, (int R, int G, int B) UnoColour)
{
    public static StarRoad Measure()
    {
        var (menu, menuLook) = GameProcess.Layout("Menu");
        var (star, starLook) = GameProcess.Layout("Estrella");
        return new StarRoad(menuLook, starLook, star, menu.Place("Jugar"), star.Place("Navegacion"), star.Place("Paleta/Uno"),
            star.Place("Imagen/Regiones/Parte1"), star.Place("OpcionesBtn"), star.Place("AnteriorBtn"), star.Color("Paleta/Uno"));
    }

    /// <summary>Beside the number drawn on swatch Uno, where its colour shows.</summary>
    public (int X, int Y) UnoRim => (Uno.X - 24, Uno.Y);

    /// <summary>Waits for the menu (the intro hands over by itself) and presses play.</summary>
    public void PlayFromMenu(GameProcess game, double seconds)
    {
        game.WaitForScene("Menu", seconds);
        game.WaitFor(s => s.Change(MenuLook, Play, 60) < 12, "the menu's play button", seconds);
        game.Click(Play);
    }

    /// <summary>Waits for Estrella in its browse state: the game says so, then the screen shows it.</summary>
    public Screenshot WaitForBrowse(GameProcess game, string what, double seconds = 15)
    {
        game.WaitForState(s => s.Scene == "Estrella" && s.IsActive("Navegacion") && !s.Ad, what, seconds);
        return game.WaitFor(s => s.Change(StarLook, Previous, 25) < 8 && s.Change(StarLook, Region, 10) < 8, what, seconds);
    }

    /// <summary>Waits for the game to say the star is finished: the palette gone, the backdrop shown.</summary>
    public static void WaitForFinished(GameProcess game, double seconds = 8) =>
        game.WaitForState(s => !s.IsActive("Paleta") && s.IsActive("Bosque"), "the star finished (the palette gone, the backdrop shown)", seconds);

    /// <summary>From the browse state: the first tap shows the palette, then swatch Uno and the star.</summary>
    public void ColourTheStar(GameProcess game)
    {
        game.Click(Picture);
        game.WaitForState(s => s.IsActive("Paleta/Uno"), "the palette");
        game.WaitFor(s => s.Near(UnoRim, UnoColour, 60), "the palette with swatch Uno");
        game.Click(Uno);
        game.Click(Region);
    }
}
