/*
 * Turns a compact text table into one PictureDefinition per picture, built once when the class is
 * first used and then looked up by prefix. Build walks a row's digits and gives each region its
 * number, colour number and lock kind. PictureSceneCheck looks a picture up by the name of its
 * family class and holds the scene's regions against the definition, so a changed row also changes
 * which scenes pass.
 */
using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>
/// The nineteen pictures as data: for each prefix, the colour number of every region from "Parte1" on
/// (in groups of five, as the artwork's numbers overlay reads), and the regions that lock only their
/// own first collider. Every other region uses the DestroyColliders lock.
/// </summary>
public static class PictureCatalogue
{
    /// <summary>
    /// A digit's position is its region number and OwnCollider lists those same one-based numbers,
    /// so inserting a digit shifts every later region. Abeja has 17 digits; its regions 8 and 9,
    /// both colour 1, are missing from its list and get DestroyColliders.
    /// </summary>
    private static readonly (string Prefix, string Colours, int[] OwnCollider)[] Table =
    [
        ("Abeja",      "44332 33112 32323 23",                      [1, 2, 3, 4, 5, 6, 7, 10, 11, 12, 13, 14, 15, 16, 17]),
        ("Ardilla",    "33211 21111 12121",                         [1, 2, 3, 4, 7, 8, 9, 10, 11, 12, 13, 14, 15]),
        ("Buho",       "13222 22222",                               [2, 4, 5, 6, 7, 8, 9, 10]),
        ("Conejo",     "11225 51114 213",                           []),
        ("Cupcake",    "45252 25251 3",                             []),
        ("Delfin",     "33312 11311",                               []),
        ("Elefante",   "11232 11222 2",                             []),
        ("Erizo",      "12222 234",                                 []),
        ("Estrella",   "1",                                         []),
        ("Huevo",      "12444 34444 32",                            []),
        ("Jirafa",     "13113 11441 11122 22222 22232 22222 3333",  []),
        ("OsoPeluche", "12211 33321 13312 2211",                    []),
        ("Pulpo",      "12223 32222 22222 2",                       []),
        ("Rana",       "11111 23311",                               []),
        ("Sirena",     "44532 12411",                               []),
        ("Tigre",      "22221 32213 22121 22242 22122 32413",       []),
        ("Tortuga",    "31214 54111 14555",                         []),
        ("Tucan",      "13135 33111 24444",                         []),
        ("Zorro",      "11123 32412 11114 41",                      []),
    ];

    /// <summary>
    /// Static initializers run in textual order, so Table has to stay above this. A repeated prefix
    /// makes ToDictionary throw while the class initializes.
    /// </summary>
    private static readonly Dictionary<string, PictureDefinition> ByPrefix =
        Table.ToDictionary(row => row.Prefix, row => Build(row.Prefix, row.Colours, row.OwnCollider), StringComparer.Ordinal);

    /// <summary>The nineteen prefixes, in catalogue order.</summary>
    public static IReadOnlyList<string> Prefixes { get; } = Table.Select(row => row.Prefix).ToArray();

    /// <summary>
    /// The match is case-sensitive: "abeja" throws.
    /// </summary>
    public static PictureDefinition Get(string prefix) =>
        ByPrefix.TryGetValue(prefix, out var definition) ? definition : throw new KeyNotFoundException($"no picture '{prefix}'");

    private static PictureDefinition Build(string prefix, string colours, int[] ownCollider)
    {
        var regions = new List<RegionEntry>();
        foreach (char c in colours)
        {
            if (c == ' ') continue;
            // Spaces are skipped before counting, so they take no number: in Erizo's "12222 234"
            // the digit after the space is region 6, with colour 2.
            int k = regions.Count + 1;
            var kind = ownCollider.Contains(k) ? LockKind.OwnCollider : LockKind.DestroyColliders;
            regions.Add(new RegionEntry(k, c - '0', kind));
        }
        return new PictureDefinition(prefix, regions);
    }
}
