using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Pictures;

/// <summary>
/// The real pictures, tapped as the desktop routes taps: a region is drawn whole under the regions in
/// front of it, yet a press on the part the child sees of a region reaches that region and nothing
/// else, whatever is finished around it, and a press on a finished region changes nothing.
/// </summary>
[Collection(PictureStateCollection.Name)]
public sealed class LayeredRegionTests
{
    public static TheoryData<int, string, string> Pictures() => PictureScenes.All();

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_press_on_the_visible_part_of_a_region_reaches_it_alone_before_and_after_the_others_are_finished(int index, string scene, string family)
    {
        var definition = PictureCatalogue.Get(family);
        for (int k = 0; k < definition.RegionCount; k++)
        {
            using var run = new Run(index);
            var regions = run.Regions;
            var target = regions[k];
            var where = run.VisiblePoint(target);

            // Before anything is finished: a wrong colour paints this region only.
            run.Expect(target, run.WrongSwatch(target), where, $"{scene}: {target.Name} tapped first");

            // Every other region finished, and each one, once finished, keeps its press to itself.
            foreach (var other in regions.Where(r => r != target))
            {
                var at = run.VisiblePoint(other);
                run.Expect(other, run.RightSwatch(other), at, $"{scene}: {other.Name} coloured right");
                run.Expect(null, run.WrongSwatch(other), at, $"{scene}: {other.Name} tapped again once finished");
            }

            // With all the others finished, the press still lands on this region alone.
            run.Expect(target, run.RightSwatch(target), where, $"{scene}: {target.Name} tapped last");
            Assert.True(run.Engine.FaultCount == 0, string.Join("\n", run.Log.Entries.Select(e => e.Text)));
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_press_on_an_outline_of_an_uncoloured_picture_reaches_a_region_next_to_it(int index, string scene, string family)
    {
        using var run = new Run(index);
        var outline = run.Engine.Find("Imagen/Silueta")!;
        var sprite = outline.GetComponent<SpriteRenderer>()!.Sprite!;
        var b = sprite.LocalBounds;
        var router = run.Engine.TapRouter;
        int presses = 0;
        const float Step = 0.05f;
        for (float y = b.Bottom; y <= b.Top; y += Step)
        for (float x = b.Left; x <= b.Right; x += Step)
        {
            var p = new Vec2(x, y);
            if (!sprite.ContainsLocal(outline.WorldTransform.Inverse().Apply(p))) continue;
            presses++;
            var hit = router.Route(run.Engine, p);
            Assert.True(hit is not null && run.Regions.Contains(hit), $"{scene}: a press on the outline at {p} reaches {hit?.Path ?? "nothing"}");
        }
        Assert.True(presses > 100, $"{scene} ({family}): only {presses} points on the outline");
    }

    /// <summary>One picture scene from its start, with the desktop's forgiving taps, colouring begun.</summary>
    private sealed class Run : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly PictureDefinition definition;
        private readonly Dictionary<string, Vec2> swatchPoints = new();

        public Run(int index)
        {
            var log = new EngineLog();
            log.AddSink(Log);
            Engine = new Engine(ContentFolder.Content, new RecordingAudioOutput(), log) { TapRouter = new ForgivingTapRouter(), Verbose = true };
            Engine.Services.Set(new AdSdk(Engine, new() { LoadLatency = 0, InitDelay = 0 }));
            host = new HeadlessHost(Engine);
            // Through the intro, as the game starts: its ad manager stays for the picture's finish.
            Engine.Start(0);
            host.Step();
            Engine.Scenes.Load(index);
            host.Step();
            Assert.Equal(index, Engine.Scenes.ActiveBuildIndex);
            definition = PictureCatalogue.Get(PictureScenes.FamilyOf(ContentFolder.Content.Load(index))!);
            host.TapOn("Navegacion");
            Regions = host.Object("Imagen/Regiones").Children.ToList();
            Assert.Equal(definition.RegionCount, Regions.Count);
        }

        public Engine Engine { get; }
        public MemoryLogSink Log { get; } = new();
        public List<GameObject> Regions { get; }

        private static Rgba Paint(GameObject region) => region.GetComponent<SpriteRenderer>()!.Material.Color;
        private Rgba SwatchColour(string swatch) => host.Object("Paleta/" + swatch).GetComponent<SpriteRenderer>()!.Color;
        private int ColourNumber(GameObject region) => definition.TryFind(region.Name, out var entry) ? entry.ColourNumber
            : throw new InvalidOperationException($"{region.Name} is not in the catalogue");

        public string RightSwatch(GameObject region) => PictureScenes.SwatchNames[ColourNumber(region) - 1];

        public string WrongSwatch(GameObject region)
        {
            var right = SwatchColour(RightSwatch(region));
            return PictureScenes.SwatchNames.First(s => !Rgba.Same(SwatchColour(s), right));
        }

        /// <summary>
        /// The region's number: placed by the scene tool, and checked here against the art itself to lie on
        /// the region and under no region drawn in front of it and no detail.
        /// </summary>
        public Vec2 VisiblePoint(GameObject region)
        {
            var label = host.Object("Imagen/Numeros/N" + region.Name["Parte".Length..]);
            var p = label.WorldTransform.Apply(Vec2.Zero);
            Assert.True(Covers(region, p), $"{region.Name}'s number at {p} is not on it");
            foreach (var front in Regions.Skip(Regions.IndexOf(region) + 1).Append(host.Object("Imagen/Detalles")))
                Assert.False(Covers(front, p), $"{region.Name}'s number at {p} lies under {front.Name}");
            return p;
        }

        private static bool Covers(GameObject o, Vec2 world) =>
            o.GetComponent<SpriteRenderer>()!.Sprite!.ContainsLocal(o.WorldTransform.Inverse().Apply(world));

        /// <summary>Picks the swatch, presses at the point, and checks that only <paramref name="changed"/> took the colour.</summary>
        public void Expect(GameObject? changed, string swatch, Vec2 point, string what)
        {
            var before = Regions.ToDictionary(r => r, Paint);
            if (!swatchPoints.TryGetValue(swatch, out var swatchAt))
                swatchPoints[swatch] = swatchAt = host.PointOn("Paleta/" + swatch);
            host.Tap(swatchAt);
            host.Tap(point);
            var colour = SwatchColour(swatch);
            foreach (var r in Regions)
            {
                if (r == changed) Assert.True(Rgba.Same(colour, Paint(r)), $"{what}: {r.Name} was not painted {swatch}");
                else Assert.True(Rgba.Same(before[r], Paint(r)), $"{what}: {r.Name} changed from {before[r]} to {Paint(r)}");
            }
        }

        public void Dispose() => Engine.Shutdown();
    }
}
