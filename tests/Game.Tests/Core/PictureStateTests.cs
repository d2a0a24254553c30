/*
 * Checks the class-level state and the ColorIsSet event that each picture family keeps: families
 * stay apart, a raise works without a controller, a failing handler stops the raise, and each
 * visit gets a new colour array. Handlers added by a test outlive its scene because the event is
 * static, so they are removed in a finally block.
 */
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Core;

[Collection(PictureStateCollection.Name)]
public sealed class PictureStateTests
{
    [Fact]
    public void A_family_never_touches_another_familys_state_or_events()
    {
        // A colour that is none of the swatches, so a value leaking over from the Rana tap would
        // be noticed.
        var jirafaFinger = new Rgba(0.1f, 0.2f, 0.3f, 1f);
        JirafaControl.fingerColor = jirafaFinger;
        JirafaControl.SetCorrecto(1, true);
        using var visit = Visit.Open(new PictureScene("Rana"));
        int jirafaRaised = 0;
        Action count = () => jirafaRaised++;
        JirafaColoreado.ColorIsSet += count;
        try
        {
            visit.Pick(2);
            visit.Tap("Parte1");

            Assert.Equal(PictureScene.Swatch(2), RanaControl.fingerColor);
            Assert.Equal(jirafaFinger, JirafaControl.fingerColor);
            Assert.True(JirafaControl.GetCorrecto(1));
            Assert.Equal(0, jirafaRaised);
        }
        finally { JirafaColoreado.ColorIsSet -= count; }
    }

    [Fact]
    public void With_no_controller_subscribed_a_region_tap_raises_into_the_default_entry_alone()
    {
        // Parte11 lies beyond Rana's ten regions, so its tap needs no proper colour from a
        // controller and still reaches the raise.
        var scene = new PictureScene("Rana") { Controller = false, Regions = ["Parte11"] };
        using var visit = Visit.Open(scene);
        RanaControl.fingerColor = PictureScene.Swatch(4);
        // Faults from opening the scene are left out of the comparison; only the tap counts.
        int faultsBefore = visit.Engine.FaultCount;

        visit.Tap("Parte11");

        Assert.Equal(PictureScene.Swatch(4), visit.Painted("Parte11"));
        Assert.Equal(faultsBefore, visit.Engine.FaultCount);
    }

    [Fact]
    public void A_failing_ColorIsSet_handler_ends_the_raise_and_the_tap_keeps_its_paint_flag_and_lock()
    {
        using var visit = Visit.Open(new PictureScene("Rana"));
        int laterCalls = 0;
        Action broken = () => throw new InvalidOperationException("broken handler");
        Action later = () => laterCalls++;
        RanaColoreado.ColorIsSet += broken;
        // Subscribed after the broken handler on purpose, since handlers run in that order and
        // this one shows whether the raise went on.
        RanaColoreado.ColorIsSet += later;
        try
        {
            visit.Pick(1);
            visit.Tap("Parte1");

            Assert.Equal(0, laterCalls);
            Assert.Equal(PictureScene.Swatch(1), visit.Painted("Parte1"));
            Assert.True(RanaControl.GetCorrecto(1));
            // Paint, flag and lock are finished before the event is raised, so the exception
            // cannot undo them.
            Assert.Equal(0, visit.Colliders("Parte1"));
            Assert.Contains(visit.Faults, f => f.Contains("tap step: InvalidOperationException: broken handler", StringComparison.Ordinal));
        }
        finally
        {
            RanaColoreado.ColorIsSet -= later;
            RanaColoreado.ColorIsSet -= broken;
        }
    }

    [Fact]
    public void Each_visit_gets_a_fresh_proper_colour_array_at_the_controllers_creation()
    {
        using var visit = Visit.Open(new PictureScene("Rana"));
        var first = RanaControl.properColors;

        // Loading the same scene again creates a new controller; the step lets the engine run a
        // frame before the array is compared.
        visit.Engine.Scenes.Load(0);
        visit.Host.Step();

        Assert.NotSame(first, RanaControl.properColors);
        Assert.Equal(Enumerable.Range(1, 7).Select(PictureScene.Swatch), RanaControl.properColors!);
    }
}
