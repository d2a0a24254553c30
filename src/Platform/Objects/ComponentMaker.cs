using System.Collections.Concurrent;
using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>
/// Makes components of one class through its constructor without arguments, found once per class
/// (public or not, as the scene loader has always accepted). A class without one fails when a load
/// asks for a component, with the runtime's own message, as it did before.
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

    public Component New() => (Component)(_constructor is not null
        ? _constructor.Invoke(null)
        : Activator.CreateInstance(_type, nonPublic: true)!);
}
