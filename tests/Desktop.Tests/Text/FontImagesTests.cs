/*
 * Checks that the halo FontImages makes equals one built here by calling GlyphHalo for each glyph
 * in turn on a shared image, and that a file that is no font gives null. The comparison uses only
 * the alpha bytes of the two images.
 */
using Raylib_cs;

namespace Tapaleta.Desktop.Tests;

public unsafe class FontImagesTests
{
    private static string Font(string name) => Path.Combine(Tapaleta.Platform.Content.GameContent.FindFolder(AppContext.BaseDirectory)!, "fonts", name);

    [Fact]
    public void The_halo_made_glyph_by_glyph_at_once_is_the_halo_made_in_one_image_in_order()
    {
        using var images = FontImages.Make(Font("Andika-Bold.ttf"), withHalo: true) ?? throw new Xunit.Sdk.XunitException("the font could not be made");
        var atlas = images.Atlas;
        int w = atlas.Width, h = atlas.Height;
        // Each pixel takes two bytes, with alpha in the second. The span looks straight into
        // memory held by images, so it may be read only until that is disposed.
        var pixels = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * 2 + 1];
        // The reference: every glyph's region haloed into one shared image, one after the other.
        var expected = (byte[])alpha.Clone();
        for (int g = 0; g < FontImages.Glyphs; g++)
        {
            var r = images.Rectangles[g];
            // The region is the glyph's rectangle widened by the padding and cut at the atlas
            // edges, so a glyph near the left or top starts at 0 and not below it.
            int x0 = Math.Max(0, (int)r.X - FontImages.Padding), y0 = Math.Max(0, (int)r.Y - FontImages.Padding);
            int x1 = Math.Min(w, (int)(r.X + r.Width) + FontImages.Padding), y1 = Math.Min(h, (int)(r.Y + r.Height) + FontImages.Padding);
            GlyphHalo.Make(alpha, expected, w, x0, y0, x1 - x0, y1 - y0, Fonts.OutlineShare * FontImages.LoadSize);
        }
        var halo = new ReadOnlySpan<byte>(images.Halo.Data, w * h * 2);
        int differing = 0, haloed = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            if (halo[i * 2 + 1] != expected[i]) differing++;
            // Counts pixels where the halo is stronger than the glyph itself; two equal images
            // without any halo would otherwise pass.
            if (halo[i * 2 + 1] > alpha[i]) haloed++;
        }
        Assert.Equal(0, differing);
        Assert.True(haloed > 10_000, $"only {haloed} pixels got a halo"); // the halo is there at all
    }

    [Fact]
    public void A_file_that_is_no_font_makes_nothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[5000]);
            Assert.Null(FontImages.Make(path, withHalo: true));
        }
        finally { File.Delete(path); }
    }
}
