using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>A reference to another object of the same blueprint set, by its pre-order index.</summary>
public sealed record ObjectLink(int Index, string Path);

/// <summary>One field of a component with the value the content gives it (an <see cref="ObjectLink"/> for objects).</summary>
public readonly record struct FieldAssignment(FieldInfo Field, object? Value);

public sealed class ComponentBlueprint(Type type, IReadOnlyList<FieldAssignment> fields)
{
    // Looked up when the blueprint is built (the start-up check builds every scene), not at each load:
    // finding a constructor by reflection on every load costs more than the component it makes.
    private readonly ComponentMaker _maker = ComponentMaker.For(type);

    public Type Type { get; } = type;
    public IReadOnlyList<FieldAssignment> Fields { get; } = fields;

    /// <summary>A new component of this class, its fields as its constructor leaves them.</summary>
    internal Component New() => _maker.New();
}

/// <summary>Everything needed to create one scene object and its subtree, checked at load.</summary>
public sealed class ObjectBlueprint
{
    public required string Name { get; init; }
    public bool Active { get; init; } = true;
    public Vec3 Position { get; init; }
    public Vec2 Scale { get; init; } = new(1f, 1f);
    public float Rotation { get; init; }
    public int? Order { get; init; }
    public List<ObjectBlueprint> Children { get; } = new();
    public List<ComponentBlueprint> Components { get; } = new();

    /// <summary>This object and its descendants in pre-order: the numbering of <see cref="ObjectLink"/>.</summary>
    public void PreOrder(List<ObjectBlueprint> into)
    {
        into.Add(this);
        foreach (var c in Children) c.PreOrder(into);
    }
}

/// <summary>A template object that code can copy into the scene (confetti, for instance).</summary>
public sealed class ObjectTemplate(string name, ObjectBlueprint root)
{
    public string Name { get; } = name;
    public ObjectBlueprint Root { get; } = root;

    /// <summary>Laid out when the template is built, for every copy.</summary>
    internal CreationPlan Plan { get; } = CreationPlan.Of([root]);
    public override string ToString() => Name;
}

/// <summary>A whole scene, ready to be created as many times as it is loaded.</summary>
public sealed class SceneBlueprint(string name, IReadOnlyList<ObjectBlueprint> roots)
{
    public string Name { get; } = name;
    public IReadOnlyList<ObjectBlueprint> Roots { get; } = roots;

    /// <summary>Laid out when the scene is built (the start-up check builds every scene), for every load.</summary>
    internal CreationPlan Plan { get; } = CreationPlan.Of(roots);
}

/// <summary>The scene list: names in build order and the blueprint of each.</summary>
public interface ISceneSource
{
    int Count { get; }
    string NameOf(int buildIndex);
    SceneBlueprint Load(int buildIndex);
}
