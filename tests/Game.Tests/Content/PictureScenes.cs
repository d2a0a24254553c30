using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Content;

/// <summary>
/// The scenes of the list that are pictures: their blueprint holds the controller XControl of a
/// family X of the catalogue. The list grows as pictures are drawn; this reads whatever it holds.
/// </summary>
public static class PictureScenes
{
    public static readonly string[] SwatchNames = ["Uno", "Dos", "Tres", "Cuatro", "Cinco", "Seis", "Siete"];

    /// <summary>Build index, scene name and family prefix of every picture scene.</summary>
    public static TheoryData<int, string, string> All()
    {
        var data = new TheoryData<int, string, string>();
        var content = ContentFolder.Content;
        for (int i = 0; i < content.Count; i++)
        {
            SceneBlueprint blueprint;
            // A scene that does not load is the loading test's failure, not a reason to hide the others.
            try { blueprint = content.Load(i); }
            catch (ContentException) { continue; }
            if (FamilyOf(blueprint) is { } family) data.Add(i, content.NameOf(i), family);
        }
        return data;
    }

    public static string? FamilyOf(SceneBlueprint blueprint)
    {
        var objects = new List<ObjectBlueprint>();
        foreach (var root in blueprint.Roots) root.PreOrder(objects);
        return objects.SelectMany(o => o.Components).Select(c => c.Type)
            .Where(IsPictureControl)
            .Select(t => t.Name[..^"Control".Length])
            .FirstOrDefault(PictureCatalogue.Prefixes.Contains);
    }

    private static bool IsPictureControl(Type type)
    {
        if (!type.Name.EndsWith("Control", StringComparison.Ordinal)) return false;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PictureControl<>)) return true;
        return false;
    }
}
