/*
 * Checks which regions and swatches the guide lights, when, and how it looks, by playing real
 * scenes frame by frame. A test picks a colour through GuideRun, runs the clock half a pulse to
 * the glow's peak and reads the glow alphas there; running on for a full pulse lets the light fade
 * before the next reading. One test goes further and compares composed frames pixel by pixel, with
 * and without the glow objects. The private helpers give the expected answers from the catalogue,
 * the door's pane order and the colouring board.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>The hint glow in real pictures and the door: which regions glow for a pick, the idle rule, flashes, reloads.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class HintGlowTests
{
    // Half a pulse after a pick the glow is at its peak.
    private const float Peak = HintGlow.PulseSeconds / 2f;

    /// <summary>Scene, a region made right before the pick (or none), the colour number picked, the regions that must glow.</summary>
    public static TheoryData<string, string?, int, string[]> Picks => new()
    {
        { "Rana", null, 3, ["Parte7", "Parte8"] },
        { "Rana", "Parte2", 1, ["Parte1", "Parte3", "Parte4", "Parte5", "Parte9", "Parte10"] },
        // Abeja's Parte10 locks only its own collider when right; right, it glows no more.
        { "Abeja", "Parte10", 2, ["Parte5", "Parte12", "Parte14", "Parte16"] },
        { "Abeja", null, 4, ["Parte1", "Parte2"] },
        { "Puerta", null, 5, ["BlueGlass"] },
        { "Puerta", "OrangeGlass", 1, ["RedGlass"] },
        { "Puerta", "OrangeGlass", 2, [] },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_makes_exactly_the_regions_that_need_its_colour_and_are_not_right_glow(string scene, string? madeRight, int pick, string[] expected)
    {
        using var run = new GuideRun(scene);
        run.StartColouring();
        if (madeRight is not null)
        {
            // The region is made right with its own colour, and two pulses then let the light of
            // that pick die away, so the reading before the real pick starts dark.
            run.Pick(Colour(run, madeRight));
            run.Tap(madeRight);
            run.Run(2 * HintGlow.PulseSeconds);
        }
        Assert.Empty(run.GlowingRegions());
        var before = run.RegionObjects().ToDictionary(r => r.Name, r => (Paint: r.GetComponent<SpriteRenderer>()!.Material.Color, Colliders: LiveColliders(r)));

        run.Pick(pick);
        run.Run(Peak);

        Assert.Equal(expected.Order(), run.GlowingRegions().Order());
        foreach (var region in run.RegionObjects())
        {
            // The glow never paints, judges or unlocks anything.
            Assert.Equal(before[region.Name].Paint, region.GetComponent<SpriteRenderer>()!.Material.Color);
            Assert.Equal(before[region.Name].Colliders, LiveColliders(region));
            // The glow is a separate object with the region's own sprite, so it covers the same
            // shape, and it has no collider that could take a tap meant for the region.
            var glow = run.Glow.GlowOf(region)!;
            Assert.Same(region.GetComponent<SpriteRenderer>()!.Sprite, glow.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Empty(glow.Components.OfType<Collider2D>());
        }
        // Only the region made right beforehand may be right now. When there is none, no name
        // equals null and the expected list is empty.
        Assert.Equal(before.Keys.Where(k => k == madeRight), run.RegionObjects().Where(IsRight(run)).Select(r => r.Name));
        foreach (var name in expected) AssertDrawnOverRegionUnderOutline(run, run.Region(name));
    }

    public static TheoryData<string> EveryPicture()
    {
        var data = new TheoryData<string>();
        foreach (var prefix in Tapaleta.Game.Pictures.PictureCatalogue.Prefixes) data.Add(prefix);
        data.Add("Puerta");
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPicture))]
    public void In_every_picture_and_the_door_each_colour_lights_the_regions_the_catalogue_gives_it(string scene)
    {
        using var run = new GuideRun(scene);
        run.StartColouring();
        var needs = run.RegionObjects().ToDictionary(r => r.Name, r => Colour(run, r.Name));
        // One glow object per region and one for each of the seven swatches: the frog's ten
        // regions give 17.
        Assert.Equal(needs.Count + 7, run.Engine.FindAll("Brillo").Count);
        foreach (int colour in needs.Values.Distinct().Order())
        {
            run.Pick(colour);
            run.Run(Peak);
            Assert.Equal(needs.Where(n => n.Value == colour).Select(n => n.Key).Order(), run.GlowingRegions().Order());
            run.Run(HintGlow.PulseSeconds);
        }
    }

    /// <summary>
    /// Composes each peak twice, with and without the glows, and compares the two. Pixels whose
    /// front region does not need the colour must stay the same; pixels showing the bare paint of a
    /// region that needs it must carry exactly one layer of glow. Overlapping glows or light
    /// spilling onto a neighbour would fail here, though the alphas alone look right.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPicture))]
    public void In_the_composed_frame_a_pick_lights_only_what_is_seen_of_the_regions_needing_it_in_one_even_tint(string scene)
    {
        const float Tolerance = 3f / 255f;
        using var run = new GuideRun(scene);
        run.StartColouring();
        var regions = run.RegionObjects().ToList();
        var needs = regions.Select(r => Colour(run, r.Name)).ToArray();
        var glows = regions.Select(r => run.Glow.GlowOf(r)!).ToHashSet();
        // Shared by both frames and all colours, so a sprite is rasterised once per scale.
        var rasters = new Dictionary<(Sprite, float), (int W, int H, byte[] Rgba)>();
        foreach (int colour in needs.Distinct().Order())
        {
            run.Pick(colour);
            run.Run(Peak);
            var lit = ComposedFrame.Of(run.Engine, regions, rasters: rasters);
            // Front, overdrawn and deep are asked of this frame, not the lit one: a glow is not
            // among the shapes, so in the lit frame it would mark the pixels it covers as
            // overdrawn.
            var unlit = ComposedFrame.Of(run.Engine, regions, glows, rasters);
            var tint = glows.First(g => g.ActiveSelf).GetComponent<SpriteRenderer>()!.DrawColor;
            int elsewhere = 0, uneven = 0, seen = 0;
            var glowingSeen = new HashSet<int>();
            for (int y = 0; y < lit.Height; y++)
                for (int x = 0; x < lit.Width; x++)
                {
                    // Antialiased edges mix what meets there; the rule is asked of the pixels inside.
                    if (!unlit.Deep(x, y, 2)) continue;
                    int front = unlit.FrontAt(x, y);
                    var withGlow = lit.At(x, y);
                    var without = unlit.At(x, y);
                    if (front < 0 || needs[front] != colour)
                    {
                        if (Distance(withGlow, without) > Tolerance) elsewhere++;
                        continue;
                    }
                    // Where the region's own paint shows (no detail or outline over it), one glow lies over it, once.
                    var paint = regions[front].GetComponent<SpriteRenderer>()!.DrawColor;
                    if (unlit.Overdrawn(x, y) || Distance(without, (paint.R, paint.G, paint.B, 1f)) > Tolerance) continue;
                    seen++;
                    // The tint laid once over the paint. With a tint channel of 1 at alpha 0.4
                    // over paint of 0.5 this gives 0.7; a second layer would give 0.82, far beyond
                    // the tolerance of about 0.012.
                    var once = (tint.R * tint.A + paint.R * (1 - tint.A), tint.G * tint.A + paint.G * (1 - tint.A), tint.B * tint.A + paint.B * (1 - tint.A), 1f);
                    if (Distance(withGlow, once) > Tolerance) { uneven++; if (uneven < 4) Console.WriteLine($"DBG {scene} {colour} {x},{y} {regions[front].Name} with {withGlow} once {once} without {without}"); }
                    else glowingSeen.Add(front);
                }
            string what = $"{scene}, colour {colour}";
            Assert.True(elsewhere == 0, $"{what}: {elsewhere} pixels of other parts or of no part changed by the glow");
            Assert.True(uneven == 0, $"{what}: {uneven} of {seen} pixels of the parts to tap are not lit by one glow");
            Assert.True(seen > 0, $"{what}: nothing of the parts to tap is seen lit");
            // Each glowing region must also show at least one correctly lit pixel, so one that
            // glows wholly hidden behind others fails.
            Assert.Equal(run.GlowingRegions().Order(), glowingSeen.Select(i => regions[i].Name).Order());
            run.Run(HintGlow.PulseSeconds);
        }
    }

    /// <summary>
    /// The largest difference in any one channel, so a shift in a single channel cannot be averaged
    /// away by the other three.
    /// </summary>
    private static float Distance((float R, float G, float B, float A) a, (float R, float G, float B, float A) b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Max(MathF.Abs(a.B - b.B), MathF.Abs(a.A - b.A)));

    [Fact]
    public void With_no_right_tap_for_eight_seconds_the_swatches_glow_then_the_picked_colours_regions_again()
    {
        using var run = new GuideRun("Rana");
        run.StartColouring();
        // Stops just short of the idle limit to show that nothing glows early; the next run
        // crosses it and stops at the peak of the pulse.
        run.Run(HintGlow.IdleSeconds - 0.2f);
        Assert.Empty(run.GlowingSwatches());
        run.Run(0.2f + Peak);
        // No swatch picked yet: the swatches that still have regions glow (the frog uses colours 1 to 3).
        Assert.Equal([1, 2, 3], run.GlowingSwatches());
        Assert.Empty(run.GlowingRegions());
        // A halo is no tintable mask: a press on it just beside the swatch is still forgiven to the swatch.
        var halo = run.Glow.GlowOf(run.Swatch(3))!;
        Assert.False(halo.GetComponent<SpriteRenderer>()!.Sprite!.IsMask);
        run.Audio.Events.Clear();
        run.Host.Tap(run.Swatch(3).Position.XY + new Vec2(0.7f, 0f));
        Assert.Contains("sounds/tap.wav", run.GuideSounds());
        run.Run(HintGlow.PulseSeconds);
        run.Audio.Events.Clear();

        run.Pick(2);
        run.Run(Peak);
        Assert.Equal(["Parte6"], run.GlowingRegions());
        // Brings the time since the pick to one second before the limit. The glow still comes on
        // time after the wrong tap, which it could not if that tap had restarted the count.
        run.Run(HintGlow.IdleSeconds - Peak - 1f);
        run.Tap("Parte1");                     // colour 2 on a region of colour 1: not a right tap
        run.Run(0.5f);
        Assert.Empty(run.GlowingRegions());
        run.Run(0.5f + Peak);
        Assert.Equal(["Parte6"], run.GlowingRegions());
        Assert.Empty(run.GlowingSwatches());

        run.Run(HintGlow.PulseSeconds);
        run.Tap("Parte6");                     // right: the idle count starts again, and colour 2 is done
        Assert.True(run.Glow.IdleTime < 0.1f, $"idle {run.Glow.IdleTime}");
        run.Run(HintGlow.IdleSeconds - 0.3f);
        Assert.Empty(run.GlowingSwatches());
        Assert.Empty(run.GlowingRegions());
        run.Run(0.3f + Peak);
        // Parte6 was the only region of colour 2, so swatch 2 drops out, and the hint goes to the
        // swatches although a colour is still picked.
        Assert.Equal([1, 3], run.GlowingSwatches());
    }

    [Fact]
    public void Nothing_flashes_more_than_three_times_a_second_however_fast_swatches_are_tapped()
    {
        using var run = new GuideRun("Rana");
        run.StartColouring();
        var watched = run.RegionObjects().Concat(Enumerable.Range(1, 7).Select(run.Swatch)).ToArray();
        var alphas = watched.ToDictionary(o => o, _ => new List<float>());
        // Called once after every frame, so an index in each list is a frame number and a
        // difference of indices is a time.
        void Sample() { foreach (var o in watched) alphas[o].Add(run.Glow.GlowAlpha(o)); }
        for (int i = 0; i < 40; i++)
        {
            // Each tap is two frames; a pick every four frames is fifteen picks a second.
            var host = run.Host;
            host.Down(host.PointOn("Paleta/" + (i % 2 == 0 ? "Uno" : "Tres")));
            host.Step(); Sample();
            host.Up();
            host.Step(); Sample();
            host.Step(); Sample();
            host.Step(); Sample();
        }
        for (int i = 0; i < 120; i++) { run.Host.Step(); Sample(); }

        float frame = run.Host.FrameTime;
        int flashes = 0;
        foreach (var (o, a) in alphas)
        {
            var peaks = new List<int>();
            // A peak rises above the frame before and is not exceeded by the one after, so a flat
            // top counts once: in 0.2, 0.4, 0.4, 0.3 only the first 0.4 does. Alphas up to 0.05
            // are ignored as too faint.
            for (int i = 1; i < a.Count - 1; i++)
                if (a[i] > 0.05f && a[i] > a[i - 1] && a[i] >= a[i + 1]) peaks.Add(i);
            flashes += peaks.Count;
            // At sixty frames a second, neighbouring peaks of one object must lie at least twenty
            // frames apart.
            for (int p = 1; p < peaks.Count; p++)
                Assert.True((peaks[p] - peaks[p - 1]) * frame >= 1f / 3f, $"{o.Name} flashed twice within {(peaks[p] - peaks[p - 1]) * frame:0.00} s");
        }
        // Without this, a guide that never glowed would pass the spacing check.
        Assert.True(flashes > 0, "the picks should have made something glow");
    }

    [Fact]
    public void A_reloaded_scene_keeps_no_glow_no_pick_and_no_second_listener()
    {
        using var run = new GuideRun("Rana");
        run.StartColouring();
        run.Pick(1);
        run.Run(Peak);
        var oldGlows = run.RegionObjects().Select(r => run.Glow.GlowOf(r)!).ToArray();
        // Makes sure a glow is lit at the moment of the reload, or its absence afterwards would
        // prove nothing.
        Assert.Contains(oldGlows, g => g.ActiveSelf);
        int glowObjects = run.Engine.FindAll("Brillo").Count;

        run.Engine.Scenes.Load(run.BuildIndex);
        run.Host.Step();

        Assert.All(oldGlows, g => Assert.False(g.IsLive));
        Assert.Equal(glowObjects, run.Engine.FindAll("Brillo").Count);
        Assert.Empty(run.GlowingRegions());
        Assert.Empty(run.GlowingSwatches());
        // A guide of the old scene still listening would answer the next pick a second time.
        run.Audio.Events.Clear();
        run.StartColouring();
        run.Pick(3);
        Assert.Single(run.GuideSounds(), c => c == "sounds/tap.wav");
        run.Run(HintGlow.PulseSeconds * 2);
        // Colour 3 belongs to Parte7 and Parte8 alone, so this right tap leaves only Parte8 for
        // the idle hint.
        run.Tap("Parte7");
        // The idle rule starts afresh too: the new visit's pick is colour 3, not the old visit's 1.
        run.Run(HintGlow.IdleSeconds + Peak);
        Assert.Equal(["Parte8"], run.GlowingRegions());
    }

    /// <summary>
    /// The colour a region needs. In the door it is the pane's place counted from 1, so
    /// "OrangeGlass", second in the list, gives 2; in a picture it comes from the catalogue entry
    /// of the active scene. An unknown name gives 0 either way, which is no swatch's number.
    /// </summary>
    private static int Colour(GuideRun run, string region) =>
        run.IsDoor ? Array.IndexOf(Tapaleta.Game.Pictures.DoorPanes.PaneNames.ToArray(), region) + 1
                   : Tapaleta.Game.Pictures.PictureCatalogue.Get(run.Engine.Scenes.ActiveName).TryFind(region, out var e) ? e.ColourNumber : 0;

    private static int LiveColliders(GameObject o) => o.Components.OfType<Collider2D>().Count(c => !c.IsDestroyed);

    /// <summary>
    /// Looks the board up once and returns a test that finds the region on it by reference, since
    /// the board answers by index. An object that is not on the board counts as not right.
    /// </summary>
    private static Func<GameObject, bool> IsRight(GuideRun run)
    {
        var board = ColouringBoard.Find(run.Engine)!;
        return r =>
        {
            for (int i = 0; i < board.Regions.Count; i++)
                if (ReferenceEquals(board.Regions[i], r)) return board.IsRight(i);
            return false;
        };
    }

    /// <summary>
    /// Later in the draw order means drawn on top, so the glow must come after its region and
    /// before the outline. A glow missing from the order has index -1 and fails the first
    /// comparison.
    /// </summary>
    private static void AssertDrawnOverRegionUnderOutline(GuideRun run, GameObject region)
    {
        var order = run.Engine.DrawOrder.ToArray();
        int regionAt = Array.IndexOf(order, region), glowAt = Array.IndexOf(order, run.Glow.GlowOf(region));
        int outlineAt = Array.IndexOf(order, run.Host.Object(run.IsDoor ? "Puerta/Plomo" : "Imagen/Silueta"));
        Assert.True(regionAt < glowAt && glowAt < outlineAt, $"{region.Name}: region {regionAt}, glow {glowAt}, outline {outlineAt}");
    }
}
