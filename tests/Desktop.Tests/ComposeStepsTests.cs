using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop.Tests;

public class ComposeStepsTests
{
    private const int Width = 100, Height = 100;

    /// <summary>Items from a short code in a 100x100 window: "B" a quad covering the window, "h" one covering its
    /// top half, "s" a 10x10 quad, "R" the window-size quad rotated, "o" a quad outside the window.</summary>
    private static DrawItem[] Items(string code) => code.Select(c => c switch
    {
        'B' => Quad(50, 50, 100, 100),
        'h' => Quad(50, 25, 100, 50),
        's' => Quad(20, 20, 10, 10),
        'R' => Quad(50, 50, 100, 100) with { Rotation = 30f },
        'o' => Quad(500, 500, 10, 10),
        _ => throw new ArgumentException(c.ToString()),
    }).ToArray();

    private static DrawItem Quad(float cx, float cy, float w, float h) => new()
    {
        Texture = new Texture2D { Id = 7, Width = 64, Height = 64 }, Source = new Rectangle(0, 0, 64, 64),
        Dest = new Rectangle(cx, cy, w, h), Origin = new Vector2(w / 2, h / 2), Tint = Color.White,
    };

    /// <summary>Each frame's share, frames apart by " | ": "c" the clear, "2" item 2 whole, "2:0-30" its window rows 0 to 30.</summary>
    private static string Shares(string code, double budget)
    {
        var items = Items(code);
        var frames = new List<string>();
        var at = new ComposeCursor(0, 0);
        while (!ComposeSteps.Done(items, at))
        {
            Assert.True(frames.Count < 1000, "composing never ends");
            var to = ComposeSteps.Next(items, at, budget, Width, Height);
            var parts = new List<string>();
            for (int i = at.Item; i <= (to.Rows > 0 ? to.Item : to.Item - 1); i++)
            {
                int r0 = i == at.Item ? at.Rows : 0;
                bool cut = i == to.Item || r0 > 0;
                var (top, rows, _) = ComposeSteps.Extent(items, i, Width, Height);
                parts.Add(i == 0 ? "c" : cut ? $"{i}:{top + r0}-{top + (i == to.Item ? to.Rows : rows)}" : $"{i}");
            }
            frames.Add(string.Join(' ', parts));
            at = to;
        }
        return string.Join(" | ", frames);
    }

    [Theory]
    // Everything fits in one frame: the clear (a tenth of the window) and the items.
    [InlineData("sBs", 20_000, "c 1 2 3")]
    // A window-size quad goes in bands of whole rows, the budget's worth a frame.
    [InlineData("sBs", 4_000, "c 1 2:0-29 | 2:29-69 | 2:69-100 3")]
    // The half-window quad covers rows 0 to 50 only.
    [InlineData("h", 2_500, "c 1:0-15 | 1:15-40 | 1:40-50")]
    // A rotated quad is not cut: it takes a frame of its own, however large.
    [InlineData("sRs", 4_000, "c 1 | 2 | 3")]
    // What is outside the window costs nothing.
    [InlineData("ooB", 5_000, "c 1 2 3:0-40 | 3:40-90 | 3:90-100")]
    public void A_composition_is_drawn_a_share_of_pixels_at_a_time(string items, double budget, string shares)
    {
        Assert.Equal(shares, Shares(items, budget));
    }

    [Theory]
    [InlineData("sBs", 20_000)]
    [InlineData("sBs", 4_000)]
    [InlineData("sRs", 4_000)]
    [InlineData("ooB", 5_000)]
    public void Each_share_says_what_it_fills_and_the_shares_fill_the_whole_composition(string code, double budget)
    {
        var items = Items(code);
        double whole = 0;
        for (int i = 0; i <= items.Length; i++)
        {
            var (_, rows, rowWidth) = ComposeSteps.Extent(items, i, Width, Height);
            whole += rows * rowWidth;
        }
        double filled = 0;
        for (var at = new ComposeCursor(0, 0); !ComposeSteps.Done(items, at);)
        {
            var to = ComposeSteps.Next(items, at, budget, Width, Height, out double pixels);
            // Over the budget only for what cannot be cut: a rotated quad taken whole.
            if (pixels > budget) Assert.True(to.Item == at.Item + 1 && at.Rows == 0 && !ComposeSteps.Splittable(items, at.Item), $"{pixels} > {budget} at {at}");
            filled += pixels;
            at = to;
        }
        Assert.Equal(whole, filled, 6);
    }

    [Fact]
    public void A_band_draws_its_rows_of_the_quad_from_the_same_part_of_the_texture()
    {
        var quad = Quad(50, 50, 100, 100);
        var top = ComposeSteps.Band(quad, 0, 25);
        var bottom = ComposeSteps.Band(quad, 25, 100);
        // Window rows 0..25 of a 100-row quad over a 64-texel texture: texels 0..16, then 16..64.
        Assert.Equal(new Rectangle(0, 0, 100, 25), top.Dest);
        Assert.Equal(new Rectangle(0, 0, 64, 16), top.Source);
        Assert.Equal(new Rectangle(0, 25, 100, 75), bottom.Dest);
        Assert.Equal(new Rectangle(0, 16, 64, 48), bottom.Source);
        Assert.Equal(Vector2.Zero, bottom.Origin);
        // Rows past the quad's edge add nothing.
        Assert.Equal(new Rectangle(0, 25, 100, 25), ComposeSteps.Band(Quad(50, 25, 100, 50), 25, 100).Dest);
    }
}
