using BenchmarkDotNet.Attributes;

namespace Tapaleta.Benchmarks;

/// <summary>
/// Scene instantiation from parsed content: the frame in which a scene takes effect (old scene
/// destroyed, every object and component of the new one created from its blueprint, creation and
/// first-frame steps). Blueprints and sprites are cached, as on a replay: nothing is parsed or rasterised.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private RealContent _game = null!;

    [Params("Jirafa", "Estrella", "Menu")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _game = new RealContent();
        _game.Show(Scene);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void LoadAgain() => _game.Show(Scene);
}
