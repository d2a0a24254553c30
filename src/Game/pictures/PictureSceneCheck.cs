using Tapaleta.Game.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Pictures;

/// <summary>
/// A picture scene holds one family's classes only, and exactly the regions the catalogue gives that
/// family. A region of another family (a JirafaColoreado in Estrella) would answer to another
/// controller's flags and the picture could never be finished; a region the catalogue does not know
/// (an extra Parte9) has no colour to be right with. Both are refused when the content is checked.
/// </summary>
public static class PictureSceneCheck
{
    private enum Role { Controller, Region, Swatch }

    /// <summary>Throws a <see cref="ContentException"/> naming the scene file and the object at fault.</summary>
    public static void Check(string file, SceneBlueprint scene)
    {
        var parts = new List<(string Path, string Name, Type Type, Role Role, Type Family)>();
        foreach (var root in scene.Roots) Collect(root, root.Name, parts);
        if (parts.Count == 0) return; // not a picture scene

        var controllers = parts.Where(p => p.Role == Role.Controller).ToList();
        if (controllers.Count != 1)
            throw new ContentException(controllers.Count == 0
                ? $"{file}: {parts[0].Path}: {parts[0].Type.Name} is a picture's part, but the scene has no picture controller (XControl)"
                : $"{file}: {controllers[1].Path}: a second picture controller ({controllers[1].Type.Name}); a picture scene has one");
        var family = controllers[0].Family;
        foreach (var p in parts.Where(p => p.Family != family))
            throw new ContentException($"{file}: {p.Path}: {p.Type.Name} belongs to the {p.Family.Name} picture, but this scene is {family.Name}'s (controller {controllers[0].Type.Name} at {controllers[0].Path})");

        var definition = PictureCatalogue.Get(family.Name);
        var regions = parts.Where(p => p.Role == Role.Region).ToList();
        foreach (var r in regions)
            if (!definition.TryFind(r.Name, out _))
                throw new ContentException($"{file}: {r.Path}: {family.Name} has the regions Parte1 to Parte{definition.RegionCount} in the picture catalogue, not '{r.Name}'");
        foreach (var twice in regions.GroupBy(r => r.Name).Where(g => g.Count() > 1))
            throw new ContentException($"{file}: {twice.Skip(1).First().Path}: a second {twice.Key} of {family.Name}");
        for (int k = 1; k <= definition.RegionCount; k++)
        {
            var name = PictureDefinition.RegionName(k);
            if (!regions.Any(r => r.Name == name))
                throw new ContentException($"{file}: no region {name} (an object named {name} with {family.Name}Coloreado): the picture catalogue gives {family.Name} {definition.RegionCount} regions");
        }
    }

    private static void Collect(ObjectBlueprint o, string path, List<(string, string, Type, Role, Type)> into)
    {
        foreach (var c in o.Components)
            if (FamilyOf(c.Type) is { } found) into.Add((path, o.Name, c.Type, found.Role, found.Family));
        foreach (var child in o.Children) Collect(child, path + "/" + child.Name, into);
    }

    private static (Role Role, Type Family)? FamilyOf(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType) continue;
            var open = t.GetGenericTypeDefinition();
            var family = t.GetGenericArguments()[0];
            if (open == typeof(PictureControl<>)) return (Role.Controller, family);
            if (open == typeof(PictureRegion<>)) return (Role.Region, family);
            if (open == typeof(PictureSwatch<>)) return (Role.Swatch, family);
        }
        return null;
    }
}
