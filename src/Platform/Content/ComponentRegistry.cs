using System.Reflection;

namespace Tapaleta.Platform.Content;

/// <summary>Component classes that scene files may name, by their short class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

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
