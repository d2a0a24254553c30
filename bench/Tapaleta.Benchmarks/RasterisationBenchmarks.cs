using BenchmarkDotNet.Attributes;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Benchmarks;

/// <summary>
/// SVG rasterisation of one picture: every sprite of Jirafa's art (34 regions, details, outline,
/// background) at the pixel size a 1280x720 window draws them, from a fresh art library each time
/// (documents parsed, nothing rasterised yet), plus one region's hit mask.
/// </summary>
[MemoryDiagnoser]
public class RasterisationBenchmarks
{
    private const float PixelsPerUnit = 72f; // 1280x720: 720 pixels for the 10 world units of the view
    private string _root = "";
    private string[] _references = [];
    private ArtLibrary _art = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = RealContent.Locate();
        var refs = new List<string> { "art/pictures/jirafa.svg#bosque", "art/pictures/jirafa.svg#detalles", "art/pictures/jirafa.svg#silueta" };
        for (int k = 1; k <= 34; k++) refs.Add($"art/pictures/jirafa.svg#Parte{k}?mask");
        _references = refs.ToArray();
    }

    [IterationSetup]
    public void FreshLibrary()
    {
        _art = new ArtLibrary(_root);
        foreach (var r in _references) _art.Get(r); // parsed and probed, not rasterised
    }

    [IterationCleanup]
    public void DisposeLibrary() => _art.Dispose();

    [Benchmark]
    public int WholePicture()
    {
        int bytes = 0;
        foreach (var r in _references)
        {
            using var pixels = _art.Get(r).Rasterize(PixelsPerUnit);
            bytes += pixels.ByteCount;
        }
        return bytes;
    }

    [Benchmark]
    public int OneHitMask() => _art.Get(_references[8]).HitMask.Width;
}
