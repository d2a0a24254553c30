using BenchmarkDotNet.Attributes;
using Tapaleta.Platform;

namespace Tapaleta.Benchmarks;

/// <summary>
/// A region tap end to end, as the engine runs it: the press frame (routing, the region's tap step:
/// paint, judge, raise ColorIsSet, the controller's check) and the release frame. The finger holds
/// white, a colour no region wants, so the region keeps its collider and every tap is the same.
/// </summary>
[MemoryDiagnoser]
public class RegionTapBenchmarks
{
    private JirafaBench _jirafa = null!;
    private Touch[] _press = null!, _release = null!;

    [GlobalSetup]
    public void Setup()
    {
        _jirafa = new JirafaBench();
        _press = [new Touch(0, TouchPhase.Began, _jirafa.RegionPoint, _jirafa.RegionPoint)];
        _release = [new Touch(0, TouchPhase.Ended, _jirafa.RegionPoint, _jirafa.RegionPoint)];
    }

    [GlobalCleanup]
    public void Cleanup() => _jirafa.Dispose();

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _jirafa.Game.Engine.Step(1f / 60f, ReadOnlySpan<Touch>.Empty);

    [Benchmark]
    public void TapOnRegion()
    {
        var engine = _jirafa.Game.Engine;
        engine.Step(1f / 60f, _press);
        engine.Step(1f / 60f, _release);
    }
}
