using BenchmarkDotNet.Attributes;
using Tapaleta.Platform;

namespace Tapaleta.Benchmarks;

/// <summary>Which object a press in Jirafa goes to: a region, a swatch, and a miss (the forgiving search).</summary>
[MemoryDiagnoser]
public class HitTestBenchmarks
{
    private JirafaBench _jirafa = null!;
    private ForgivingTapRouter _router = null!;

    [GlobalSetup]
    public void Setup()
    {
        _jirafa = new JirafaBench();
        _router = new ForgivingTapRouter { Radius = 0.3f };
    }

    [GlobalCleanup]
    public void Cleanup() => _jirafa.Dispose();

    [Benchmark(Baseline = true)]
    public GameObject? Region() => _router.Route(_jirafa.Game.Engine, _jirafa.RegionPoint);

    [Benchmark]
    public GameObject? Swatch() => _router.Route(_jirafa.Game.Engine, _jirafa.Swatch);

    [Benchmark]
    public GameObject? Miss() => _router.Route(_jirafa.Game.Engine, _jirafa.Nowhere);
}
