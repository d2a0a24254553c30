using System.Reflection;
using Tapaleta.Platform.Content;

namespace Tapaleta.Platform;

/// <summary>
/// A throw-away content folder written from strings: a scene list and scene files (and any other
/// files), loaded into an engine with a headless host. For tests and tools.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    private FixtureContent(string root, GameContent content, Engine engine, MemoryLogSink log)
    {
        Root = root; Content = content; Engine = engine; Log = log;
        Host = new HeadlessHost(engine);
    }

    public string Root { get; }
    public GameContent Content { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Engine.Audio;
    public Ads.AdSdk Ads => Engine.Services.Get<Ads.AdSdk>();

    /// <param name="scenes">Scene names in build order with their JSON; each is written to "scenes/NAME.json".</param>
    /// <param name="files">Other files by content-relative path (SVG art, templates), written as given.</param>
    /// <param name="assemblies">Assemblies whose components the scenes may name, besides the engine's.</param>
    public static FixtureContent Create(IEnumerable<(string Name, string Json)> scenes,
        IEnumerable<(string Path, string Text)>? files = null, params Assembly[] assemblies)
        => Create(scenes, files, null, assemblies);

    /// <param name="adOptions">How the ad stand-in behaves; by default it fills at once.</param>
    public static FixtureContent Create(IEnumerable<(string Name, string Json)> scenes,
        IEnumerable<(string Path, string Text)>? files, Ads.AdSdkOptions? adOptions, params Assembly[] assemblies)
    {
        var root = Path.Combine(Path.GetTempPath(), "tapaleta-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        var list = new List<string>();
        foreach (var (name, json) in scenes)
        {
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
            list.Add($"{{\"name\": \"{name}\", \"file\": \"scenes/{name}.json\"}}");
        }
        File.WriteAllText(Path.Combine(root, GameContent.SceneListFile), "{\"scenes\": [" + string.Join(",", list) + "]}");
        foreach (var (path, text) in files ?? [])
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var registry = new ComponentRegistry();
        foreach (var a in assemblies) registry.RegisterAssembly(a);
        var content = new GameContent(root, registry, displayRoot: "content");
        var log = new MemoryLogSink();
        var engineLog = new EngineLog();
        engineLog.AddSink(log);
        var engine = new Engine(content, new RecordingAudioOutput(), engineLog);
        engine.Services.Set(new Ads.AdSdk(engine, adOptions ?? new Ads.AdSdkOptions { LoadLatency = 0, InitDelay = 0 }));
        return new FixtureContent(root, content, engine, log);
    }

    /// <summary>
    /// A silent sound for fixtures that name one (every sound is checked at load): a WAV of 16 8-bit
    /// mono samples at 8000 Hz, every byte below 0x80 so that it can be given as a fixture file's text.
    /// </summary>
    public static readonly string SilentWav = "RIFF4\0\0\0WAVEfmt \u0010\0\0\0\u0001\0\u0001\0@\u001f\0\0@\u001f\0\0\u0001\0\b\0data\u0010\0\0\0"
        + new string('\u007f', 16);

    /// <summary>Starts at <paramref name="buildIndex"/> and runs one frame, so the scene's first frame has run.</summary>
    public FixtureContent Start(int buildIndex = 0)
    {
        Engine.Start(buildIndex);
        Host.Step();
        return this;
    }

    public void Dispose()
    {
        // Class-level singletons of the game outlive an engine: destroy everything so the next
        // fixture's objects do not meet live leftovers of this one.
        Engine.Shutdown();
        Content.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
