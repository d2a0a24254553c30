using Tapaleta.Game.Saved;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Gallery;

/// <summary>The real game, headless, from the intro (which brings the music and the ad manager) to a scene of the list, with a saved game.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(SavedGame? saved = null)
    {
        Saved = saved ?? SavedGame.InMemory();
        Engine = new Engine(ContentFolder.Content, new RecordingAudioOutput());
        Sdk = new AdSdk(Engine, new() { LoadLatency = 0, InitDelay = 0 });
        Engine.Services.Set(Sdk);
        Engine.Services.Set(Saved);
        Host = new HeadlessHost(Engine);
        Engine.Start(0);
        Host.Step();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public AdSdk Sdk { get; }
    public SavedGame Saved { get; }

    public static int IndexOf(string scene) =>
        Enumerable.Range(0, ContentFolder.Content.Count).First(i => ContentFolder.Content.NameOf(i) == scene);

    public void Open(string scene)
    {
        Engine.Scenes.Load(IndexOf(scene));
        Host.Step(2);
    }

    public void Dispose() => Engine.Shutdown();
}
