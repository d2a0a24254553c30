using Raylib_cs;

namespace Tapaleta.Desktop.Tests;

public class DrawItemTests
{
    private static readonly byte[] Word = "7"u8.ToArray();

    private static DrawItem Sprite(uint texture) => new() { Texture = new Texture2D { Id = texture } };

    private static DrawItem Text(uint atlas, uint halo) => new()
    {
        Text = Word,
        Font = new Font { Texture = new Texture2D { Id = atlas } },
        Halo = new Font { Texture = new Texture2D { Id = halo } },
        OutlineRadius = halo == 0 ? 0f : 2f,
    };

    public static TheoryData<string, bool> Cases() => new()
    {
        { "sprite 5", true },
        { "sprite 6", false },
        { "text 5 halo 0", true },   // the atlas was released
        { "text 6 halo 5", true },   // the halo was released
        { "text 6 halo 7", false },
        { "text 6 halo 0", false },  // no halo: its empty number is nothing released
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_item_names_a_released_texture_by_its_sprite_atlas_or_halo(string item, bool names)
    {
        var words = item.Split(' ');
        var drawn = words[0] == "sprite" ? Sprite(uint.Parse(words[1])) : Text(uint.Parse(words[1]), uint.Parse(words[3]));
        // Texture 5 was the second release; 0 was never a texture.
        bool ReleasedSince(int since, uint id) => since < 2 && id == 5;
        Assert.Equal(names, drawn.NamesReleased(ReleasedSince, since: 1));
        Assert.False(drawn.NamesReleased(ReleasedSince, since: 2)); // nothing released after the second
    }
}
