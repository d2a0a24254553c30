using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>
/// An on-screen button: when tapped, calls a public method without arguments (an action such as
/// "Siguiente") on a component of a referenced object. The scene loader checks the binding.
/// </summary>
public sealed class ButtonAction : Behaviour
{
    [SceneField] private GameObject? target;
    [SceneField] private string component = "";
    [SceneField] private string method = "";

    private MethodInfo? _method;

    public GameObject? Target => target;
    public string ComponentName => component;
    public string MethodName => method;

    protected internal override void OnTap() => Call(target!, component, method, ref _method);

    /// <summary>Calls the action <paramref name="method"/> on <paramref name="target"/>'s live component named
    /// <paramref name="component"/>; the method found is kept in <paramref name="found"/> for the next call.</summary>
    internal static void Call(GameObject target, string component, string method, ref MethodInfo? found)
    {
        var receiver = target.Components.FirstOrDefault(c => c.GetType().Name == component && !c.IsDestroyed)
            ?? throw new InvalidOperationException($"'{target.Path}' has no component {component}");
        found ??= FindAction(receiver.GetType(), method)
            ?? throw new MissingMethodException($"{component} has no action {method}");
        found.Invoke(receiver, null);
    }

    /// <summary>A public instance method without arguments or result.</summary>
    public static MethodInfo? FindAction(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.ReturnType == typeof(void) ? m : null;
    }
}
