namespace Tapaleta.Platform;

/// <summary>
/// A set of blueprints laid out once for making their objects, as often as the set is loaded: every
/// object in pre-order (the numbering of <see cref="ObjectLink"/>) with the place of its parent, and the
/// number of components. A load then walks arrays instead of building lists and lookups of its own.
/// </summary>
internal sealed class CreationPlan
{
    private CreationPlan(ObjectBlueprint[] objects, int[] parents, int components)
    {
        Objects = objects;
        Parents = parents;
        ComponentCount = components;
    }

    /// <summary>Every object of the set, roots and their subtrees, in pre-order.</summary>
    public ObjectBlueprint[] Objects { get; }

    /// <summary>The place in <see cref="Objects"/> of each object's parent; -1 for a root of the set.</summary>
    public int[] Parents { get; }

    public int ComponentCount { get; }

    public static CreationPlan Of(IReadOnlyList<ObjectBlueprint> roots)
    {
        var objects = new List<ObjectBlueprint>();
        var parents = new List<int>();
        foreach (var r in roots) Walk(r, -1);
        int components = 0;
        foreach (var o in objects) components += o.Components.Count;
        return new CreationPlan(objects.ToArray(), parents.ToArray(), components);

        void Walk(ObjectBlueprint o, int parent)
        {
            int at = objects.Count;
            objects.Add(o);
            parents.Add(parent);
            foreach (var c in o.Children) Walk(c, at);
        }
    }
}
