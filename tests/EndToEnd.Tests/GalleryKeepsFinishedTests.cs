namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A new user in the real window: the gallery shows the star waiting to be coloured; the star is
/// coloured through the menu; the game quits; started again, the gallery shows the star finished.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryKeepsFinishedTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tapaleta-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_picture_finished_in_one_run_shows_finished_in_the_gallery_of_the_next()
    {
        var road = StarRoad.Measure();
        var before = GalleryStarCard();

        using (var game = GameProcess.StartWindowed(environment: Environment()))
        {
            road.PlayFromMenu(game, 20);
            road.WaitForBrowse(game, "Estrella in the browse state");
            road.ColourTheStar(game);
            StarRoad.WaitForFinished(game);
            game.WaitFor(s => s.Near(road.Region, road.UnoColour, 60), "the star coloured", 8);
            Assert.Equal(0, game.Quit().ExitCode);
        }
        Assert.Contains("\"Estrella\": 1", File.ReadAllText(Path.Combine(data, "saved.json")));

        var after = GalleryStarCard();
        // The waiting card is paper; the finished one shows the star's night sky.
        Assert.True(Screenshot.Distance(before, after) > 120, $"the star's card looks the same: {before} then {after}");
        Assert.True(after.R + after.G + after.B < 450, $"the finished card is not the night sky: {after}");
    }

    [Fact]
    public void A_finished_card_opens_large_with_its_button_and_a_card_begun_shows_its_colours()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saved.json"),
            """{ "version": 1, "finished": { "Estrella": 1 }, "colouring": { "Tigre": { "Parte1": "#3366ccff", "Parte2": "#3366ccff", "Parte3": "#3366ccff" } } }""");
        using var game = GameProcess.StartWindowed(["--scene", "Galeria"], Environment());
        game.WaitForGameTime(1.5);
        var cards = game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-gallery-begun.png"));
        game.Click((237, 126));                                 // the star's card (the first one)
        var view = game.WaitFor(s => s.Change(cards, (640, 300), 30) > 40, "the finished star, large", 8);
        view.SaveAs(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-gallery-finished-view.png"));
        var sky = view.At(330, 120);
        Assert.True(sky.R + sky.G + sky.B < 450, $"the large picture is not the star's night sky: {sky}");
        game.Click((640, 572));                                 // the big button under it
        game.WaitForScene("Estrella", 10);
        game.QuitCleanly();
        // The tiger's card shows its blue parts on the paper.
        Assert.Contains(TigerCard(cards), c => c.B > 150 && c.R < 120);
    }

    /// <summary>The colours across the tiger's card (fourth row, third column).</summary>
    private static IEnumerable<(int R, int G, int B)> TigerCard(Screenshot cards)
    {
        for (int y = 540; y < 640; y += 2)
            for (int x = 590; x < 780; x += 2)
                yield return cards.At(x, y);
    }

    /// <summary>Starts the game in the gallery and reads the star card's colour just inside its top-left corner.</summary>
    private (int R, int G, int B) GalleryStarCard()
    {
        using var game = GameProcess.StartWindowed(["--scene", "Galeria"], Environment());
        game.WaitForGameTime(1.5); // the cards are drawn in the gallery's first frames
        var look = game.Capture();
        var report = game.QuitCleanly();
        var rect = report.Object("Estrella").GetProperty("rect");
        return look.At(rect[0].GetInt32() + 14, rect[1].GetInt32() + 14);
    }

    private Dictionary<string, string?> Environment() => new() { ["TAPALETA_DATA_DIR"] = data };
}
