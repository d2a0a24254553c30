using System.Text.Json;

namespace Tapaleta.Desktop;

/// <summary>One frame as the window loop measured it.</summary>
/// <param name="Holding">The frame showed the last scene shown again: the scene loaded was still being prepared.</param>
/// <param name="StartMs">When the frame started, in milliseconds from the loop's start.</param>
internal readonly record struct FrameSample(
    long Frame, string Scene, bool Loaded, bool Event, bool Recorded, double StepMs, double WorkMs, double FrameMs,
    long AllocatedBytes, int Rasterisations, int Uploads, bool Holding = false, double StartMs = 0);

/// <summary>
/// Frame times, allocations, scene loads and start-up times of a run, for --bench-report. A frame
/// in which a scene took effect is a load; the frames right after one, or after the frame that
/// showed a scene prepared behind the last one (first-frame steps, texture uploads, code running for
/// the first time), are not steady and count for neither. A frame in which
/// something happened (objects came or went, a timer fired, a touch, a new texture) is an event:
/// counted apart, with its own allocations.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames after a load that do not count as steady.</summary>
    public const int SettleFrames = 30;

    // Bounded, and grown as frames come (outside the measured part of a frame): the lists are not
    // megabytes of the memory a run's report measures before any frame needs them.
    private const int MaxSteady = 1 << 16, MaxLoads = 256, MaxEvents = 1 << 14;
    private readonly List<FrameSample> _steady = new(1024);
    // Each load: its frame, then the frames that held the last scene while it was prepared, up to the one that
    // showed it (a few dozen; past the bound a change is reported as far as it was followed).
    private readonly List<List<FrameSample>> _loads = new(MaxLoads);
    private const int MaxFramesPerLoad = 4096;
    private readonly List<FrameSample> _events = new(256);
    private long _lastLoadFrame, _lastFrame, _cpuMarkFrame;
    private TimeSpan _cpuMark;
    private long _wallMark;

    /// <summary>Where the time to the first frame went, in milliseconds from the process start.</summary>
    public StartupTimes? Startup { get; set; }

    /// <summary>The textured quads of the last frame drawn (what a bare program must draw to compare).</summary>
    public IReadOnlyList<QuadRecord>? Quads { get; set; }

    /// <summary>Frames that were copied from the still frame instead of drawn.</summary>
    public long StillFrames { get; set; }

    /// <summary>Times the still layers were composed again.</summary>
    public long Compositions { get; set; }

    public void Add(in FrameSample s)
    {
        _lastFrame = s.Frame;
        if (s.Frame - _lastLoadFrame == SettleFrames) MarkCpu(s.Frame);
        if (s.Loaded)
        {
            _lastLoadFrame = s.Frame;
            if (_loads.Count < MaxLoads) _loads.Add([s]);
            return;
        }
        if (_loads.Count > 0 && _loads[^1] is var change && change[^1].Holding && change.Count < MaxFramesPerLoad)
        {
            change.Add(s);
            // The scene settles from when it is on the screen: its first frames there are not steady ones either.
            if (!s.Holding) _lastLoadFrame = s.Frame;
        }
        // A frame that held the last scene shows neither scene's steady state.
        if (s.Holding) return;
        // The frame that writes down its quads for the report is not a steady one either.
        if (s.Frame - _lastLoadFrame <= SettleFrames || s.Recorded) return;
        if (s.Event)
        {
            if (_events.Count < MaxEvents) _events.Add(s);
            return;
        }
        if (_steady.Count < MaxSteady) _steady.Add(s);
    }

    private static double[] Frame(in FrameSample s) => [Math.Round(s.FrameMs, 3), Math.Round(s.WorkMs, 3), Math.Round(s.StepMs, 3), s.Holding ? 1 : 0];

    /// <summary>Process CPU time from here on (every thread: the GL driver's too), for the last scene's CPU per frame.</summary>
    private void MarkCpu(long frame)
    {
        _cpuMarkFrame = frame;
        _cpuMark = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        _wallMark = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void Write(string file, int rasterisations)
    {
        long frames = _lastFrame - _cpuMarkFrame;
        double cpuMsPerFrame = frames <= 0 ? 0 : (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _cpuMark).TotalMilliseconds / frames;
        double wallMsPerFrame = frames <= 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(_wallMark).TotalMilliseconds / frames;
        var report = new Dictionary<string, object>(Summary(_steady))
        {
            // The whole run's, loads included; each summary's own counts only its steady frames.
            ["rasterisations"] = rasterisations,
            // The last scene shown, from its settling on to the end of the run.
            ["cpuMsPerFrame"] = cpuMsPerFrame,
            ["stillFrames"] = StillFrames,
            ["compositions"] = Compositions,
            ["wallMsPerFrame"] = wallMsPerFrame,
            ["peakRssMb"] = PeakMemory.ResidentMb(),
            ["managedHeapMb"] = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0,
            ["scenes"] = _steady.GroupBy(s => s.Scene).Select(g => new Dictionary<string, object>(Summary(g.ToList())) { ["scene"] = g.Key }).ToArray(),
            ["events"] = new Dictionary<string, object>(Summary(_events)),
            ["loads"] = _loads.Select(Load).ToArray(),
        };
        if (Startup is { } st) report["startup"] = st;
        if (Quads is { } q) report["quads"] = q;
        File.WriteAllText(file, JsonSerializer.Serialize(report, ReportJson.Default.DictionaryStringObject));
    }

    /// <summary>A load, and until the new scene was on the screen (the load frame may hold the last one while it is
    /// prepared): the worst frame after the load frame (0 when the load frame showed it), the time and frames from the
    /// start of the load frame to the end of the one that showed it, and what was rasterised and uploaded meanwhile.</summary>
    private Dictionary<string, object> Load(List<FrameSample> frames)
    {
        var s = frames[0];
        var last = frames[^1];
        // A scene is a replay when it has been loaded before in this run.
        bool again = _loads.TakeWhile(l => l[0].Frame < s.Frame).Any(l => l[0].Scene == s.Scene);
        return new()
        {
            ["scene"] = s.Scene, ["frame"] = s.Frame, ["replay"] = again,
            ["stepMs"] = s.StepMs, ["workMs"] = s.WorkMs, ["frameMs"] = s.FrameMs,
            ["rasterisations"] = s.Rasterisations, ["uploads"] = s.Uploads,
            ["preparingWorstMs"] = frames.Skip(1).Select(f => f.FrameMs).DefaultIfEmpty(0).Max(),
            ["shownAfterMs"] = last.StartMs + last.FrameMs - s.StartMs, ["shownAfterFrames"] = last.Frame - s.Frame,
            ["shown"] = !last.Holding, ["rasterisationsUntilShown"] = frames.Sum(f => f.Rasterisations), ["uploadsUntilShown"] = frames.Sum(f => f.Uploads),
            // [frame ms, work before the swap ms, engine step ms, 1 when it held the last scene]: the load frame, then each frame to the one that showed it.
            ["frames"] = frames.Select(f => Frame(f)).ToArray(),
        };
    }

    private static Dictionary<string, object> Summary(List<FrameSample> frames)
    {
        double P(Func<FrameSample, double> of, double q)
        {
            if (frames.Count == 0) return 0;
            var sorted = frames.Select(of).Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }
        double median = P(f => f.FrameMs, 0.5);
        return new()
        {
            ["frames"] = frames.Count,
            ["medianMs"] = median,
            ["p95Ms"] = P(f => f.FrameMs, 0.95),
            // The tail a scene change's frames are held against: steady frames slowed down to twice the median by the machine.
            ["framesOverTwiceMedian"] = frames.Count(f => f.FrameMs > 2 * median),
            ["medianWorkMs"] = P(f => f.WorkMs, 0.5),
            ["medianStepMs"] = P(f => f.StepMs, 0.5),
            ["allocatedBytesPerFrame"] = frames.Count == 0 ? 0 : frames.Average(f => (double)f.AllocatedBytes),
            ["framesThatAllocated"] = frames.Count(f => f.AllocatedBytes > 0),
            ["rasterisations"] = frames.Sum(f => f.Rasterisations),
            ["uploads"] = frames.Sum(f => f.Uploads),
        };
    }
}

/// <summary>Milliseconds from the process start to each start-up milestone.</summary>
internal sealed record StartupTimes(double MainMs, double ContentMs, double WindowMs, double FirstFrameMs, long FirstFrameUnixMs, IReadOnlyDictionary<string, double> Steps);

/// <summary>One textured quad: where it went on screen, the texture's size and the blend mode.</summary>
internal readonly record struct QuadRecord(float X, float Y, float W, float H, float Rotation, int TexW, int TexH, float SrcW, float SrcH, string Blend);
