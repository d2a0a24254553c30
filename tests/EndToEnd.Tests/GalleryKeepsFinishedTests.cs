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
