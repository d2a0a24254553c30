/*
 * Checks how palette swatches feed the static state of RanaControl, namely its properColors slots
 * and the fingerColor of the current pick. Tests open a headless Visit, tap through its host, then
 * read those static members and the position of the Selection marker. Static state outlives a
 * single test, so the class joins a named collection, whose tests xUnit runs one after another.
 */
using System.Text.Json.Nodes;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Core;

[Collection(PictureStateCollection.Name)]
public sealed class SwatchTests
{
    [Fact]
    public void Each_listed_swatch_fills_its_slot_and_a_pick_moves_finger_and_marker()
    {
        using var visit = Visit.Open(new PictureScene("Rana"));

        Assert.Equal(Enumerable.Range(1, 7).Select(PictureScene.Swatch), RanaControl.properColors!);
        visit.Pick(3);
        visit.Pick(5);
        Assert.Equal(PictureScene.Swatch(5), RanaControl.fingerColor);
        Assert.Equal(visit.Object("Paleta/Cinco").Position, visit.Object("Selection").Position);
    }

    [Fact]
    public void A_swatch_with_an_unlisted_name_fills_no_slot_but_still_puts_its_colour_on_the_finger()
    {
        var scene = new PictureScene("Rana").With(new JsonObject
        {
            ["name"] = "Ocho", ["position"] = new JsonArray(5, -5),
            ["components"] = new JsonArray
            {
                new JsonObject { ["type"] = "SpriteRenderer", ["color"] = "#00ffff" },
                new JsonObject { ["type"] = "BoxCollider2D" },
                new JsonObject { ["type"] = "RanaPaleta" },
            },
        });
        using var visit = Visit.Open(scene);

        visit.Tap("Ocho");

        Assert.Equal(new Rgba(0f, 1f, 1f, 1f), RanaControl.fingerColor);
        Assert.Equal(new Vec3(5f, -5f, 0f), visit.Object("Selection").Position);
        // The pick reached the finger without passing through a slot: cyan, #00ffff or (0, 1, 1,
        // 1), is in none of them.
        Assert.DoesNotContain(new Rgba(0f, 1f, 1f, 1f), RanaControl.properColors!);
    }

    [Fact]
    public void A_swatch_reports_where_it_stood_at_its_first_frame()
    {
        using var visit = Visit.Open(new PictureScene("Rana"));
        var firstPlace = visit.Object("Paleta/Dos").Position;
        // Moved only after firstPlace is read, so a marker that followed the live position would
        // land on (8, -6) and fail the check.
        visit.Object("Paleta/Dos").Position = new Vec3(8f, -6f, 0f);

        visit.Pick(2);

        Assert.Equal(firstPlace, visit.Object("Selection").Position);
    }

    [Fact]
    public void A_palette_shown_late_fills_its_slots_only_when_shown()
    {
        using var visit = Visit.Open(new PictureScene("Rana") { PaletteActive = false });
        Assert.All(RanaControl.properColors!, c => Assert.Equal(Rgba.Clear, c));

        // Meanwhile a region is judged against (0, 0, 0, 0): white is wrong, all zeros is right.
        visit.Tap("Parte1");
        Assert.False(RanaControl.GetCorrecto(1));
        // Set directly, because the hidden palette offers no swatch to tap.
        RanaControl.fingerColor = Rgba.Clear;
        visit.Tap("Parte2");
        Assert.True(RanaControl.GetCorrecto(2));

        visit.Object("Paleta").SetActive(true);
        // The slots are read only after a frame has run with the palette active.
        visit.Host.Step();
        Assert.Equal(Enumerable.Range(1, 7).Select(PictureScene.Swatch), RanaControl.properColors!);
    }
}
