/*
 * Runs SpriteDiskCache on a temporary folder with sprites from a small fixture SVG. Most tests go
 * through BackgroundRasteriser.Rasterise, which uses a kept file if the cache accepts it and
 * otherwise rasterises and stores the result. The art's RasterisationCount tells the two apart. A
 * second Cache() on the same folder stands for a later run of the game, and the caches of one test
 * report into the same _warnings list.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

/// <summary>
/// Rasterised sprites kept between runs: read back exactly as rasterised; a file that is broken, cut short,
/// foreign or of another scale is never trusted (ignored, removed, written again); a changed art file or scale
/// names another file; the folder stays within its bound; a folder that cannot be written is told once.
/// </summary>
public sealed class SpriteDiskCacheTests : IDisposable
{
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080" viewBox="0 0 1920 1080">
          <circle id="a" cx="300" cy="300" r="120" fill="#336699"/>
          <rect id="b" x="900" y="500" width="400" height="200" fill="#cc3300"/>
        </svg>
        """;

    /// <summary>
    /// Only a path: nothing is created here, so the folder may not exist when Dispose runs. xUnit
    /// makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tapaleta-sprite-cache-" + Guid.NewGuid().ToString("N"));
    private readonly FixtureContent _f = FixtureContent.Create(
        [("S", """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/t.svg#a" } ] } ] }""")],
        [("art/t.svg", Svg)]);
    private readonly List<string> _warnings = new();

    public void Dispose()
    {
        _f.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private SpriteDiskCache Cache(long maxBytes = SpriteDiskCache.MaxBytes) => new(_folder, _f.Root, _warnings.Add, maxBytes);

    private Sprite A => _f.Content.Art.Get("art/t.svg#a");

    [Fact]
    public void A_sprite_kept_is_read_back_as_it_was_rasterised_and_a_second_run_rasterises_nothing()
    {
        var cache = Cache();
        Assert.Null(cache.Load(A, 64f));
        int before = _f.Content.Art.RasterisationCount;
        using var first = BackgroundRasteriser.Rasterise(A, 64f, cache);
        Assert.Equal(before + 1, _f.Content.Art.RasterisationCount);
        Assert.True(File.Exists(cache.PathFor(A, 64f)));

        using var again = BackgroundRasteriser.Rasterise(A, 64f, Cache()); // another run: a new cache on the same folder
        Assert.Equal(before + 1, _f.Content.Art.RasterisationCount);
        Assert.Equal((first.Width, first.Height, first.PixelsPerUnit), (again.Width, again.Height, again.PixelsPerUnit));
        Assert.Equal(first.Rgba.ToArray(), again.Rgba.ToArray());
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each name is also a key of the switch in the test below; one without a branch there throws.
    /// </summary>
    public static TheoryData<string> Damages => new() { "a pixel changed", "cut short", "grown", "foreign", "empty", "width changed", "scale changed" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_ignored_removed_and_written_again(string damage)
    {
        var cache = Cache();
        // Only the file is wanted, so the raster is disposed at once.
        using (BackgroundRasteriser.Rasterise(A, 64f, cache)) { }
        var path = cache.PathFor(A, 64f)!;
        var bytes = File.ReadAllBytes(path);
        // Cutting four bytes or adding one changes the length alone, while the three Changed cases
        // keep the length and alter one byte, so a check of the size by itself would not catch
        // them.
        byte[] damaged = damage switch
        {
            "a pixel changed" => Changed(bytes, bytes.Length - 5),
            "cut short" => bytes[..^4],
            "grown" => [.. bytes, 0],
            "foreign" => "not a sprite at all, but long enough to have a header of the right length........"u8.ToArray(),
            "empty" => [],
            "width changed" => Changed(bytes, 8),
            "scale changed" => Changed(bytes, 17),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(path, damaged);

        // Loading through a new cache must both refuse the file and delete it, as the next line
        // checks.
        Assert.Null(Cache().Load(A, 64f));
        Assert.False(File.Exists(path));
        int before = _f.Content.Art.RasterisationCount;
        using var remade = BackgroundRasteriser.Rasterise(A, 64f, cache);
        Assert.Equal(before + 1, _f.Content.Art.RasterisationCount);
        // The bytes must match those of the first writing, so a file may hold nothing that varies
        // between writings, such as a time.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    private static byte[] Changed(byte[] bytes, int at)
    {
        // Works on a copy because the test compares the undamaged bytes with the rewritten file at
        // the end.
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it held: 0x00 becomes 0x5a, 0xff
        // becomes 0xa5.
        copy[at] ^= 0x5a;
        return copy;
    }

    [Fact]
    public void Another_scale_another_element_or_a_changed_art_file_is_another_file()
    {
        var cache = Cache();
        var b = _f.Content.Art.Get("art/t.svg#b");
        var a64 = cache.PathFor(A, 64f);
        // 64.03125 is 64 + 1/32, which a float holds exactly, so the name must tell apart even
        // scales this close.
        Assert.NotEqual(a64, cache.PathFor(A, 64.03125f));
        Assert.NotEqual(a64, cache.PathFor(b, 64f));
        // A trailing XML comment leaves the drawing as it was; the new name has to come from the
        // file's content.
        File.AppendAllText(Path.Combine(_f.Root, "art/t.svg"), "<!-- changed -->");
        Assert.NotEqual(a64, Cache().PathFor(A, 64f)); // a new run hashes the file again
    }

    [Fact]
    public void The_folder_stays_within_its_bound_the_files_used_least_lately_going_first()
    {
        using var one = A.Rasterize(64f);
        // The size of one file at scale 64, header and pixels; the bound is set to three of these.
        long fileBytes = SpriteDiskCache.HeaderBytes + one.ByteCount;
        var cache = Cache(maxBytes: fileBytes * 3);
        float[] scales = [64f, 65f, 66f, 67f, 68f, 69f];
        foreach (var s in scales)
        {
            using (BackgroundRasteriser.Rasterise(A, s, cache)) { }
            Thread.Sleep(20); // distinct times of use
        }
        long total = Directory.EnumerateFiles(_folder, "*.px").Sum(f => new FileInfo(f).Length);
        // Allows half as much again as the bound, 4.5 files of the smallest size. Six files were
        // written, so keeping them all would fail.
        Assert.True(total <= fileBytes * 3 + fileBytes * 3 / 2, $"{total} bytes kept, bound {fileBytes * 3}");
        Assert.True(File.Exists(cache.PathFor(A, 69f)), "the file written last was removed");
        Assert.False(File.Exists(cache.PathFor(A, 64f)), "the file written first was kept");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_sprites_are_rasterised_as_without_it()
    {
        // A plain file in the folder's place makes it impossible to create, whatever rights the
        // user has. The test deletes it itself, since Dispose removes only a directory.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var cache = Cache();
            using var first = BackgroundRasteriser.Rasterise(A, 64f, cache);
            // A second sprite at another scale gives the cache a second chance to warn; the list
            // must still hold one entry.
            using var second = BackgroundRasteriser.Rasterise(A, 65f, cache);
            using var expected = A.Rasterize(64f);
            Assert.Equal(expected.Rgba.ToArray(), first.Rgba.ToArray());
            Assert.Single(_warnings);
            Assert.Contains(_folder, _warnings[0]);
        }
        finally { File.Delete(_folder); }
    }
}
