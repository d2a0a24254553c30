using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;
using Tapaleta.Platform.Content;

namespace Tapaleta.Benchmarks;

/// <summary>The game's own content folder and an engine over it with a headless host, as the window runs it.</summary>
internal sealed class RealContent : IDisposable
{
    public RealContent()
    {
        Content = new GameContent(Locate(), GameComponents.CreateRegistry(), "content");
        Log = new EngineLog();
        Engine = new Engine(Content, new RecordingAudioOutput(), Log) { TapRouter = new ForgivingTapRouter() };
        // Ads fill at once and the SDK starts at once: a steady frame includes a loaded banner.
        Engine.Services.Set(new AdSdk(Engine, new AdSdkOptions { LoadLatency = 0, InitDelay = 0 }));
        Host = new HeadlessHost(Engine);
    }

    public GameContent Content { get; }
    public EngineLog Log { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>Loads a scene by name and runs its first frame.</summary>
    public void Show(string scene)
    {
        Engine.Scenes.Load(scene);
        Host.Step();
    }

    public static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var root = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(root, GameContent.SceneListFile))) return root;
            }
        }
        throw new DirectoryNotFoundException($"no content/{GameContent.SceneListFile} above {AppContext.BaseDirectory}");
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Content.Dispose();
    }
}
