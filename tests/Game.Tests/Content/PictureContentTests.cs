/*
 * Loads each picture scene and holds it against the catalogue entry of its family: the structure
 * of regions and swatches, the number label on each region, and how well the palette's colours can
 * be told apart. Every test opens its own SceneRun, gathers what is wrong in a Faults list and
 * asserts only at the end. A missing object is therefore reported and skipped, so that the
 * remaining checks still run.
 */
using System.Globalization;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;
using Xunit.Abstractions;

namespace Tapaleta.Game.Tests.Content;

/// <summary>The real picture scenes against the catalogue: regions, their numbers and the palette.</summary>
public sealed class PictureContentTests(ITestOutputHelper output)
{
    /// <summary>Two swatches (or a swatch and the white of an unpainted region) at least this far apart, CIEDE2000.</summary>
    public const double NormalVisionMinimum = 15;
    /// <summary>
    /// Applies to each of the three simulated visions. A pair 12 apart passes here but fails for
    /// normal vision; a distance equal to the bar passes.
    /// </summary>
    public const double SimulatedVisionMinimum = 10;

    public static TheoryData<int, string, string> Pictures() => PictureScenes.All();

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Regions_controller_and_swatches_are_the_ones_the_catalogue_and_the_family_need(int buildIndex, string scene, string family)
    {
        using var run = new SceneRun(buildIndex);
        var faults = new Faults(scene);
        // The catalogue's region count gives the names, numbered from 1. Taking the difference
        // both ways finds regions the scene lacks and regions the catalogue does not know; order
        // plays no part here.
        var expected = Enumerable.Range(1, PictureCatalogue.Get(family).RegionCount).Select(PictureDefinition.RegionName).ToList();
        var regions = run.Object("Imagen/Regiones").Children;
        foreach (var name in expected.Except(regions.Select(r => r.Name))) faults.Add($"Imagen/Regiones has no {name}");
        foreach (var name in regions.Select(r => r.Name).Except(expected)) faults.Add($"Imagen/Regiones/{name} is not a region of {family} in the catalogue");
        foreach (var region in regions)
        {
            var sprite = region.GetComponent<SpriteRenderer>()?.Sprite;
            faults.Check(sprite is { IsMask: true }, $"{region.Path} has no mask sprite (SpriteRenderer with \"?mask\")");
            faults.Check(region.GetComponent<ShapeCollider2D>() is not null, $"{region.Path} has no ShapeCollider2D");
            // The component classes are named after the family, so the expected type name is put
            // together from it.
            faults.Check(HasComponent(region, family + "Coloreado"), $"{region.Path} has no {family}Coloreado");
        }

        // Counted over the objects of the whole scene, wherever the controller sits; none and two
        // are both faults.
        int controllers = run.Objects.SelectMany(o => o.Components).Count(c => c.GetType().Name == family + "Control");
        faults.Check(controllers == 1, $"{controllers} {family}Control components, not one");

        var swatches = run.Object("Paleta").Children.Select(c => c.Name).ToList();
        // Names, number and order must all match, so a swapped pair of swatches fails too.
        faults.Check(swatches.SequenceEqual(PictureScenes.SwatchNames), $"Paleta holds the swatches {string.Join(", ", swatches)}, not Uno to Siete");
        foreach (var name in PictureScenes.SwatchNames)
        {
            // An absent swatch has already been reported by the sequence check above.
            if (run.Engine.Find("Paleta/" + name) is not { } swatch) continue;
            faults.Check(swatch.GetComponent<SpriteRenderer>() is not null, $"{swatch.Path} has no SpriteRenderer");
            faults.Check(swatch.GetComponent<Collider2D>() is not null, $"{swatch.Path} has no collider");
            faults.Check(HasComponent(swatch, family + "Paleta"), $"{swatch.Path} has no {family}Paleta");
        }
        faults.AssertNone();
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_region_shows_its_colour_number_on_a_visible_part_of_it(int buildIndex, string scene, string family)
    {
        using var run = new SceneRun(buildIndex);
        var faults = new Faults(scene);
        var regions = run.Object("Imagen/Regiones").Children;
        var labels = run.Object("Imagen/Numeros").Children;
        var definition = PictureCatalogue.Get(family);
        // Label Nk sits at position k - 1, which is why the loop reads expected[entry.Index - 1]:
        // region 1 takes N1 from position 0.
        var expected = Enumerable.Range(1, definition.RegionCount).Select(k => "N" + k.ToString(CultureInfo.InvariantCulture)).ToList();
        foreach (var name in labels.Select(l => l.Name).Except(expected)) faults.Add($"Imagen/Numeros/{name} labels no region");

        foreach (var entry in definition.Regions)
        {
            string name = expected[entry.Index - 1];
            var label = labels.FirstOrDefault(l => l.Name == name);
            if (label?.GetComponent<TextRenderer>() is not { } text) { faults.Add($"Imagen/Numeros has no {name} with a TextRenderer"); continue; }
            string number = entry.ColourNumber.ToString(CultureInfo.InvariantCulture);
            faults.Check(text.Text == number, $"{label.Path} reads \"{text.Text}\", the catalogue gives Parte{entry.Index} colour {number}");

            // The position in the child list matters as well as the region itself, because later
            // children are drawn in front of earlier ones.
            int at = regions.ToList().FindIndex(r => r.Name == PictureDefinition.RegionName(entry.Index));
            if (at < 0) continue; // the region itself is missing: the structure test names it
            // Visibility is judged at this single point, the label's position, not over the area
            // of its text.
            var point = label.Position.XY;
            string where = string.Create(CultureInfo.InvariantCulture, $"{label.Path} at ({point.X:0.###}, {point.Y:0.###})");
            if (!Covers(regions[at], point)) { faults.Add($"{where} lies outside {regions[at].Name}"); continue; }
            // Only regions after this one can hide the label: for the region at position 2 the
            // search starts at 3. Each one covering the point is named.
            foreach (var front in regions.Skip(at + 1).Where(r => Covers(r, point)))
                faults.Add($"{where} is on {regions[at].Name} but hidden behind {front.Name}, drawn in front of it");
        }
        faults.AssertNone();
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Swatches_are_seven_colours_told_apart_from_each_other_and_from_white_also_in_colour_blind_vision(int buildIndex, string scene, string family)
    {
        using var run = new SceneRun(buildIndex);
        var faults = new Faults(scene);
        // Swatches without an object or a SpriteRenderer drop out here, and the count check below
        // reports the shortfall.
        var colours = PictureScenes.SwatchNames
            .Select(n => (Name: n, Colour: run.Engine.Find("Paleta/" + n)?.GetComponent<SpriteRenderer>()?.Color))
            .Where(s => s.Colour is not null).Select(s => (s.Name, Colour: s.Colour!.Value)).ToList();
        faults.Check(colours.Count == 7, $"{colours.Count} swatch colours, not seven");
        // Runs before white joins the list, so it compares swatches only with each other.
        foreach (var (a, b) in Pairs(colours))
            faults.Check(!Rgba.Same(a.Colour, b.Colour), $"Paleta/{a.Name} and Paleta/{b.Name} are the same colour {a.Colour.ToHex()}");

        // An unpainted region is white: a white-ish swatch would paint nothing the child can see.
        colours.Add(("white (an unpainted region)", Rgba.White));
        var minima = new List<string>();
        // If the closest pair clears the bar, every other pair does too, so one comparison per
        // vision is enough. Seven swatches and white make 28 pairs.
        foreach (var vision in Enum.GetValues<Vision>())
        {
            double bar = vision == Vision.Normal ? NormalVisionMinimum : SimulatedVisionMinimum;
            var closest = Pairs(colours)
                .Select(p => (p.A, p.B, Difference: ColourVision.Difference(ColourVision.Seen(p.A.Colour, vision), ColourVision.Seen(p.B.Colour, vision))))
                .MinBy(p => p.Difference);
            minima.Add(string.Create(CultureInfo.InvariantCulture, $"{vision} {closest.Difference:0.0} ({closest.A.Name}-{closest.B.Name})"));
            faults.Check(closest.Difference >= bar, string.Create(CultureInfo.InvariantCulture,
                $"{vision}: {closest.A.Name} {closest.A.Colour.ToHex()} and {closest.B.Name} {closest.B.Colour.ToHex()} are only {closest.Difference:0.0} apart (CIEDE2000), below {bar}"));
        }
        // Written before the assertion, so the distances can be read for scenes that pass as well.
        output.WriteLine($"{scene} ({family}) closest swatches: {string.Join("; ", minima)}");
        faults.AssertNone();
    }

    /// <summary>
    /// Compares the exact class name, so a component derived from the wanted class does not count.
    /// </summary>
    private static bool HasComponent(GameObject o, string typeName) => o.Components.Any(c => c.GetType().Name == typeName);

    // Region sprites are anchored to the document, so the object's inverse transform gives the sprite's own point.
    private static bool Covers(GameObject region, Vec2 world) =>
        region.GetComponent<SpriteRenderer>()?.Sprite is { } sprite && sprite.ContainsLocal(region.WorldTransform.Inverse().Apply(world));

    /// <summary>
    /// Yields each unordered pair once and no item with itself: three items give (0, 1), (0, 2) and
    /// (1, 2). Pairs are made while the caller iterates, so the list must not change until the loop
    /// is over.
    /// </summary>
    private static IEnumerable<(T A, T B)> Pairs<T>(IReadOnlyList<T> items)
    {
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++) yield return (items[i], items[j]);
    }
}
