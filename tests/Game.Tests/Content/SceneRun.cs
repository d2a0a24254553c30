using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Content;

/// <summary>
/// One real scene running alone in a headless engine, after its first frame, with the log kept.
/// Disposing shuts the engine down so the game's class-level singletons do not outlive it live.
/// </summary>
public sealed class SceneRun : IDisposable
{
    public SceneRun(int buildIndex)
    {
        var log = new EngineLog();
        log.AddSink(Log);
        Engine = new Engine(ContentFolder.Content, new RecordingAudioOutput(), log);
        Engine.Services.Set(new AdSdk(Engine, new() { LoadLatency = 0, InitDelay = 0 }));
        var host = new HeadlessHost(Engine);
        Engine.Start(buildIndex);
        host.Step();
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Every live object, hidden ones included.</summary>
    public IEnumerable<GameObject> Objects => Engine.DrawOrder.ToArray();

    public GameObject Object(string path) => Engine.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    public void Dispose() => Engine.Shutdown();
}
