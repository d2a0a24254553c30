namespace Tapaleta.Platform;

/// <summary>
/// Services a host gives the game's components (the ad SDK, for instance), one per type.
/// Set up by the host before the first frame; components read them through <see cref="Engine.Services"/>.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} service is set up");

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
