using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>Clicks on a finished region in front of another change nothing, in the real window.</summary>
[Collection(WindowCollection.Name)]
public class FinishedRegionTests
{
    [Fact]
    public void Clicks_on_the_frogs_finished_mouth_never_paint_the_body_under_it()
    {
        // The mouth (Parte6, colour 2) is drawn over the body (Parte5, colour 1), which continues under it.
        // Where things are, from a first run's objects report (no capture needed: this run only asks where).
        JsonDocument layout;
        using (var first = GameProcess.StartWindowed(["--scene", "Rana"])) layout = first.QuitCleanly();
        var mouth = layout.Place("Imagen/Regiones/Parte6");
        var leg = layout.Place("Imagen/Regiones/Parte3");
        var dos = layout.Place("Paleta/Dos");
        var bodyBefore = layout.Color("Imagen/Regiones/Parte5");

        using var game = GameProcess.StartWindowed(["--scene", "Rana"]);
        var ready = StartColouring(game, layout.Place("Navegacion"), (dos.X - 24, dos.Y), layout.Color("Paleta/Dos"));
        game.Click(dos);
        game.Click(mouth);                          // right: the mouth is finished
        game.WaitFor(s => s.Change(ready, mouth, 12) > 30, "the mouth painted");
        game.Click(layout.Place("Paleta/Uno"));     // the body's own colour
        game.Click(mouth);
        game.Click(layout.Place("Paleta/Tres"));    // a colour the body does not need
        game.Click(mouth);
        // Clicks are handled in order: once the leg shows its paint, the clicks on the mouth have been handled too.
        game.Click(leg);
        game.WaitFor(s => s.Change(ready, leg, 10) > 30, "the leg painted");
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-frog-mouth.png"));
        var report = game.QuitCleanly();

        Assert.Equal(layout.Color("Paleta/Dos"), report.Color("Imagen/Regiones/Parte6"));
        Assert.Equal(layout.Color("Paleta/Tres"), report.Color("Imagen/Regiones/Parte3"));
        Assert.Equal(bodyBefore, report.Color("Imagen/Regiones/Parte5"));
    }

    /// <summary>Clicks the browse layer, waits for the palette and returns the screen as colouring starts.</summary>
    private static Screenshot StartColouring(GameProcess game, (int X, int Y) browse, (int X, int Y) swatchRim, (int R, int G, int B) swatchColour)
    {
        game.Click(browse);   // held until the game has seen it: a click is never lost to a slow frame
        game.WaitForState(s => s.IsActive("Paleta"), "the palette");
        return game.WaitFor(s => s.Near(swatchRim, swatchColour, 60), "the palette");
    }
}
