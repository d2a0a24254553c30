using System.Collections.Concurrent;
using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>
/// Makes components of one class through its constructor without arguments, found once per class
/// (public or not, as the scene loader has always accepted). A class without one (the registry takes
/// none from an assembly, only one registered by hand) fails when a load asks for a component.
/// </summary>
internal sealed class ComponentMaker
{
    // Blueprints are built on the start-up check's threads too.
    private static readonly ConcurrentDictionary<Type, ComponentMaker> Makers = new();

    private readonly Type _type;
    private readonly ConstructorInfo? _constructor;

    private ComponentMaker(Type type)
    {
        _type = type;
        _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public static ComponentMaker For(Type type) => Makers.GetOrAdd(type, static t => new ComponentMaker(t));

    public Component New() => _constructor is not null
        ? (Component)_constructor.Invoke(null)
        : throw new MissingMethodException($"{_type.Name} has no constructor without arguments");
}
