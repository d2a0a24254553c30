using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop.Tests;

/// <summary>
/// The objects report's click point of every part of every picture, worked out as the report is
/// written at the start (the browse layer over the whole picture) and clicked once colouring has
/// begun: the pixel reaches that part, never the one beside or in front of it.
/// </summary>
public class TapPointTests
{
    private static readonly Lazy<GameContent> Content = new(() => new GameContent(
        GameContent.FindFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder"),
        GameComponents.CreateRegistry(), "content"));

    public static TheoryData<string> Pictures() => new(Tapaleta.Game.Pictures.PictureCatalogue.Prefixes);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_parts_click_point_reaches_that_part(string scene)
    {
        var box = Letterbox.Fit(1280, 720);
        var engine = new Engine(Content.Value, new RecordingAudioOutput());
        var host = new HeadlessHost(engine);
        engine.Start(Enumerable.Range(0, Content.Value.Count).Single(i => Content.Value.NameOf(i) == scene));
        host.Step();
        var parts = engine.Find("Imagen/Regiones")!.Children.Where(p => p.Components.OfType<Collider2D>().Any()).ToArray();
        var points = parts.Select(p => TapPoint.Find(p, p.Components.OfType<Collider2D>().First(), box)).ToArray();

        host.TapOn("Navegacion"); // colouring begins: the browse layer goes
        host.RunFor(0.5f);

        var missed = parts.Zip(points)
            .Select(x => (Part: x.First.Name, Point: x.Second, Reached: x.Second is { } p ? new FrontmostTapRouter().Route(engine, box.ToWorld(p))?.Name : null))
            .Where(x => x.Reached != x.Part)
            .Select(x => $"{x.Part} at {x.Point} reaches {x.Reached ?? "nothing"}").ToArray();
        Assert.True(missed.Length == 0, $"{scene}: {string.Join("; ", missed)}");
    }
}
