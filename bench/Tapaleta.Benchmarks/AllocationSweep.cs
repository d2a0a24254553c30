using Tapaleta.Platform;

namespace Tapaleta.Benchmarks;

/// <summary>
/// `alloc`: every scene of the list, headless, a few hundred frames each, and the managed bytes the
/// engine and game allocate per frame (the window adds its own drawing; --bench-report measures
/// that). A frame in which objects are created or destroyed, a timed call fires or the ad SDK's
/// callbacks arrive is an event, not a steady frame; a scene
/// that moves on by itself (the intro) is measured until it does. Exits 1 if any steady frame allocated.
/// </summary>
internal static class AllocationSweep
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    public static int Run()
    {
        using var game = new RealContent();
        var engine = game.Engine;
        int failures = 0;
        Console.WriteLine($"{"scene",-12} {"steady",6} {"bytes/steady frame",19} {"allocating",10} {"events",6} {"bytes/event",11}");
        for (int i = 0; i < engine.Scenes.Count; i++)
        {
            engine.Scenes.Load(i);
            game.Host.Step(WarmUpFrames);
            long steadyBytes = 0, eventBytes = 0;
            int steady = 0, allocating = 0, events = 0;
            for (int f = 0; f < MeasuredFrames && engine.Scenes.ActiveBuildIndex == i; f++)
            {
                int loads = engine.Scenes.LoadCount, objects = engine.ObjectCount;
                bool queued = engine.MainThread.Pending > 0;
                int timers = engine.DelayedCalls.Pending;
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (engine.Scenes.LoadCount != loads) break;
                if (engine.ObjectCount != objects || queued || engine.DelayedCalls.Pending != timers) { events++; eventBytes += bytes; continue; }
                steady++;
                steadyBytes += bytes;
                if (bytes > 0) allocating++;
            }
            if (allocating > 0) failures++;
            Console.WriteLine($"{engine.Scenes.NameOf(i),-12} {steady,6} {Per(steadyBytes, steady),19:0.0} {allocating,10} {events,6} {Per(eventBytes, events),11:0.0}");
        }
        return failures == 0 ? 0 : 1;
    }

    private static double Per(long bytes, int frames) => frames == 0 ? 0 : bytes / (double)frames;
}
