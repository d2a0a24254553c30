using Raylib_cs;

namespace Tapaleta.Desktop.Tests;

public class CompositionCacheTests
{
    /// <summary>A draw list from a short code: one letter per item, the same letter the same draw.</summary>
    private static DrawItem[] List(string items) =>
        items.Select(c => new DrawItem { Texture = new Texture2D { Id = (uint)c, Width = 8, Height = 8 }, Tint = Color.White }).ToArray();

    /// <summary>Composes each step where <see cref="CompositionCache.Target"/> says ("open:abc" a scene's
    /// opening, "abc" a later change, "keep:abc" composed while the current one stays on the screen);
    /// returns the slot each went to.</summary>
    private static string Run(CompositionCache slots, string steps)
    {
        var went = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            string kind = parts.Length > 1 ? parts[0] : "", code = parts[^1];
            int slot = slots.Target(keepCurrent: kind == "keep");
            slots.Hold(slot, List(code), opening: kind is "open" or "keep", released: 0);
            went.Add(slot);
        }
        return string.Join(' ', went);
    }

    [Theory]
    // A picture painted region by region: one texture written over, the opening kept apart.
    [InlineData("open:abc aBc aBC", "0 1 1")]
    // Scenes one after another: each opening keeps its texture while there is an empty or a plain one.
    [InlineData("open:abc open:xyz open:mno", "0 1 2")]
    // A painted picture's last composition is written over by the next scene; its opening is kept.
    [InlineData("open:abc aBc open:xyz", "0 1 1")]
    // All openings: the oldest gives its texture up.
    [InlineData("open:abc aBc open:xyz open:mno open:pqr", "0 1 1 2 0")]
    // Full, one plain: the plain one goes before any opening.
    [InlineData("open:abc open:xyz xYz open:mno", "0 1 2 2")]
    // Composed while the last scene stays shown: never into the texture on the screen.
    [InlineData("abc keep:xyz keep:mno keep:pqr", "0 1 2 0")]
    public void A_new_composition_goes_where_it_writes_over_the_least_worth_keeping(string steps, string slots)
    {
        Assert.Equal(slots, Run(new CompositionCache(3), steps));
    }

    [Fact]
    public void A_scene_keeps_one_opening_so_its_own_changes_do_not_push_out_another_scene()
    {
        var slots = new CompositionCache(3);
        int a = slots.Target(false);
        slots.Hold(a, List("abc"), opening: true, released: 0, scene: "A");
        int menu = slots.Target(true);
        slots.Hold(menu, List("mn"), opening: true, released: 0, scene: "Menu");
        // The menu composed again as it settles, first as an opening (given up and made at once), then plain.
        int again = slots.Target(false);
        slots.Hold(again, List("mnopq"), opening: true, released: 0, scene: "Menu");
        int plain = slots.Target(false);
        slots.Hold(plain, List("mnopQ"), opening: false, released: 0, scene: "Menu");
        Assert.Equal(0, slots.Find(List("abc"), released: 0));
        Assert.Equal(menu, plain); // the menu's first opening went first, A's was kept
    }

    [Fact]
    public void A_kept_opening_is_found_again_only_by_its_exact_draw_list()
    {
        var slots = new CompositionCache(3);
        Run(slots, "open:abc open:xyz");
        Assert.Equal(1, slots.Current);
        Assert.Equal(0, slots.Find(List("abc"), released: 0));
        Assert.Equal(1, slots.Find(List("xyz"), released: 0));
        Assert.Equal(-1, slots.Find(List("ab"), released: 0));
        Assert.Equal(-1, slots.Find(List("abcd"), released: 0));
        Assert.Equal(-1, slots.Find(List("abC"), released: 0));
        slots.Use(0);
        Assert.Equal(0, slots.Current);
    }

    [Fact]
    public void Nothing_kept_is_trusted_once_a_texture_was_released_or_the_window_resized()
    {
        var slots = new CompositionCache(2);
        Run(slots, "open:abc");
        // A released texture's number may be given to a new one: the same-looking list may draw something else.
        Assert.Equal(-1, slots.Find(List("abc"), released: 1));
        slots.Clear();
        Assert.Equal(-1, slots.Find(List("abc"), released: 0));
        Run(slots, "open:abc");
        slots.Forget(slots.Current);
        Assert.Equal(-1, slots.Find(List("abc"), released: 0));
    }

    [Fact]
    public void A_release_spoils_only_the_compositions_that_name_the_texture_released()
    {
        var slots = new CompositionCache(3);
        Run(slots, "open:abc open:xyz");
        // Release 1 was texture 'y' (the letters are the texture numbers): the xyz composition may now draw
        // something else, abc cannot.
        slots.Revalidate(released: 1, (since, id) => since < 1 && id == 'y');
        Assert.Equal(0, slots.Find(List("abc"), released: 1));
        Assert.Equal(-1, slots.Find(List("xyz"), released: 1));
        Assert.Equal(-1, slots.Find(List("xyz"), released: 0));
    }

    [Fact]
    public void A_list_that_begins_with_a_kept_composition_finds_it_with_its_length()
    {
        var slots = new CompositionCache(3);
        Run(slots, "open:ab open:abcd");
        // A scene whose front keeps moving: the longest kept composition it begins with.
        Assert.Equal(1, slots.Find(List("abcdQ"), released: 0, out int count));
        Assert.Equal(4, count);
        Assert.Equal(0, slots.Find(List("abQ"), released: 0, out count));
        Assert.Equal(2, count);
        Assert.Equal(-1, slots.Find(List("Qab"), released: 0, out count));
    }
}
