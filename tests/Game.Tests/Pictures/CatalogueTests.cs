/*
 * Checks PictureCatalogue against tables written out independently here: colour number of each
 * region, region counts, lock kinds and lookup by name. The colour table runs from colour to
 * regions, so Indices expands its cells and the test turns them round before comparing. The last
 * test uses reflection to tie every prefix to its marker type and its three classes. A change to a
 * picture's regions therefore has to be made in the catalogue and in each table that describes it.
 */
using System.Globalization;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;

namespace Tapaleta.Game.Tests.Pictures;

public sealed class CatalogueTests
{
    /// <summary>
    /// The pictures read the other way from the catalogue: for each colour number 1 to 5, the regions
    /// that need it ("a-b" is every index from a to b, "" none), as the picture sheets list them.
    /// </summary>
    public static TheoryData<string, string[]> RegionsByColourNumber => new()
    {
        { "Abeja",      ["8, 9", "5, 10, 12, 14, 16", "3, 4, 6, 7, 11, 13, 15, 17", "1, 2", ""] },
        { "Ardilla",    ["4, 5, 7-11, 13, 15", "3, 6, 12, 14", "1, 2", "", ""] },
        { "Buho",       ["1", "3-10", "2", "", ""] },
        { "Conejo",     ["1, 2, 7-9, 12", "3, 4, 11", "13", "10", "5, 6"] },
        { "Cupcake",    ["10", "3, 5, 6, 8", "11", "1", "2, 4, 7, 9"] },
        { "Delfin",     ["4, 6, 7, 9, 10", "5", "1-3, 8", "", ""] },
        { "Elefante",   ["1, 2, 6, 7", "3, 5, 8-11", "4", "", ""] },
        { "Erizo",      ["1", "2-6", "7", "8", ""] },
        { "Estrella",   ["1", "", "", "", ""] },
        { "Huevo",      ["1", "2, 12", "6, 11", "3-5, 7-10", ""] },
        { "Jirafa",     ["1, 3, 4, 6, 7, 10-13", "14-23, 25-30", "2, 5, 24, 31-34", "8, 9", ""] },
        { "OsoPeluche", ["1, 4, 5, 10, 11, 14, 18, 19", "2, 3, 9, 15-17", "6-8, 12, 13", "", ""] },
        { "Pulpo",      ["1", "2-4, 7-16", "5, 6", "", ""] },
        { "Rana",       ["1-5, 9, 10", "6", "7, 8", "", ""] },
        { "Sirena",     ["6, 9, 10", "5, 7", "4", "1, 2, 8", "3"] },
        { "Tigre",      ["5, 9, 13, 15, 23, 29", "1-4, 7, 8, 11, 12, 14, 16-18, 20-22, 24, 25, 27", "6, 10, 26, 30", "19, 28", ""] },
        { "Tortuga",    ["2, 4, 8-11", "3", "1", "5, 7, 12", "6, 13-15"] },
        { "Tucan",      ["1, 3, 8-10", "11", "2, 4, 6, 7", "12-15", "5"] },
        { "Zorro",      ["1-3, 9, 11-14, 17", "4, 7, 10", "5, 6", "8, 15, 16", ""] },
    };

    /// <summary>Region count and the colour numbers each picture requires.</summary>
    public static TheoryData<string, int, int[]> Summary => new()
    {
        { "Abeja", 17, [1, 2, 3, 4] }, { "Ardilla", 15, [1, 2, 3] }, { "Buho", 10, [1, 2, 3] },
        { "Conejo", 13, [1, 2, 3, 4, 5] }, { "Cupcake", 11, [1, 2, 3, 4, 5] }, { "Delfin", 10, [1, 2, 3] },
        { "Elefante", 11, [1, 2, 3] }, { "Erizo", 8, [1, 2, 3, 4] }, { "Estrella", 1, [1] },
        { "Huevo", 12, [1, 2, 3, 4] }, { "Jirafa", 34, [1, 2, 3, 4] }, { "OsoPeluche", 19, [1, 2, 3] },
        { "Pulpo", 16, [1, 2, 3] }, { "Rana", 10, [1, 2, 3] }, { "Sirena", 10, [1, 2, 3, 4, 5] },
        { "Tigre", 30, [1, 2, 3, 4] }, { "Tortuga", 15, [1, 2, 3, 4, 5] }, { "Tucan", 15, [1, 2, 3, 4, 5] },
        { "Zorro", 17, [1, 2, 3, 4] },
    };

    /// <summary>The regions that lock with DestroyColliders in the three pictures that mostly lock their own collider.</summary>
    public static TheoryData<string, int[]> MostlyOwnCollider => new()
    {
        { "Abeja", [8, 9] }, { "Ardilla", [5, 6] }, { "Buho", [1, 3] },
    };

    [Theory]
    [MemberData(nameof(RegionsByColourNumber))]
    public void The_catalogue_agrees_with_the_regions_by_colour_number(string prefix, string[] cells)
    {
        var definition = PictureCatalogue.Get(prefix);
        // Regions count from 1, so slot 0 stays unused and is skipped in the comparison. A region
        // that no cell names keeps 0 and shows up as a mismatch; an index above the region count
        // throws.
        var expected = new int[definition.RegionCount + 1];
        // The place of a cell is its colour: cells[0] holds colour 1. For Rana, "1-5, 9, 10", "6"
        // and "7, 8" become 1, 1, 1, 1, 1, 2, 3, 3, 1, 1 for regions 1 to 10.
        for (int colour = 1; colour <= cells.Length; colour++)
            foreach (int k in Indices(cells[colour - 1]))
            {
                Assert.Equal(0, expected[k]); // every index stands in exactly one cell
                expected[k] = colour;
            }

        Assert.Equal(expected.Skip(1), definition.Regions.Select(r => r.ColourNumber));
        // The comparison above goes by position, so it only means something if the regions are
        // stored in order, 1 to the count, without gaps.
        Assert.Equal(Enumerable.Range(1, definition.RegionCount), definition.Regions.Select(r => r.Index));
    }

    [Theory]
    [MemberData(nameof(Summary))]
    public void Each_picture_has_its_region_count_and_required_colour_numbers(string prefix, int regions, int[] required)
    {
        var definition = PictureCatalogue.Get(prefix);
        Assert.Equal(regions, definition.RegionCount);
        // Reduced to sorted, distinct numbers, so both a missing colour and an extra one fail.
        Assert.Equal(required, definition.Regions.Select(r => r.ColourNumber).Distinct().Order());
    }

    [Fact]
    public void The_nineteen_pictures_have_274_regions_and_none_requires_colour_six_or_seven()
    {
        var all = PictureCatalogue.Prefixes.Select(PictureCatalogue.Get).ToList();
        Assert.Equal(19, all.Count);
        // The total is the sum of the region counts in Summary; adding a region to a picture
        // changes both.
        Assert.Equal(274, all.Sum(d => d.RegionCount));
        Assert.DoesNotContain(all.SelectMany(d => d.Regions), r => r.ColourNumber >= 6);
    }

    [Theory]
    [MemberData(nameof(MostlyOwnCollider))]
    public void Three_pictures_lock_most_regions_by_their_own_collider(string prefix, int[] destroyColliders)
    {
        var definition = PictureCatalogue.Get(prefix);
        // For Abeja, regions 8 and 9 must have DestroyColliders and the other fifteen OwnCollider,
        // so a wrong kind fails in either direction.
        Assert.All(definition.Regions, r =>
            Assert.Equal(destroyColliders.Contains(r.Index) ? LockKind.DestroyColliders : LockKind.OwnCollider, r.Lock));
    }

    [Fact]
    public void The_other_sixteen_pictures_lock_every_region_with_DestroyColliders()
    {
        var others = PictureCatalogue.Prefixes.Except(["Abeja", "Ardilla", "Buho"]).ToList();
        // Except ignores a name it does not find, so a misspelt prefix would leave 17. The count
        // also keeps the check below from passing on an empty list.
        Assert.Equal(16, others.Count);
        Assert.All(others.SelectMany(p => PictureCatalogue.Get(p).Regions), r => Assert.Equal(LockKind.DestroyColliders, r.Lock));
    }

    [Fact]
    public void A_region_is_found_by_its_exact_object_name_only()
    {
        var rana = PictureCatalogue.Get("Rana");
        Assert.True(rana.TryFind("Parte10", out var ten));
        Assert.Equal(new RegionEntry(10, 1, LockKind.DestroyColliders), ten);
        // Rana ends at region 10, so Parte11 is one too many. The others are near misses: zero, a
        // padded number, a small first letter, a trailing space and no number at all.
        Assert.All(new[] { "Parte11", "Parte0", "Parte06", "parte6", "Parte6 ", "Parte" }, name => Assert.False(rana.TryFind(name, out _)));
    }

    [Fact]
    public void Every_picture_has_its_three_prefix_named_classes_over_its_own_marker()
    {
        var types = typeof(PictureCatalogue).Assembly.GetTypes();
        // The lookups below go by simple name, without a namespace, and Single throws on a
        // duplicate. This check comes first and lists the names that clash.
        Assert.Empty(types.Where(t => !t.IsNested && !t.Name.StartsWith('<')).GroupBy(t => t.Name).Where(g => g.Count() > 1).Select(g => g.Key));
        foreach (var prefix in PictureCatalogue.Prefixes)
        {
            var marker = types.Single(t => t.Name == prefix);
            // Definition is a static property, hence GetValue(null). It must be the very object
            // the catalogue returns, not an equal one.
            Assert.Same(PictureCatalogue.Get(prefix), marker.GetProperty(nameof(IPictureFamily.Definition))!.GetValue(null));
            // BaseType is the direct parent only, so a class put in between would fail here, as
            // would one closed over another picture's marker.
            Assert.Equal(typeof(PictureControl<>).MakeGenericType(marker), types.Single(t => t.Name == prefix + "Control").BaseType);
            Assert.Equal(typeof(PictureRegion<>).MakeGenericType(marker), types.Single(t => t.Name == prefix + "Coloreado").BaseType);
            Assert.Equal(typeof(PictureSwatch<>).MakeGenericType(marker), types.Single(t => t.Name == prefix + "Paleta").BaseType);
        }
    }

    /// <summary>
    /// Expands a cell into its indices: "3, 5, 8-11" gives 3, 5, 8, 9, 10, 11. An empty cell gives
    /// none, because empty entries are dropped before parsing.
    /// </summary>
    private static IEnumerable<int> Indices(string cell)
    {
        foreach (var part in cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture);
            // Without a dash, the last element is also the first, so "5" becomes the range 5 to 5.
            int to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int k = from; k <= to; k++) yield return k;
        }
    }
}
