namespace Tapaleta.Platform.Content;

/// <summary>
/// The content folder: the scene list ("scenes/scenes.json"), scene files and art. Blueprints are
/// built once per scene and reused, so loading a scene again parses and rasterises nothing.
/// </summary>
public sealed class GameContent : ISceneSource, IDisposable
{
    public const string SceneListFile = "scenes/scenes.json";

    private readonly SceneReader _reader;
    private readonly BlueprintBuilder _builder;
    private readonly List<(string Name, string File)> _scenes = new();
    private readonly Dictionary<int, SceneBlueprint> _blueprints = new();

    /// <param name="root">The content folder.</param>
    /// <param name="displayRoot">How error lines name the folder (default: as given).</param>
    public GameContent(string root, ComponentRegistry registry, string? displayRoot = null)
    {
        Root = root;
        Registry = registry;
        Art = new ArtLibrary(root);
        _reader = new SceneReader(root, displayRoot ?? root);
        _builder = new BlueprintBuilder(registry, Art, root, _reader.Display);
        if (!Directory.Exists(root)) throw new ContentException($"{_reader.Display("")}: content folder not found");
        var list = _reader.ReadJson(SceneListFile, ContentJson.Default.SceneListDto,
            _reader.ReadText(SceneListFile, ContentLimits.SceneListBytes, "a scene list"));
        if (list.Scenes is not { Count: > 0 }) throw ContentException.At(_reader.Display(SceneListFile), "$.scenes", "the scene list is empty");
        // Every scene of the list is read and checked at start-up: a list of thousands would keep the window black for minutes.
        if (list.Scenes.Count > ContentLimits.SceneListEntries)
            throw ContentException.At(_reader.Display(SceneListFile), "$.scenes",
                $"{list.Scenes.Count} scenes, more than the {ContentLimits.SceneListEntries} a scene list may name");
        for (int i = 0; i < list.Scenes.Count; i++)
        {
            var e = list.Scenes[i];
            if (string.IsNullOrEmpty(e.Name) || string.IsNullOrEmpty(e.File))
                throw ContentException.At(_reader.Display(SceneListFile), $"$.scenes[{i}]", "each scene needs a name and a file");
            if (!ContentFiles.IsInside(e.File))
                throw ContentException.At(_reader.Display(SceneListFile), $"$.scenes[{i}].file", $"'{e.File}' must be a path inside the content folder");
            if (_scenes.Any(s => s.Name == e.Name))
                throw ContentException.At(_reader.Display(SceneListFile), $"$.scenes[{i}].name", $"two scenes are named '{e.Name}'");
            _scenes.Add((e.Name, e.File));
        }
    }

    /// <summary>
    /// The content folder above any of <paramref name="starts"/> (the program's folder, the working
    /// folder): the nearest "content" holding a scene list. Null when there is none.
    /// </summary>
    public static string? FindFolder(params string[] starts)
    {
        foreach (var start in starts)
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, SceneListFile))) return candidate;
            }
        return null;
    }

    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public ArtLibrary Art { get; }

    public int Count => _scenes.Count;
    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;
    public string FileOf(int buildIndex) => _scenes[buildIndex].File;

    public SceneBlueprint Load(int buildIndex)
    {
        lock (_blueprints)
            if (_blueprints.TryGetValue(buildIndex, out var cached)) return cached;
        // Built outside the lock so that LoadAll can build several scenes at once; the first kept wins.
        var (name, file) = _scenes[buildIndex];
        SceneBlueprint built;
        try
        {
            built = _builder.Build(name, _reader.Read(file));
            Registry.CheckScene(_reader.Display(file), built);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A fault of the reading code itself on some file: still one line naming the scene (the details under --verbose).
            throw new ContentException($"{_reader.Display(file)}: cannot be read ({e.GetType().Name}: {e.Message.TrimEnd('.')})", e);
        }
        lock (_blueprints)
        {
            if (_blueprints.TryGetValue(buildIndex, out var first)) return first;
            _blueprints[buildIndex] = built;
            return built;
        }
    }

    /// <summary>
    /// Reads and checks every scene of the list, so broken content stops the game at start-up. The
    /// scenes are built in parallel (start-up waits for this), and a fault is reported as a check in
    /// list order would report it: the first broken scene of the list.
    /// </summary>
    public void LoadAll()
    {
        var faults = new Exception?[Count];
        Parallel.For(0, Count, i =>
        {
            try { Load(i); }
            catch (Exception e) { faults[i] = e; }
        });
        foreach (var fault in faults)
            if (fault is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
    }

    /// <summary>Reads one scene file that is not in the list (tests and tools).</summary>
    public SceneBlueprint LoadFile(string file)
    {
        var built = _builder.Build(file, _reader.Read(file));
        Registry.CheckScene(_reader.Display(file), built);
        return built;
    }

    public void Dispose() => Art.Dispose();
}
