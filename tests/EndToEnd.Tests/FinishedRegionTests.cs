namespace Tapaleta.EndToEnd.Tests;

/// <summary>Clicks on a finished region in front of another change nothing, in the real window.</summary>
[Collection(WindowCollection.Name)]
public class FinishedRegionTests
{
    [Fact]
    public void Clicks_on_the_frogs_finished_mouth_never_paint_the_body_under_it()
    {
        // The mouth (Parte6, colour 2) is drawn over the body (Parte5, colour 1), which continues under it.
        var (layout, _) = GameProcess.Layout("Rana");
        var mouth = layout.Place("Imagen/Regiones/Parte6");
        var bodyBefore = layout.Color("Imagen/Regiones/Parte5");

        using var game = GameProcess.StartWindowed(["--scene", "Rana"]);
        Thread.Sleep(500);
        game.Click(layout.Place("Navegacion"));
        game.Click(layout.Place("Paleta/Dos"));
        game.Click(mouth);                          // right: the mouth is finished
        game.Click(layout.Place("Paleta/Uno"));     // the body's own colour
        game.Click(mouth);
        game.Click(layout.Place("Paleta/Tres"));    // a colour no part of the frog needs here
        game.Click(mouth);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-frog-mouth.png"));
        var report = game.QuitCleanly();

        Assert.Equal(layout.Color("Paleta/Dos"), report.Color("Imagen/Regiones/Parte6"));
        Assert.Equal(bodyBefore, report.Color("Imagen/Regiones/Parte5"));
    }
}
