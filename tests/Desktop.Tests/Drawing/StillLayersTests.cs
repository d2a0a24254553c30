using Raylib_cs;

namespace Tapaleta.Desktop.Tests;

public class StillLayersTests
{
    /// <summary>A frame's draw list from a short code: one letter per item, the same letter the same draw.</summary>
    private static DrawItem[] Frame(string items) =>
        items.Select(c => new DrawItem { Texture = new Texture2D { Id = (uint)c, Width = 8, Height = 8 }, Tint = Color.White }).ToArray();

    private static string Plans(string frames, bool keepTopDrawn = false, string textureMadeIn = "")
    {
        var layers = new StillLayers();
        var previous = Array.Empty<DrawItem>();
        var plans = new List<string>();
        int n = 0;
        foreach (var code in frames.Split(' '))
        {
            var now = Frame(code);
            var plan = layers.Plan(now, previous, textureMade: textureMadeIn.Split(' ').Contains((++n).ToString()), keepTopDrawn);
            if (plan.Compose) layers.Composed(now.AsSpan(0, plan.Count));
            plans.Add(plan.Count == 0 ? "draw" : (plan.Compose ? "compose" : "copy") + plan.Count);
            previous = now;
        }
        return string.Join(' ', plans);
    }

    [Theory]
    // A still picture: composed whole at once, then copied.
    [InlineData("abcd abcd abcd abcd", "compose4 copy4 copy4 copy4")]
    // Something moving on top (a balloon): the layers behind it are composed, it is drawn over them.
    [InlineData("abcx abcy abcz abcw", "compose4 compose3 copy3 copy3")]
    // A region painted once in a still picture: composed whole again, then copied.
    [InlineData("abcd abcd aBcd aBcd aBcd", "compose4 copy4 compose4 copy4 copy4")]
    // A glow appearing between regions and outline is a change like any other, whatever it is.
    [InlineData("abcd abcd abGcd abGcd abGcd", "compose4 copy4 compose5 copy5 copy5")]
    // Something that keeps changing in the middle: what stays behind it is composed, the rest drawn every frame.
    [InlineData("ab1cd ab2cd ab3cd ab4cd", "compose5 compose2 copy2 copy2")]
    [InlineData("abXcd abXcd abYcd abZcd abWcd", "compose5 copy5 compose5 compose2 copy2")]
    // Grows back once the moving thing has stopped.
    [InlineData("ab1cd ab2cd ab3cd ab3cd ab3cd", "compose5 compose2 copy2 compose5 copy5")]
    // A new scene shares nothing: composed whole, then copied.
    [InlineData("abcd abcd wxyz wxyz wxyz", "compose4 copy4 compose4 copy4 copy4")]
    // Everything changing every frame: drawn directly, no composing for nothing.
    [InlineData("abc def ghi jkl", "compose3 draw draw draw")]
    // Fewer items than the composition: it no longer matches.
    [InlineData("abcd abcd abc abc", "compose4 copy4 compose3 copy3")]
    public void The_items_that_stay_the_same_from_the_back_are_composed_once_and_copied(string frames, string plans)
    {
        Assert.Equal(plans, Plans(frames));
    }

    [Fact]
    public void A_full_redraw_keeps_the_frontmost_item_out_of_the_composition()
    {
        Assert.Equal("compose3 copy3 copy3 copy3", Plans("abcd abcd abcd abcd", keepTopDrawn: true));
    }

    [Fact]
    public void A_texture_made_this_frame_is_never_trusted_to_be_the_one_composed()
    {
        // Frame 3 makes a texture: the same-looking list may hold a reused texture number, so it is composed afresh.
        Assert.Equal("compose4 copy4 compose4 copy4", Plans("abcd abcd abcd abcd", textureMadeIn: "3"));
        // Textures made while things keep moving: drawn directly.
        Assert.Equal("compose3 draw draw", Plans("abc abc abc", textureMadeIn: "2 3"));
    }

    [Fact]
    public void A_lost_texture_is_composed_again()
    {
        var layers = new StillLayers();
        var frame = Frame("abcd");
        layers.Composed(frame);
        Assert.Equal(new LayerPlan(4, false), layers.Plan(frame, frame, false, false));
        layers.Invalidate();
        Assert.Equal(new LayerPlan(4, true), layers.Plan(frame, frame, false, false));
    }
}
