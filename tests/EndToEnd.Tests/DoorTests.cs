namespace Tapaleta.EndToEnd.Tests;

/// <summary>The finale in the real window: seven panes coloured with real clicks open the door.</summary>
[Collection(WindowCollection.Name)]
public class DoorTests
{
    private static readonly (string Pane, string Swatch)[] Panes =
    [
        ("RedGlass", "Uno"), ("OrangeGlass", "Dos"), ("YellowGlass", "Tres"), ("GreenGlass", "Cuatro"),
        ("BlueGlass", "Cinco"), ("IndigoGlass", "Seis"), ("VioletGlass", "Siete"),
    ];

    [Fact]
    public void Colouring_all_seven_panes_opens_the_door_and_shows_the_victory()
    {
        var (layout, closed) = GameProcess.Layout("Puerta");
        var doorway = layout.Place("Puerta/YellowGlass");

        using var game = GameProcess.StartWindowed(["--scene", "Puerta"]);
        game.WaitFor(s => s.Change(closed, doorway, 30) < 8, "the closed door");
        foreach (var (pane, swatch) in Panes)
        {
            game.Click(layout.Place("Paleta/" + swatch));
            game.Click(layout.Place("Puerta/" + pane));
        }
        // The leaf folds away to its hinge and the garden behind shows where the window was.
        game.WaitForState(s => s.IsActive("Victoria"), "the victory", 6);
        game.WaitFor(s => s.Change(closed, doorway, 30) > 30, "the door opening", 6);
        game.WaitForGameTime(1.8);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-door-open.png"));
        var report = game.QuitCleanly();

        Assert.True(report.Object("Victoria").GetProperty("active").GetBoolean());
        foreach (var (pane, swatch) in Panes)
            Assert.Equal(layout.Color("Paleta/" + swatch), report.Color("Puerta/" + pane));
    }
}
