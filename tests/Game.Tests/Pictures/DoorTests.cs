/*
 * Tests the rules of the door on a small scene written as JSON, without the content folder.
 * DoorScene builds the objects, Visit opens them, Paint taps a swatch and then a pane, and
 * DoorPlays tells how often the door animation was started. The pane flags are static and survive
 * both a scene load and a test, so each test sets all of them before it opens the scene.
 */
using System.Text.Json.Nodes;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Pictures;

[Collection(PictureStateCollection.Name)]
public sealed class DoorTests
{
    /// <summary>The door scene: controller, door with its animation, victory, seven panes and seven swatches.</summary>
    private static string DoorScene()
    {
        var objects = new JsonArray
        {
            new JsonObject
            {
                // The controller names its selection, door and victory objects, so these strings
                // must match the object names below.
                ["name"] = "Control",
                ["components"] = new JsonArray { new JsonObject { ["type"] = "GameControl", ["selection"] = "Selection", ["door"] = "Puerta", ["victory"] = "Victoria" } },
            },
            new JsonObject { ["name"] = "Selection" },
            new JsonObject { ["name"] = "Victoria" },
            new JsonObject
            {
                ["name"] = "Puerta",
                ["components"] = new JsonArray
                {
                    new JsonObject
                    {
                        // The animation has no tracks and moves nothing; the tests need only its
                        // state name and play count.
                        ["type"] = "AnimationPlayer",
                        ["states"] = new JsonObject { [GameControl.DoorAnimationState] = new JsonObject { ["duration"] = 1, ["tracks"] = new JsonArray() } },
                    },
                },
            },
        };
        // Panes stand in one row and swatches in another, at x from -6 to 6 in steps of 2, so that
        // each tap has its own spot to hit.
        for (int i = 0; i < DoorPanes.Count; i++)
        {
            objects.Add(Tapped(DoorPanes.PaneNames[i], -6 + i * 2, 0, "#ffffff", "ObjetoColoreado"));
            objects.Add(Tapped(SwatchTable.SwatchNames[i], -6 + i * 2, 4, PictureScene.SwatchHex[i], "PaletaColores"));
        }
        return new JsonObject { ["objects"] = objects }.ToJsonString();
    }

    private static JsonObject Tapped(string name, float x, float y, string color, string behaviour) => new()
    {
        ["name"] = name, ["position"] = new JsonArray(x, y),
        ["components"] = new JsonArray
        {
            new JsonObject { ["type"] = "SpriteRenderer", ["color"] = color },
            new JsonObject { ["type"] = "BoxCollider2D" },
            new JsonObject { ["type"] = behaviour },
        },
    };

    /// <summary>
    /// PaneFlag returns a reference, so the assignment writes the controller's static flag itself.
    /// </summary>
    private static void SetAllFlags(bool value)
    {
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = value;
    }

    /// <summary>
    /// The right colour number for a pane is its index plus one: pane 6 needs colour 7.
    /// </summary>
    private static void Paint(Visit visit, int pane, int colourNumber)
    {
        visit.Tap(SwatchTable.SwatchNames[colourNumber - 1]);
        visit.Tap(DoorPanes.PaneNames[pane]);
    }

    private static int DoorPlays(Visit visit) => visit.Object("Puerta").GetComponent<AnimationPlayer>()!.PlayCount;

    [Fact]
    public void The_door_opens_on_the_seventh_right_pane_and_again_on_every_test_that_finds_all_seven()
    {
        SetAllFlags(false);
        using var visit = Visit.Open(("Puerta", DoorScene()));
        Assert.False(visit.Shown("Victoria"));

        for (int pane = 0; pane < 6; pane++) Paint(visit, pane, pane + 1);
        Assert.Equal(0, DoorPlays(visit));
        Assert.False(visit.Shown("Victoria"));

        Paint(visit, 6, 7);
        Assert.Equal(1, DoorPlays(visit));
        Assert.Equal(GameControl.DoorAnimationState, visit.Object("Puerta").GetComponent<AnimationPlayer>()!.CurrentState);
        Assert.True(visit.Shown("Victoria"));

        // Panes never lock: a wrong colour clears the flag and leaves the door as it is ...
        Paint(visit, 2, 1);
        Assert.False(GameControl.yellowIsYellow);
        Assert.Equal(1, DoorPlays(visit));
        Assert.True(visit.Shown("Victoria"));

        // ... and the right one again opens it again.
        Paint(visit, 2, 3);
        // One right tap is enough for the second opening, because the other six flags were still
        // set.
        Assert.Equal(2, DoorPlays(visit));
    }

    [Fact]
    public void The_seven_flags_survive_a_reload_and_the_door_opens_again_on_a_re_tap()
    {
        SetAllFlags(false);
        using var visit = Visit.Open(("Puerta", DoorScene()));
        for (int pane = 0; pane < 7; pane++) Paint(visit, pane, pane + 1);

        visit.Engine.Scenes.Load(0);
        visit.Host.Step();
        // The flags are still set after the load, yet the door is shut and its new player has not
        // played: loading alone does not test the panes.
        Assert.All(Enumerable.Range(0, 7), slot => Assert.True(GameControl.PaneFlag(slot)));
        Assert.False(visit.Shown("Victoria"));
        Assert.Equal(0, DoorPlays(visit));

        // Pane 4 already had its flag, but tapping it with its right colour runs the test that
        // finds all seven.
        Paint(visit, 4, 5);
        Assert.Equal(1, DoorPlays(visit));
        Assert.True(visit.Shown("Victoria"));
    }

    [Fact]
    public void A_first_pane_tap_before_any_pick_paints_white_and_clears_its_flag()
    {
        // Starting with all flags set makes the tap tell: had it counted as right, the flag would
        // have stayed and the door would have opened.
        SetAllFlags(true);
        using var visit = Visit.Open(("Puerta", DoorScene()));

        // Taps the pane directly, not through Paint, which would pick a swatch first.
        visit.Tap("RedGlass");

        Assert.Equal(Rgba.White, visit.Painted("RedGlass"));
        Assert.False(GameControl.redIsRed);
        Assert.Equal(0, DoorPlays(visit));
    }
}
