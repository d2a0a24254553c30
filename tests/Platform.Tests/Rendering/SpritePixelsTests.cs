/*
 * Checks who owns the pixels a sprite hands out: each call to Rasterize must give a separate
 * buffer, so disposing of one leaves the next usable, even for a sprite that draws nothing.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Rendering;

public sealed class SpritePixelsTests
{
    private const string Ring = """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/ring.svg#anillo" } ] } ] }""";

    [Fact]
    public void Each_rasterisation_has_pixels_of_its_own_that_cannot_be_read_once_disposed_of()
    {
        using var f = Scenes.Make([("S", Ring)], [("art/ring.svg", Scenes.RingSvg)]).Start();
        var sprite = f.Content.Art.Get("art/ring.svg#anillo");
        // Has no using because the test disposes of it midway.
        var first = sprite.Rasterize(64f);
        using var second = sprite.Rasterize(64f);
        // Copied before the disposal, since reading the pixels afterwards throws.
        var expected = first.Rgba.ToArray();
        first.Dispose();
        first.Dispose(); // twice is harmless
        Assert.Throws<ObjectDisposedException>(() => first.Rgba.Length);
        Assert.Throws<ObjectDisposedException>(() => first.Address);
        Assert.Equal(expected, second.Rgba.ToArray());
        // Four bytes per pixel, with no padding between rows.
        Assert.Equal(second.Width * second.Height * 4, second.ByteCount);
    }

    [Fact]
    public void A_sprite_whose_element_draws_nothing_gives_a_transparent_pixel_of_its_own_each_time()
    {
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080" viewBox="0 0 1920 1080"><g id="vacio"/></svg>""";
        const string scene = """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sprite": "art/empty.svg#vacio" } ] } ] }""";
        using var f = Scenes.Make([("S", scene)], [("art/empty.svg", svg)]).Start();
        var empty = f.Content.Art.Get("art/empty.svg#vacio");
        empty.Rasterize(64f).Dispose(); // an upload disposes of what it was given
        using var again = empty.Rasterize(64f);
        // One pixel of four zero bytes. Were the pixel shared between calls, the disposal above
        // would make this read throw.
        Assert.Equal(new byte[4], again.Rgba.ToArray());
    }
}
