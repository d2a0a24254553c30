using Tapaleta.Game.Tests.Content;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Performance;

/// <summary>
/// Every scene of the real content, headless: a steady frame allocates nothing, so no garbage
/// collection ever pauses a child's picture. A frame in which something happens (objects created or
/// destroyed, a timed call firing, the ad stand-in's callbacks arriving) is an event and not counted;
/// a scene that moves on by itself (the intro) is measured until it does. The draw and collider orders
/// are read every frame, as the window does when it draws.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const int WarmUp = 60, Frames = 200, AtLeastSteady = 150;

    public static TheoryData<int, string> Scenes() => ContentFolder.Scenes();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_allocates_nothing(int buildIndex, string name)
    {
        var engine = new Engine(ContentFolder.Content, new RecordingAudioOutput()) { TapRouter = new ForgivingTapRouter() };
        engine.Services.Set(new AdSdk(engine, new AdSdkOptions { LoadLatency = 0, InitDelay = 0 }));
        var host = new HeadlessHost(engine);
        try
        {
            engine.Start(buildIndex);
            for (int i = 0; i < WarmUp; i++) Frame(engine, host);
            long bytes = 0;
            int steady = 0;
            for (int i = 0; i < Frames && engine.Scenes.ActiveBuildIndex == buildIndex; i++)
            {
                int objects = engine.ObjectCount, timers = engine.DelayedCalls.Pending, loads = engine.Scenes.LoadCount;
                long ran = engine.MainThread.Ran; // a worker may queue a step after any look before the frame: what the frame ran counts
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(engine, host);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (engine.MainThread.Ran != ran || engine.ObjectCount != objects || engine.DelayedCalls.Pending != timers || engine.Scenes.LoadCount != loads) continue;
                bytes += allocated;
                steady++;
            }
            Assert.True(steady >= AtLeastSteady, $"{name}: only {steady} steady frames to measure");
            Assert.True(bytes == 0, $"{name}: {bytes} bytes allocated over {steady} steady frames");
        }
        finally { engine.Shutdown(); }
    }

    private static int _visible;

    private static void Frame(Engine engine, HeadlessHost host)
    {
        host.Step();
        int visible = 0;
        foreach (var o in engine.DrawOrder) if (o.ActiveInHierarchy) visible++;
        foreach (var o in engine.ColliderOrder) if (o.IsLive) visible++;
        _visible = visible;
    }
}
