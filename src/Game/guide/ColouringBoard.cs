using Tapaleta.Game.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// The regions and swatches of the scene's picture as the guide sees them, found once: each region's
/// object, flag and colour number, each swatch's object and colour number. It answers from the
/// picture's own flags and proper colours, so it never holds a judgement of its own.
/// </summary>
public sealed class ColouringBoard
{
    private readonly GameObject[] _regions;
    private readonly int[] _flags;
    private readonly int[] _colours;
    private readonly GameObject[] _swatches;
    private readonly int[] _swatchNumbers;

    private ColouringBoard(PictureRules rules, List<GameObject> regions, List<GameObject> swatches)
    {
        Rules = rules;
        _regions = regions.ToArray();
        _flags = new int[_regions.Length];
        _colours = new int[_regions.Length];
        for (int i = 0; i < _regions.Length; i++)
            if (!rules.TryFind(_regions[i].Name, out _flags[i], out _colours[i])) _colours[i] = 0;
        _swatches = swatches.ToArray();
        _swatchNumbers = new int[_swatches.Length];
        for (int i = 0; i < _swatches.Length; i++)
            _swatchNumbers[i] = SwatchTable.TryGetSlot(_swatches[i].Name, out int slot) ? slot + 1 : 0;
    }

    public PictureRules Rules { get; }
    public IReadOnlyList<GameObject> Regions => _regions;
    public IReadOnlyList<GameObject> Swatches => _swatches;

    /// <summary>The board of the picture in the engine's scene; null when the scene has no colourable regions.</summary>
    public static ColouringBoard? Find(Engine engine)
    {
        PictureRules? rules = null;
        var regions = new List<GameObject>();
        var swatches = new List<GameObject>();
        var all = new List<GameObject>();
        foreach (var root in engine.Roots) Collect(root, all);
        foreach (var o in all)
            foreach (var c in o.Components)
                if (rules is null && PictureRules.For(c) is { } found) rules = found;
        if (rules is null) return null;
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (rules.IsRegion(c)) { regions.Add(o); break; }
                if (rules.IsSwatch(c)) { swatches.Add(o); break; }
            }
        }
        return new ColouringBoard(rules, regions, swatches);

        static void Collect(GameObject o, List<GameObject> into)
        {
            if (!o.IsLive || o.IsDestroyRequested) return;
            into.Add(o);
            foreach (var child in o.Children) Collect(child, into);
        }
    }

    /// <summary>The colour number region <paramref name="region"/> needs; 0 for a region the picture does not judge.</summary>
    public int ColourOf(int region) => _colours[region];

    public bool IsRight(int region) => _colours[region] != 0 && Rules.IsRight(_flags[region]);

    /// <summary>The colour number of swatch <paramref name="swatch"/> by its name; 0 for an unlisted name.</summary>
    public int NumberOfSwatch(int swatch) => _swatchNumbers[swatch];

    /// <summary>Every judged region is right: the picture is finished.</summary>
    public bool AllRight
    {
        get
        {
            for (int i = 0; i < _regions.Length; i++)
                if (_colours[i] != 0 && !Rules.IsRight(_flags[i])) return false;
            return true;
        }
    }

    /// <summary>The colour number whose proper colour a picked colour is (the lowest, if two are alike); 0 for none.</summary>
    public int NumberOfColour(Rgba picked)
    {
        var proper = Rules.ProperColors;
        if (proper is null) return 0;
        for (int slot = 0; slot < proper.Length; slot++)
            if (Rgba.Same(picked, proper[slot])) return slot + 1;
        return 0;
    }

    /// <summary>Region <paramref name="region"/> is not right yet and needs the picked colour: a tap with it would make it right.</summary>
    public bool Needs(int region, Rgba picked)
    {
        if (_colours[region] == 0 || Rules.IsRight(_flags[region])) return false;
        var proper = Rules.ProperColors;
        return proper is not null && Rgba.Same(picked, proper[_colours[region] - 1]);
    }

    /// <summary>Some region still needs colour number <paramref name="number"/>.</summary>
    public bool HasWorkFor(int number)
    {
        for (int i = 0; i < _regions.Length; i++)
            if (_colours[i] == number && !Rules.IsRight(_flags[i])) return true;
        return false;
    }

    /// <summary>
    /// The region a press that began this frame reached, as the engine's tap router sends it (called
    /// from inside the region's tap step, when its colliders still stand); -1 when no press reached one.
    /// </summary>
    public int TappedRegion(Engine engine)
    {
        var input = engine.Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase != TouchPhase.Began) continue;
            var hit = engine.TapRouter.Route(engine, touch.Position);
            for (int i = 0; i < _regions.Length; i++)
                if (ReferenceEquals(_regions[i], hit)) return i;
        }
        return -1;
    }

    /// <summary>Whether the region this frame's tap painted is right now; false when no tapped region is found.</summary>
    public bool TapWasRight(Engine engine)
    {
        int region = TappedRegion(engine);
        return region >= 0 && IsRight(region);
    }
}
