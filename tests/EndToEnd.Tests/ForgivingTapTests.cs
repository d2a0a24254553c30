using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>A press just outside a region, in the gap along its outline, still paints it.</summary>
[Collection(WindowCollection.Name)]
public class ForgivingTapTests
{
    [Fact]
    public void A_click_in_an_outline_gap_of_the_frog_paints_the_region_next_to_it()
    {
        var (layout, _) = GameProcess.Layout("Rana");
        var (gap, region) = GapNextToOneRegion("Rana");
        var box = (Scale: 1280f / (10f * 16f / 9f), W: 1280, H: 720);
        int x = (int)MathF.Round((gap.X + 8.8889f) * box.Scale), y = (int)MathF.Round((5f - gap.Y) * box.Scale);

        using var game = GameProcess.StartWindowed(["--scene", "Rana"]);
        game.WaitForGameTime(0.5);
        game.Click(layout.Place("Navegacion"));
        game.Click(layout.Place("Paleta/Dos"));   // a colour the region does not need: it paints but stays open
        game.Click((x, y));
        var report = game.QuitCleanly();

        Assert.Equal(layout.Color("Paleta/Dos"), report.Color("Imagen/Regiones/" + region));
    }

    /// <summary>A point on no collider, within a finger of exactly one region (found on the real content, headless).</summary>
    private static (Vec2 Point, string Region) GapNextToOneRegion(string scene)
    {
        var root = FindContent();
        using var content = new GameContent(root, GameComponents.CreateRegistry(), "content");
        var engine = new Engine(content);
        engine.Services.Set(new Tapaleta.Platform.Ads.AdSdk(engine, new() { LoadLatency = 0, InitDelay = 0 }));
        var host = new HeadlessHost(engine);
        int index = Enumerable.Range(0, content.Count).First(i => content.NameOf(i) == scene);
        engine.Start(index);
        host.Step();
        engine.Find("Navegacion")!.SetActive(false);
        var regions = engine.Find("Imagen/Regiones")!.Children;
        var direct = new FrontmostTapRouter();
        const float reach = 0.12f;   // well inside a finger's radius (about 0.3 world units at 1280x720)
        for (float py = 3.5f; py > -4f; py -= 0.05f)
        for (float px = -5.5f; px < 4.5f; px += 0.05f)
        {
            var p = new Vec2(px, py);
            if (direct.Route(engine, p) is not null) continue;
            var near = regions.Where(r => Enumerable.Range(0, 8).Any(k =>
                r.GetComponent<Collider2D>()!.ContainsWorld(new Vec2(px + reach * MathF.Cos(k * MathF.PI / 4), py + reach * MathF.Sin(k * MathF.PI / 4))))).ToList();
            if (near.Count == 1 && direct.Route(engine, p + new Vec2(0, 0)) is null && IsOutside(engine, p))
            {
                engine.Shutdown();
                return (p, near[0].Name);
            }
        }
        throw new InvalidOperationException("no outline gap found next to a single region");
    }

    // Not on a tintable shape (a finished region keeps its press): on the paper.
    private static bool IsOutside(Engine engine, Vec2 p) =>
        !engine.Find("Imagen/Regiones")!.Children.Any(r => r.GetComponent<SpriteRenderer>()!.Sprite!.ContainsLocal(p));

    private static string FindContent() => ContentLocation.Find();
}
