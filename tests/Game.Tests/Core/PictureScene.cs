/*
 * Produces the JSON text of a picture scene for one family, with switches that leave parts out so
 * that a test can provoke a certain failure. A test creates it with a family prefix, adjusts
 * Regions, Missing or the flags, optionally adds its own objects through With, and then calls
 * Json. The prefix selects the component types, such as RanaControl, RanaColoreado and RanaPaleta.
 * Settings are read only when Json runs, so they must be made before that call.
 */
using System.Text.Json.Nodes;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Core;

/// <summary>
/// Builds the JSON of a small picture scene: a controller object with every reference assigned (some
/// can be left out), the outline, numbers, backdrop, marker and buttons, a palette of seven swatches,
/// and one region object per name, laid out on a grid so that every tap lands on one object.
/// </summary>
public sealed class PictureScene
{
    public const string CheerClip = "sounds/yeii.wav";

    /// <summary>Seven distinct swatch colours, "Uno" first.</summary>
    public static readonly string[] SwatchHex = ["#e53935", "#fdd835", "#43a047", "#1e88e5", "#8e24aa", "#fb8c00", "#6d4c41"];

    private readonly string _prefix;
    /// <summary>
    /// Objects added through With, kept in order and written after the regions.
    /// </summary>
    private readonly List<JsonObject> _extra = new();

    public PictureScene(string prefix)
    {
        _prefix = prefix;
        // The region count comes from the catalogue, so the default scene has one object for each
        // region the family defines.
        Regions = Enumerable.Range(1, PictureCatalogue.Get(prefix).RegionCount).Select(PictureDefinition.RegionName).ToList();
    }

    /// <summary>Region object names, "Parte1" to "ParteN" unless a test changes them.</summary>
    public List<string> Regions { get; set; }

    /// <summary>Controller fields to leave unassigned ("bosque", "confetti", ...).</summary>
    public HashSet<string> Missing { get; } = new();

    public bool SoundPlayer { get; set; } = true;
    public bool AdManager { get; set; } = true;
    /// <summary>
    /// When false, the controller object goes, together with its SoundPlayer and the ButtonAction
    /// that would point at it.
    /// </summary>
    public bool Controller { get; set; } = true;
    public bool PaletteActive { get; set; } = true;

    /// <summary>Adds an object of the test's own to the scene's roots.</summary>
    public PictureScene With(JsonObject obj)
    {
        _extra.Add(obj);
        return this;
    }

    /// <summary>
    /// Takes a colour number from 1 to 7, as regions use them, and not an array index: Swatch(1)
    /// reads SwatchHex[0]. A number outside that range throws.
    /// </summary>
    public static Rgba Swatch(int colourNumber)
    {
        Rgba.TryParseHex(SwatchHex[colourNumber - 1], out var c);
        return c;
    }

    public static JsonObject Region(string prefix, string name, float x, float y, JsonArray? extraComponents = null, JsonArray? children = null)
    {
        var components = new JsonArray
        {
            new JsonObject { ["type"] = "SpriteRenderer", ["color"] = "#ffffff" },
            new JsonObject { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(1, 1) },
            new JsonObject { ["type"] = prefix + "Coloreado" },
        };
        // A JSON node can have only one parent, so each extra component is cloned before it joins
        // this array.
        foreach (var c in extraComponents ?? []) components.Add(c!.DeepClone());
        var o = new JsonObject { ["name"] = name, ["position"] = new JsonArray(x, y), ["components"] = components };
        // The children array is attached as it is, without a clone, so the caller must pass one
        // that has no parent yet.
        if (children is not null) o["children"] = children;
        return o;
    }

    public string Json()
    {
        var objects = new JsonArray();
        if (Controller)
        {
            var control = new JsonObject { ["type"] = _prefix + "Control" };
            // A field named in Missing is left out of the JSON altogether, rather than written as
            // null or as an empty name.
            void Assign(string field, string value) { if (!Missing.Contains(field)) control[field] = value; }
            Assign("silueta", "Silueta");
            Assign("numeros", "Numeros");
            Assign("confetti", "Confetti");
            Assign("selection", "Selection");
            Assign("bosque", "Bosque");
            Assign("paleta", "Paleta");
            Assign("OpcionesBtn", "OpcionesBtn");
            Assign("HomeBtn", "HomeBtn");
            Assign("yeiiClip", CheerClip);
            var components = new JsonArray { control };
            if (SoundPlayer) components.Add(new JsonObject { ["type"] = "SoundPlayer" });
            objects.Add(new JsonObject { ["name"] = "Control", ["components"] = components });
        }
        // These objects carry no components, so they have no collider to catch a tap; tests only
        // look at whether they are shown.
        foreach (var name in new[] { "Silueta", "Numeros", "Selection", "Bosque", "HomeBtn" })
            objects.Add(new JsonObject { ["name"] = name });
        var button = new JsonArray { new JsonObject { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(1, 1) } };
        // The button calls Opciones on the controller object by name, so it is given this action
        // only if that object is in the scene.
        if (Controller)
            button.Add(new JsonObject { ["type"] = "ButtonAction", ["target"] = "Control", ["component"] = _prefix + "Control", ["method"] = "Opciones" });
        // Placed at y -8, clear of the palette at y 6 and of the region rows, which start at y 3
        // and go down.
        objects.Add(new JsonObject { ["name"] = "OpcionesBtn", ["position"] = new JsonArray(0, -8), ["order"] = 50, ["components"] = button });
        if (AdManager) objects.Add(new JsonObject { ["name"] = "AdManager", ["components"] = new JsonArray { new JsonObject { ["type"] = "Admob" } } });

        var swatches = new JsonArray();
        // Slot i holds colour number i + 1. The seven swatches stand two units apart from x -6 to
        // x 6, and a radius of 0.5 keeps their circles from touching.
        for (int i = 0; i < SwatchTable.SlotCount; i++)
            swatches.Add(new JsonObject
            {
                ["name"] = SwatchTable.SwatchNames[i], ["position"] = new JsonArray(-6 + i * 2, 6),
                ["components"] = new JsonArray
                {
                    new JsonObject { ["type"] = "SpriteRenderer", ["color"] = SwatchHex[i] },
                    new JsonObject { ["type"] = "CircleCollider2D", ["radius"] = 0.5 },
                    new JsonObject { ["type"] = _prefix + "Paleta" },
                },
            });
        objects.Add(new JsonObject { ["name"] = "Paleta", ["active"] = PaletteActive, ["children"] = swatches });

        // Ten regions to a row, two units apart, with colliders one unit wide so that neighbours
        // never overlap. Index 12 is column 2 of row 1, which gives x -5 and y 1.
        for (int i = 0; i < Regions.Count; i++)
            objects.Add(Region(_prefix, Regions[i], -9 + (i % 10) * 2, 3 - (i / 10) * 2));
        // Cloning leaves the stored object without a parent, so Json can be called again on the
        // same scene.
        foreach (var o in _extra) objects.Add(o.DeepClone());

        // Confetti is written as a template and not among the objects, so the scene starts with no
        // copy of it.
        var scene = new JsonObject
        {
            ["objects"] = objects,
            ["templates"] = new JsonObject { ["Confetti"] = new JsonObject { ["name"] = "Confetti" } },
        };
        return scene.ToJsonString();
    }
}
