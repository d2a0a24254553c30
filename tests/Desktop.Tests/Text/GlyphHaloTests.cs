namespace Tapaleta.Desktop.Tests;

public class GlyphHaloTests
{
    private const int Size = 41;

    /// <summary>One opaque pixel in the middle of an empty region, haloed at a radius.</summary>
    private static byte[] Dot(float radius, out byte[] alpha)
    {
        alpha = new byte[Size * Size];
        alpha[20 * Size + 20] = 255;
        var halo = new byte[alpha.Length];
        GlyphHalo.Make(alpha, halo, Size, 0, 0, Size, Size, radius);
        return halo;
    }

    [Theory]
    [InlineData(0, 0, 255)]     // the glyph itself
    [InlineData(7, 0, 255)]     // well inside the disc
    [InlineData(5, 5, 255)]     // a diagonal inside (7.07 away)
    [InlineData(8, 0, 173)]     // the soft edge: 7.68 + 1 - 8 of a pixel
    [InlineData(6, 6, 50)]      // 8.49 away: a fifth
    [InlineData(9, 0, 0)]       // outside
    [InlineData(7, 7, 0)]       // 9.9 away
    public void The_halo_is_a_disc_of_its_radius_with_a_soft_edge(int dx, int dy, int expected)
    {
        var halo = Dot(7.68f, out _);
        Assert.InRange(halo[(20 + dy) * Size + 20 + dx], Math.Max(0, expected - 2), Math.Min(255, expected + 2));
        // The same all round: a disc, not the octagon of eight offset copies.
        Assert.Equal(halo[(20 + dy) * Size + 20 + dx], halo[(20 - dx) * Size + 20 - dy]);
    }

    [Fact]
    public void Only_the_region_asked_for_is_written()
    {
        var alpha = new byte[Size * Size];
        alpha[5 * Size + 5] = 255;
        alpha[30 * Size + 30] = 255;
        var halo = new byte[alpha.Length];
        GlyphHalo.Make(alpha, halo, Size, 0, 0, 15, 15, 3f);
        Assert.Equal(255, halo[5 * Size + 8]);
        Assert.Equal(0, halo[30 * Size + 30]); // the other glyph is outside the region
        Assert.Equal(0, halo[5 * Size + 16]);  // nor is anything past the region's edge
    }

    [Fact]
    public void A_halo_made_after_a_larger_one_is_the_same_as_the_first_one()
    {
        var first = Dot(7.68f, out _);
        // A larger, fully opaque region first: its scratch distances (all zero) are what a lent buffer would hold.
        var big = Enumerable.Repeat((byte)255, 3 * Size * 3 * Size).ToArray();
        GlyphHalo.Make(big, new byte[big.Length], 3 * Size, 0, 0, 3 * Size, 3 * Size, 7.68f);
        Assert.Equal(first, Dot(7.68f, out _));
    }
}
