/*
 * Runs the gallery scene headless and checks its tiles against the scene list, the saved progress
 * and the picture scenes themselves. Most tests open a GameRun, first saving progress where a card
 * depends on it, then tap objects by name, step two frames and read the active scene or which
 * objects are active. Tiles supplies the expected scenes, and each tile object bears the name of
 * its scene. A card has three states as child objects: Nuevo, Empezado and Hecho. The colour check
 * instead compares two scenes running side by side.
 */
using Tapaleta.Game.Core;
using Tapaleta.Game.Gallery;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Gallery;

/// <summary>
/// Joins the collection that runs without parallel tests, because the picture scenes opened here
/// share class-level state.
/// </summary>
[Collection(PictureStateCollection.Name)]
public sealed class GalleryTests
{
    // 15 mm at 96 DPI is 56.7 pixels; a 1280x720 window shows the 17.78 x 10 world at 72 pixels a unit.
    private const float SmallestTilePixels = 15f / 25.4f * 96f, PixelsPerUnit = 720f / 10f;

    /// <summary>The scenes a tile must stand for: every scene after the menu up to the door, in list order.</summary>
    public static TheoryData<int, string> Tiles()
    {
        var data = new TheoryData<int, string>();
        // The range starts just after the menu and includes the door, so a scene inserted between
        // them is expected to have a tile too.
        for (int i = GameRun.IndexOf("Menu") + 1; i <= GameRun.IndexOf("Puerta"); i++) data.Add(i, ContentFolder.Content.NameOf(i));
        return data;
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tap_on_a_tile_opens_its_scene_by_build_index_in_the_browse_state(int buildIndex, string scene)
    {
        using var run = new GameRun();
        run.Open("Galeria");
        run.Host.TapOn(scene);
        run.Host.Step(2);
        Assert.Equal(buildIndex, run.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(scene, run.Engine.Scenes.ActiveName);
        // The browse checks apply only to scenes that hold a Navegacion object; for others,
        // reaching the right scene is enough.
        if (run.Engine.Find("Navegacion") is { } browse)
        {
            // As the arrows leave it: the browse buttons shown, the palette hidden until the picture is tapped.
            Assert.True(browse.ActiveInHierarchy);
            Assert.True(run.Host.Object("SiguienteBtn").ActiveInHierarchy);
            Assert.False(run.Host.Object("Paleta").ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_tiles_follow_the_scene_list_are_big_enough_for_a_finger_and_all_fit_on_the_screen()
    {
        using var run = new GameRun();
        run.Open("Galeria");
        // Objects without a GalleryTile give null, which OfType drops. The draw order is kept, so
        // the comparison below checks the sequence of the tiles as well as their names.
        var tiles = run.Engine.DrawOrder.ToArray().Select(o => o.GetComponent<GalleryTile>()).OfType<GalleryTile>().ToList();
        Assert.Equal(Tiles().Select(r => (string)r[1]), tiles.Select(t => t.Scene));
        var boxes = tiles.Select(t => t.GameObject.GetComponent<Collider2D>()!.WorldBounds).ToList();
        foreach (var b in boxes)
        {
            // The limit is 56.7 pixels; at 72 pixels a unit a tile must measure about 0.79 units
            // each way.
            Assert.True(b.Width * PixelsPerUnit >= SmallestTilePixels && b.Height * PixelsPerUnit >= SmallestTilePixels, $"{b.Width} x {b.Height}");
            // The world is centred on the origin, so the limits are half its size: 17.78 / 2 =
            // 8.89 and 10 / 2 = 5.
            Assert.True(b.Left >= -8.89f && b.Right <= 8.89f && b.Bottom >= -5f && b.Top <= 5f, "a tile lies off the 16:9 screen");
        }
        // Compares each pair once. The comparisons are strict, so tiles that only share an edge
        // pass: a right edge at 2 and a left edge at 2 do not overlap.
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
            Assert.False(boxes[i].Left < boxes[j].Right && boxes[j].Left < boxes[i].Right && boxes[i].Bottom < boxes[j].Top && boxes[j].Bottom < boxes[i].Top,
                $"{tiles[i].Scene} and {tiles[j].Scene} overlap");
    }

    [Fact]
    public void Finished_scenes_show_their_finished_card_and_the_others_wait_to_be_coloured()
    {
        using var run = new GameRun();
        // Progress is recorded before the gallery opens, so the cards are checked as they first
        // appear.
        run.Saved.RecordFinished("Jirafa");
        run.Saved.RecordFinished("Puerta");
        run.Open("Galeria");
        foreach (var (_, scene) in Tiles().Select(r => ((int)r[0], (string)r[1])))
        {
            bool finished = scene is "Jirafa" or "Puerta";
            Assert.Equal(finished, run.Host.Object(scene + "/Hecho").ActiveInHierarchy);
            Assert.Equal(!finished, run.Host.Object(scene + "/Nuevo").ActiveInHierarchy);
        }
        Assert.True(run.Host.Object("Jirafa/Hecho/Estrella").ActiveInHierarchy);
    }

    /// <summary>
    /// A finished card does not open its scene at once: the first tap enlarges it within the
    /// gallery, and only the OtraVez button leads to the picture.
    /// </summary>
    [Theory]
    [InlineData("Jirafa")]
    [InlineData("Puerta")]
    public void A_finished_card_opens_large_as_it_was_finished_and_its_big_button_colours_it_again(string scene)
    {
        using var run = new GameRun();
        run.Saved.RecordFinished(scene);
        run.Open("Galeria");
        var tile = run.Host.Object(scene);
        // Kept for two checks: the enlarged card must be more than three times as wide, and after
        // Volver the bounds must equal these again.
        var small = tile.GetComponent<Collider2D>()!.WorldBounds;
        run.Host.TapOn(scene);
        run.Host.Step(2);

        Assert.Equal("Galeria", run.Engine.Scenes.ActiveName);
        var large = tile.GetComponent<Collider2D>()!.WorldBounds;
        Assert.True(large.Width > 3 * small.Width, $"{small.Width} then {large.Width}");
        Assert.True(run.Host.Object(scene + "/Hecho/Estrella").ActiveInHierarchy);
        Assert.False(run.Host.Object(scene + "/Nuevo").ActiveInHierarchy);
        // The other cards must be inactive, not merely covered by the large one.
        Assert.All(Tiles().Select(r => (string)r[1]).Where(t => t != scene), t => Assert.False(run.Host.Object(t).ActiveInHierarchy, t));
        run.Host.TapOn(scene);                  // the picture itself does nothing
        run.Host.Step(2);
        Assert.Equal("Galeria", run.Engine.Scenes.ActiveName);

        run.Host.TapOn("Vista/Volver");         // back to the cards, as they were
        run.Host.Step(2);
        Assert.Equal(small, tile.GetComponent<Collider2D>()!.WorldBounds);
        Assert.All(Tiles().Select(r => (string)r[1]), t => Assert.True(run.Host.Object(t).ActiveInHierarchy, t));
        Assert.False(run.Host.Object("Vista").ActiveInHierarchy);

        // Volver has closed the large view, so the card must be enlarged again before OtraVez can
        // be tapped.
        run.Host.TapOn(scene);
        run.Host.Step(2);
        run.Host.TapOn("Vista/OtraVez");
        run.Host.Step(2);
        Assert.Equal(scene, run.Engine.Scenes.ActiveName);
        if (run.Engine.Find("Navegacion") is { } browse) Assert.True(browse.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Tigre", "Parte2", "Parte5")]
    [InlineData("Puerta", "RedGlass", "VioletGlass")]
    public void A_card_of_a_picture_begun_shows_its_colours_so_far(string scene, string painted, string blank)
    {
        using var run = new GameRun();
        // Only one region is saved; the other named region must stay white, which shows that the
        // colour goes to its own region and not to the whole card.
        run.Saved.SetColouring(scene, Tapaleta.Game.Saved.RegionColours.Of([new(painted, "#3366ccff")]));
        run.Open("Galeria");
        Assert.True(run.Host.Object(scene + "/Empezado").ActiveInHierarchy);
        Assert.False(run.Host.Object(scene + "/Nuevo").ActiveInHierarchy);
        Assert.False(run.Host.Object(scene + "/Hecho").ActiveInHierarchy);
        Assert.Equal("#3366ccff", run.Host.Object($"{scene}/Empezado/{painted}").GetComponent<SpriteRenderer>()!.Color.ToHex());
        Assert.Equal("#ffffffff", run.Host.Object($"{scene}/Empezado/{blank}").GetComponent<SpriteRenderer>()!.Color.ToHex());
        // Rana has nothing saved in this run, so its card must still be the new one.
        Assert.True(run.Host.Object("Rana/Nuevo").ActiveInHierarchy);
        run.Host.TapOn(scene);                  // not finished: it opens at once
        run.Host.Step(2);
        Assert.Equal(scene, run.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// One case for each picture scene that loads; the family prefix finds its regions in the
    /// catalogue.
    /// </summary>
    [Theory]
    [MemberData(nameof(PictureScenes.All), MemberType = typeof(PictureScenes))]
    public void A_finished_card_paints_every_region_in_the_colour_its_picture_scene_asks_for(int buildIndex, string scene, string family)
    {
        // Each scene runs in an engine of its own, so the picture and its card can be read at the
        // same time.
        using var picture = new SceneRun(buildIndex);
        using var gallery = new SceneRun(GameRun.IndexOf("Galeria"));
        foreach (var region in PictureCatalogue.Get(family).Regions)
        {
            // Colour numbers start at 1 and the names at index 0, so colour 3 reads entry 2.
            var swatch = picture.Object("Paleta/" + SwatchTable.SwatchNames[region.ColourNumber - 1]).GetComponent<SpriteRenderer>()!;
            var painted = gallery.Object($"{scene}/Hecho/Parte{region.Index}").GetComponent<SpriteRenderer>()!;
            Assert.Equal(swatch.Color, painted.Color);
            // The card must also use the same sprite as the picture's region, so a right colour on
            // the wrong shape fails.
            Assert.Equal(picture.Object("Imagen/Regiones/Parte" + region.Index).GetComponent<SpriteRenderer>()!.Sprite!.Reference, painted.Sprite!.Reference);
        }
    }

    [Fact]
    public void The_menus_gallery_button_opens_the_gallery_and_its_home_button_goes_back()
    {
        using var run = new GameRun();
        run.Open("Menu");
        run.Host.TapOn("GaleriaBtn");
        run.Host.Step(2);
        Assert.Equal("Galeria", run.Engine.Scenes.ActiveName);
        run.Host.TapOn("HomeBtn");
        run.Host.Step(2);
        Assert.Equal("Menu", run.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Reads positions in the scene list and taps no arrow: the expected neighbours must be
    /// adjacent in build order, and the gallery must come after the credits.
    /// </summary>
    [Fact]
    public void The_arrows_still_step_from_the_menu_to_the_first_picture_and_from_the_last_picture_to_the_door()
    {
        int menu = GameRun.IndexOf("Menu");
        Assert.Equal("Estrella", ContentFolder.Content.NameOf(menu + 1));
        Assert.Equal("Puerta", ContentFolder.Content.NameOf(GameRun.IndexOf("Jirafa") + 1));
        Assert.True(GameRun.IndexOf("Galeria") > GameRun.IndexOf("Creditos"));
    }
}
