using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A child colours half the tiger (one part in a wrong colour), taps the house, and the game is
/// killed outright; started again, the tiger shows exactly as it was left.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureKeptTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tapaleta-data-" + Guid.NewGuid().ToString("N"));

    private Dictionary<string, string?> Env => new() { ["TAPALETA_DATA_DIR"] = data };

    [Fact]
    public void Half_the_tiger_survives_the_house_and_a_kill_and_opens_as_it_was()
    {
        var inside = GuideTests.PointsInsideRegions("Tigre", every: false);
        var (layout, _) = GameProcess.Layout("Tigre");
        // The parts a click can be sure to reach and a look can be sure to see.
        var regions = PictureCatalogue.Get("Tigre").Regions.Where(r => inside.ContainsKey($"Parte{r.Index}")).ToList();
        Assert.True(regions.Count >= 10, $"only {regions.Count} of the tiger's parts have a point well inside");
        // Half the parts in their own colour, the next one in another: what each part must show afterwards.
        var painted = new List<(string Region, string Swatch)>();
        foreach (var r in regions.Take(regions.Count / 2)) painted.Add(($"Parte{r.Index}", SwatchTable.SwatchNames[r.ColourNumber - 1]));
        var wrong = regions[regions.Count / 2];
        painted.Add(($"Parte{wrong.Index}", SwatchTable.SwatchNames[wrong.ColourNumber % SwatchTable.SlotCount]));

        Screenshot left;
        using (var game = GameProcess.StartWindowed(["--scene", "Tigre"], Env))
        {
            game.WaitForGameTime(1);
            game.Click(layout.Place("Navegacion"));
            game.WaitFor(s => !s.Near(layout.Place("Paleta/Uno"), (253, 246, 227), 30), "the palette after the first tap", 8);
            foreach (var (region, swatch) in painted)
            {
                game.Click(layout.Place("Paleta/" + swatch));
                Thread.Sleep(250);
                game.Click(inside[region]);
                Thread.Sleep(250);
            }
            var last = painted[^1];
            game.WaitFor(s => s.Near(inside[last.Region], layout.Color("Paleta/" + last.Swatch), 30), "the last part painted", 8);
            Thread.Sleep(TimeSpan.FromSeconds(game.Seconds(1.5)));   // the last pick's glow has passed
            left = game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-tiger-left.png"));
            game.Click(layout.Place("HomeBtn"));
            game.WaitForScene("Menu");
            var file = Path.Combine(data, "saved.json");
            var until = DateTime.UtcNow.AddSeconds(game.Seconds(5));
            while (!(File.Exists(file) && File.ReadAllText(file).Contains($"\"{last.Region}\"", StringComparison.Ordinal)) && DateTime.UtcNow < until) Thread.Sleep(50);
            game.Signal("KILL");
            game.WaitForExit();
        }

        using (var game = GameProcess.StartWindowed(["--scene", "Tigre"], Env))
        {
            game.WaitForGameTime(1);
            var look = game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-tiger-kept.png"));
            var report = game.QuitCleanly();
            Assert.True(Screenshot.Distance(left.At(inside[painted[0].Region]), (255, 255, 255)) > 40, "the first part was painted");
            var colours = painted.ToDictionary(p => p.Region, p => layout.Color("Paleta/" + p.Swatch));
            foreach (var r in regions)
            {
                string name = $"Parte{r.Index}";
                var expected = colours.TryGetValue(name, out var c) ? c : (255, 255, 255);
                Assert.Equal(expected, report.Color("Imagen/Regiones/" + name));
                // The stripes and the outline lie over some parts: each point shows what it showed when the child left.
                Assert.True(look.Near(inside[name], left.At(inside[name]), 12), $"{name} at {inside[name]} shows {look.At(inside[name])}, not {left.At(inside[name])} as it did");
            }
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}
