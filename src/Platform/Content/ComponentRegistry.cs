using System.Reflection;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Component classes that scene files may name, by their short class name, and the checks a built
/// scene must pass (rules between components that no single field can state).
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly List<Action<string, SceneBlueprint>> _sceneChecks = new();

    /// <summary>Adds a check run on every scene once it is built: it throws a <see cref="ContentException"/> for a broken scene.</summary>
    /// <param name="check">Gets the scene file as error lines name it, and the scene.</param>
    public void AddSceneCheck(Action<string, SceneBlueprint> check) => _sceneChecks.Add(check);

    internal void CheckScene(string file, SceneBlueprint scene)
    {
        foreach (var check in _sceneChecks) check(file, scene);
    }

    public ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.Name} is not a concrete component", nameof(type));
        if (_types.TryGetValue(type.Name, out var other) && other != type)
            throw new ArgumentException($"two component classes are named {type.Name}: {other.FullName} and {type.FullName}");
        _types[type.Name] = type;
    }

    /// <summary>Registers every concrete component class of an assembly that can be created without arguments.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            if (t.IsNested && !t.IsNestedPublic) continue;
            Register(t);
        }
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public IEnumerable<string> Names => _types.Keys;
}
