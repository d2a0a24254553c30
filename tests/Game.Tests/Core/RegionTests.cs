/*
 * Follows a tap on a region through its steps: paint, judge against the proper colour, set or
 * clear the flag, lock by removing colliders, raise ColorIsSet. Each test arranges a region that
 * takes one path or breaks off at one step, then reads paint, flag, collider count and number of
 * raises to see how far the tap came. Regions of a special shape are added through
 * PictureScene.With, with the default ones switched off.
 */
using System.Text.Json.Nodes;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Core;

[Collection(PictureStateCollection.Name)]
public sealed class RegionTests
{
    /// <summary>
    /// Returns a new array on each call, because a JSON node can belong to only one parent.
    /// </summary>
    private static JsonArray Collider(float y = 0) =>
        [new JsonObject { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(1, 1), ["offset"] = new JsonArray(0, y) }];

    private static JsonObject Child(string name, float y, bool active = true) => new()
    {
        ["name"] = name, ["active"] = active, ["position"] = new JsonArray(0, y), ["components"] = Collider(),
    };

    [Theory]
    [InlineData("Parte1", 2, 1)]
    [InlineData("Parte6", 6, 2)]
    public void A_wrong_colour_paints_and_clears_the_flag_then_the_right_one_locks(string region, int wrong, int right)
    {
        using var visit = Visit.Open(new PictureScene("Rana"));
        // The flag number is the part of the name after "Parte", so "Parte6" reads flag 6.
        int k = int.Parse(region["Parte".Length..], System.Globalization.CultureInfo.InvariantCulture);

        visit.Pick(wrong);
        visit.Tap(region);
        Assert.Equal(PictureScene.Swatch(wrong), visit.Painted(region));
        Assert.False(RanaControl.GetCorrecto(k));
        Assert.Equal(1, visit.Colliders(region));

        // Taken while the region still has its collider, so the same spot can be tapped again
        // after the lock has removed it.
        var spot = visit.Host.PointOn(region);
        visit.Pick(right);
        visit.Host.Tap(spot);
        Assert.Equal(PictureScene.Swatch(right), visit.Painted(region));
        Assert.True(RanaControl.GetCorrecto(k));
        Assert.Equal(0, visit.Colliders(region));

        // Locked: a later tap on the same spot reaches nothing.
        visit.Pick(wrong);
        visit.Host.Tap(spot);
        // The finger holds the wrong colour at this point, so a tap that still arrived would have
        // changed the paint and cleared the flag.
        Assert.Equal(PictureScene.Swatch(right), visit.Painted(region));
        Assert.True(RanaControl.GetCorrecto(k));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]          // bit for bit the proper colour
    [InlineData(0f, 0f, 0.000005f, 0f, true)]   // d far below the threshold
    [InlineData(0f, 0f, 0.00001f, 0f, false)]   // d equals the threshold: not strictly below
    [InlineData(0f, 0f, 0f, -0.01f, false)]     // alpha counts like the other components
    [InlineData(float.NaN, 0f, 0f, 0f, false)]  // a NaN is never equal
    public void A_region_judges_by_the_engines_colour_equality(float dr, float dg, float db, float da, bool right)
    {
        using var visit = Visit.Open(new PictureScene("Rana"));
        // Blue is 0 so that adding the small db gives exactly db. Added to 0.25 it would be
        // rounded, which could push the case at the threshold to either side.
        var proper = new Rgba(0.25f, 0.5f, 0f, 1f);
        // Parte1 needs colour number 1, which is entry 0 of the array.
        RanaControl.properColors![0] = proper;
        // Sets the finger directly instead of tapping a swatch, since no swatch has these slightly
        // shifted colours.
        RanaControl.fingerColor = new Rgba(proper.R + dr, proper.G + dg, proper.B + db, proper.A + da);

        visit.Tap("Parte1");

        Assert.Equal(right, RanaControl.GetCorrecto(1));
        Assert.Equal(right ? 0 : 1, visit.Colliders("Parte1"));
    }

    [Fact]
    public void A_region_name_outside_the_table_is_painted_on_every_tap_and_never_locks()
    {
        var scene = new PictureScene("Rana");
        scene.Regions.Add("Parte11");
        using var visit = Visit.Open(scene);
        int raised = 0;
        Action count = () => raised++;
        RanaColoreado.ColorIsSet += count;
        try
        {
            visit.Pick(1);
            visit.Tap("Parte11");
            visit.Pick(3);
            visit.Tap("Parte11");

            Assert.Equal(PictureScene.Swatch(3), visit.Painted("Parte11"));
            // Both taps raise the event although no flag is concerned; the second one arrives
            // because the first left the collider in place.
            Assert.Equal(2, raised);
            Assert.Equal(1, visit.Colliders("Parte11"));
            Assert.All(Enumerable.Range(1, 10), k => Assert.False(RanaControl.GetCorrecto(k)));
        }
        finally { RanaColoreado.ColorIsSet -= count; }
    }

    [Theory]
    [InlineData("Parte1", 4, 1)] // own-collider lock: the child's collider stays
    [InlineData("Parte8", 1, 0)] // DestroyColliders lock: the active child's goes too
    public void The_lock_kind_decides_which_colliders_go(string region, int colour, int activeChildLeft)
    {
        var scene = new PictureScene("Abeja") { Regions = [] };
        // The children sit 2 and 4 units below the region, so their unit colliders do not cover
        // the region's own and the tap lands on the parent.
        scene.With(PictureScene.Region("Abeja", region, 0, 0,
            children: [Child("Activo", -2), Child("Oculto", -4, active: false)]));
        using var visit = Visit.Open(scene);

        visit.Pick(colour);
        visit.Tap(region);

        Assert.True(AbejaControl.GetCorrecto(int.Parse(region[5..], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(0, visit.Colliders(region));
        Assert.Equal(activeChildLeft, visit.Colliders(region + "/Activo"));
        Assert.Equal(1, visit.Colliders(region + "/Oculto")); // colliders under a hidden child are never collected
        var collected = visit.Object(region).GetComponent<AbejaColoreado>()!.ChildColliders;
        // For Parte8 the two collected colliders are the region's own and the active child's. For
        // Parte1 the list must still be null, as that lock removes a single collider without
        // collecting any.
        Assert.Equal(activeChildLeft == 0 ? 2 : null, collected?.Count); // the own-collider lock leaves childColliders alone
    }

    [Fact]
    public void An_own_collider_region_with_a_second_collider_stays_open_after_a_right_tap()
    {
        var scene = new PictureScene("Abeja") { Regions = [] };
        // The added collider has the same size and no offset, so it lies exactly on the first and
        // keeps the region tappable once that one is gone.
        scene.With(PictureScene.Region("Abeja", "Parte2", 0, 0, extraComponents: Collider()));
        using var visit = Visit.Open(scene);

        visit.Pick(4);
        visit.Tap("Parte2");
        Assert.True(AbejaControl.GetCorrecto(2));
        // The lock removed one of the two colliders, so the region is marked right but can still
        // be tapped.
        Assert.Equal(1, visit.Colliders("Parte2"));

        visit.Pick(1);
        visit.Tap("Parte2");
        // A wrong tap clears the flag even though an earlier one had set it, so a region left open
        // can lose its state again.
        Assert.False(AbejaControl.GetCorrecto(2));
        Assert.Equal(PictureScene.Swatch(1), visit.Painted("Parte2"));

        visit.Pick(4);
        visit.Tap("Parte2");
        Assert.True(AbejaControl.GetCorrecto(2));
        // The second right tap removes the remaining collider, and only now is the region closed.
        Assert.Equal(0, visit.Colliders("Parte2"));
    }

    [Fact]
    public void A_region_without_a_renderer_ends_its_tap_before_judging_or_raising()
    {
        var scene = new PictureScene("Rana") { Regions = [] };
        // The object has a collider, so the tap reaches it, but no SpriteRenderer, so the painting
        // step fails.
        scene.With(new JsonObject
        {
            ["name"] = "Parte1", ["components"] = new JsonArray
            {
                new JsonObject { ["type"] = "BoxCollider2D" }, new JsonObject { ["type"] = "RanaColoreado" },
            },
        });
        using var visit = Visit.Open(scene);
        int raised = 0;
        Action count = () => raised++;
        RanaColoreado.ColorIsSet += count;
        try
        {
            visit.Pick(1);
            visit.Tap("Parte1");

            Assert.False(RanaControl.GetCorrecto(1));
            Assert.Equal(1, visit.Colliders("Parte1"));
            // Painting comes first in the tap, so its exception also skips the judging, the lock
            // and the raise.
            Assert.Equal(0, raised);
            Assert.Contains(visit.Faults, f => f.StartsWith("Parte1 (RanaColoreado) tap step: NullReferenceException", StringComparison.Ordinal));
        }
        finally { RanaColoreado.ColorIsSet -= count; }
    }

    [Fact]
    public void Before_any_controller_exists_a_listed_region_is_painted_and_nothing_more()
    {
        // The array is class-level and may still hold the colours of an earlier visit, so it is
        // set to null to match the state before any controller was created.
        RanaControl.properColors = null;
        // The flag starts out true and the finger holds colour 3, which is wrong for Parte1. A tap
        // that was judged would clear the flag, so finding it still true shows that the judging
        // was never reached.
        RanaControl.SetCorrecto(1, true);
        RanaControl.fingerColor = PictureScene.Swatch(3);
        using var visit = Visit.Open(new PictureScene("Rana") { Controller = false });
        int raised = 0;
        Action count = () => raised++;
        RanaColoreado.ColorIsSet += count;
        try
        {
            visit.Tap("Parte1");

            Assert.Equal(PictureScene.Swatch(3), visit.Painted("Parte1"));
            Assert.True(RanaControl.GetCorrecto(1));
            Assert.Equal(1, visit.Colliders("Parte1"));
            Assert.Equal(0, raised);
        }
        finally { RanaColoreado.ColorIsSet -= count; }
    }
}
