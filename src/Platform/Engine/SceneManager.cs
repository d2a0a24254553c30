namespace Tapaleta.Platform;

/// <summary>
/// Loads scenes by build index or name. A load replaces the whole current scene at the start of the
/// next frame; what follows the request in the same step still runs, in the old scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly ISceneSource _source;

    internal SceneManager(Engine engine, ISceneSource source)
    {
        _engine = engine;
        _source = source;
    }

    public int Count => _source.Count;
    public int ActiveBuildIndex { get; private set; } = -1;
    public string ActiveName { get; private set; } = "";
    public int LoadCount { get; private set; }
    internal int? PendingLoad { get; private set; }

    public string NameOf(int buildIndex) => _source.NameOf(buildIndex);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _source.Count; i++)
            if (_source.NameOf(i) == name) return i;
        return -1;
    }

    /// <summary>Replaces the current scene by the scene at <paramref name="buildIndex"/>, from the next frame on.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _source.Count)
        {
            _engine.Log.Warning($"no scene with build index {buildIndex}; staying in '{ActiveName}'");
            return;
        }
        PendingLoad = buildIndex;
    }

    /// <summary>Replaces the current scene by the scene named <paramref name="name"/>, from the next frame on.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Warning($"no scene named '{name}'; staying in '{ActiveName}'");
            return;
        }
        PendingLoad = index;
    }

    internal SceneBlueprint TakePending()
    {
        int index = PendingLoad ?? throw new InvalidOperationException("no load pending");
        PendingLoad = null;
        ActiveBuildIndex = index;
        ActiveName = _source.NameOf(index);
        LoadCount++;
        return _source.Load(index);
    }
}
