using System.Diagnostics;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// What one frame of the window loop did and what it took: the counters it is judged by read when it
/// <see cref="Begin"/>s, its times marked as it goes, one <see cref="FrameSample"/> when it <see cref="End"/>s
/// (the bench report's frames, and the verbose line of a scene load). Objects coming or going, a timer
/// firing, queued steps, a touch, a new texture or one asked for, or a banner or ad coming or going make a
/// frame an event, not a steady one.
/// </summary>
internal sealed class FrameProbe(Engine engine, ArtLibrary art, SpriteTextures textures, Func<long> overlayChanges)
{
    private int _loads, _objects, _timers, _rasterised, _uploads, _waiting;
    private long _queuedRan, _overlayChanges, _allocated;
    private long _stepped, _drawn, _ended;

    /// <summary>When the frame's work began (a <see cref="Stopwatch"/> timestamp).</summary>
    public long Started { get; private set; }

    /// <summary>The frame loaded a scene (known once the engine has stepped).</summary>
    public bool Loaded => engine.Scenes.LoadCount != _loads;

    public double StepMs => Ms(Started, _stepped);
    public double DrawMs => Ms(_stepped, _drawn);
    public double PresentMs => Ms(_drawn, _ended);

    /// <summary>Before the engine's step.</summary>
    public void Begin()
    {
        (_loads, _objects, _timers) = (engine.Scenes.LoadCount, engine.ObjectCount, engine.DelayedCalls.Pending);
        _queuedRan = engine.MainThread.Ran;
        (_rasterised, _uploads, _waiting) = (art.RasterisationCount, textures.Uploads, textures.Waiting);
        _overlayChanges = overlayChanges();
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        Started = Stopwatch.GetTimestamp();
    }

    /// <summary>The engine has stepped and the audio is fed.</summary>
    public void Stepped() => _stepped = Stopwatch.GetTimestamp();

    /// <summary>Everything is drawn, not presented yet.</summary>
    public void Drawn() => _drawn = Stopwatch.GetTimestamp();

    /// <summary>Presented (or the screen kept): the frame's own times end here.</summary>
    public void Presented()
    {
        _ended = Stopwatch.GetTimestamp();
        _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocated;
    }

    /// <summary>The frame as measured; <paramref name="touches"/> it was given, <paramref name="recorded"/> when its
    /// quads were recorded, <paramref name="startMs"/> when it started from the loop's start.</summary>
    public FrameSample End(long frame, int touches, bool recorded, double startMs)
    {
        bool happened = touches > 0 || engine.MainThread.Ran != _queuedRan || engine.ObjectCount != _objects || engine.DelayedCalls.Pending != _timers
            || textures.Uploads != _uploads || textures.Waiting != _waiting || overlayChanges() != _overlayChanges;
        return new FrameSample(frame, engine.Scenes.ActiveName, Loaded, happened, recorded,
            StepMs: StepMs, WorkMs: Ms(Started, _drawn), FrameMs: Ms(Started, _ended), AllocatedBytes: _allocated,
            Rasterisations: art.RasterisationCount - _rasterised, Uploads: textures.Uploads - _uploads, StartMs: startMs);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
