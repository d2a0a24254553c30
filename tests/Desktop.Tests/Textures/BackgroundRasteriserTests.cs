/*
 * Checks that BackgroundRasteriser gives the same pixels as rasterising a sprite directly, whether
 * a worker or the caller does the job. Start only queues a job, Release lets the workers take it,
 * and Result hands over the raster, making it on the spot if no worker has begun.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public class BackgroundRasteriserTests
{
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080" viewBox="0 0 1920 1080">
          <circle id="a" cx="300" cy="300" r="120" fill="#336699"/>
          <rect id="b" x="900" y="500" width="400" height="200" fill="#cc3300"/>
        </svg>
        """;

    private static FixtureContent Content() => FixtureContent.Create(
        [("S", """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/t.svg#a" } ] } ] }""")],
        [("art/t.svg", Svg)]);

    [Fact]
    public void The_workers_rasterise_what_was_asked_for_and_released_as_the_caller_would()
    {
        using var f = Content();
        var sprites = new[] { f.Content.Art.Get("art/t.svg#a"), f.Content.Art.Get("art/t.svg#b"), f.Content.Art.Get("art/t.svg#b?mask") };
        using var workers = new BackgroundRasteriser();
        // Three sprites at two scales make six jobs. ToArray matters: a lazy query would call
        // Start again each time it was enumerated.
        var jobs = sprites.SelectMany(s => new[] { 64f, 128f }.Select(ppu => (Sprite: s, Ppu: ppu, Job: workers.Start(s, 0, ppu)))).ToArray();
        Assert.All(jobs, j => Assert.False(j.Job.Done)); // nothing runs before the release at the end of the frame
        workers.Release();
        SpinWait.SpinUntil(() => jobs.All(j => j.Job.Done), TimeSpan.FromSeconds(30));
        foreach (var (sprite, ppu, job) in jobs)
        {
            // Done is checked before Result because Result would rasterise an untouched job itself
            // and hide that no worker had taken it. A timeout of the wait above also shows up
            // here, with the sprite's name.
            Assert.True(job.Done, $"{sprite} at {ppu} was never rasterised");
            using var expected = sprite.Rasterize(ppu);
            using var result = job.Result();
            Assert.Equal(expected.Rgba.ToArray(), result.Rgba.ToArray());
        }
    }

    [Fact]
    public void A_job_no_worker_has_begun_is_rasterised_by_whoever_needs_it_now()
    {
        using var f = Content();
        var sprite = f.Content.Art.Get("art/t.svg#b");
        using var workers = new BackgroundRasteriser();
        var job = workers.Start(sprite, 0, 96f); // never released: no worker will take it
        // Read before both rasterisations, so the count at the end must be exactly two higher.
        int before = f.Content.Art.RasterisationCount;
        using var expected = sprite.Rasterize(96f);
        using var result = job.Result();
        Assert.Equal(expected.Rgba.ToArray(), result.Rgba.ToArray());
        Assert.True(job.Done);
        Assert.Equal(before + 2, f.Content.Art.RasterisationCount); // the job once, the comparison once
    }
}
