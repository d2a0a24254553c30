using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Rendering;

/// <summary>A scene being prepared has its sprites rasterised on worker threads, several from one file at
/// once, while the main thread may build other sprites and hit masks of the same file.</summary>
public class ParallelRasterisingTests
{
    [Fact]
    public async Task Sprites_of_one_file_rasterised_on_many_threads_at_once_come_out_as_one_at_a_time()
    {
        const string scene = """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo" } ] } ] }""";
        using var f = Scenes.Make([("S", scene)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        var art = f.Content.Art;
        string[] references = ["art/ring.svg#anillo", "art/ring.svg#caja", "art/ring.svg#grupo", "art/ring.svg#anillo?mask"];
        float[] scales = [40f, 64f, 108f, 151.5f];
        var cases = (from r in references from s in scales select (Reference: r, Scale: s)).ToArray();
        var alone = cases.Select(c => Bytes(art.Get(c.Reference), c.Scale)).ToArray();
        int before = art.RasterisationCount;

        // Every case eight times over, on as many threads as the pool gives, in a shuffled order;
        // the main thread asks for hit masks of the same file meanwhile.
        var order = Enumerable.Range(0, cases.Length * 8).Select(i => i % cases.Length).OrderBy(i => (i * 7919) % 31).ToArray();
        var together = new byte[order.Length][];
        var work = Task.Run(() => Parallel.For(0, order.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => together[i] = Bytes(art.Get(cases[order[i]].Reference), cases[order[i]].Scale)));
        do
        {
            foreach (var r in references)
            {
                var b = art.Get(r).LocalBounds;
                _ = art.Get(r).ContainsLocal(new Vec2((b.Left + b.Right) / 2f, (b.Top + b.Bottom) / 2f));
            }
        } while (!work.IsCompleted);
        await work;

        for (int i = 0; i < order.Length; i++)
            Assert.True(alone[order[i]].AsSpan().SequenceEqual(together[i]), $"{cases[order[i]]} differs when rasterised alongside others");
        // Each rasterisation counted once, and each hit mask made once however many threads were at the file.
        Assert.Equal(before + order.Length + references.Length, art.RasterisationCount);
    }

    private static byte[] Bytes(Sprite sprite, float scale)
    {
        using var pixels = sprite.Rasterize(scale);
        return pixels.Rgba.ToArray();
    }
}
