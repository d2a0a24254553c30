/*
 * Drives generated picture scenes through taps and checks what the controller does once the flags
 * are all true: a ten-step completion sequence, then a delayed call that shows OpcionesBtn. A test
 * opens a Visit, picks a swatch, taps a region and compares CompletionSteps with FirstSteps, which
 * tells how far the sequence got. Flags and finger colour live in class-level state of each
 * family, so some tests preset them before opening the scene.
 */
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Core;

[Collection(PictureStateCollection.Name)]
public sealed class ControllerTests
{
    /// <summary>
    /// A plain scene to stand at build index 0, so that the picture under test gets index 1 and a
    /// replay must come back to that index rather than to the first scene.
    /// </summary>
    private const string MenuJson = """{ "objects": [ { "name": "Fondo" } ] }""";

    /// <summary>The ten steps of the completion sequence, each as the child would notice it.</summary>
    private static bool[] CompletionSteps(Visit visit, int times = 1) =>
    [
        visit.ConfettiCopies == times,
        !visit.Shown("Silueta"),
        !visit.Shown("Numeros"),
        !visit.Shown("Paleta"),
        visit.Shown("Bosque"),
        !visit.Shown("Selection"),
        !visit.Shown("HomeBtn"),
        visit.InterstitialRequests == times,
        visit.Engine.DelayedCalls.Pending == times,
        visit.Cheers == times,
    ];

    /// <summary>
    /// Expected pattern for a sequence that stopped after a given number of steps: FirstSteps(3) is
    /// three true values followed by seven false ones. A step that ran out of order therefore fails
    /// the comparison too.
    /// </summary>
    private static bool[] FirstSteps(int done) => Enumerable.Range(0, 10).Select(i => i < done).ToArray();

    [Fact]
    public void Estrella_is_finished_by_its_first_right_tap_and_offers_options_five_seconds_later()
    {
        using var visit = Visit.Open(new PictureScene("Estrella"));

        // Colour number 2 is wrong for Parte1, so the tap paints but none of the ten steps may
        // have happened.
        visit.Pick(2);
        visit.Tap("Parte1");
        Assert.Equal(FirstSteps(0), CompletionSteps(visit));

        visit.Pick(1);
        visit.Tap("Parte1");
        Assert.Equal(FirstSteps(10), CompletionSteps(visit));
        Assert.False(visit.Shown("OpcionesBtn"));

        // The two runs bracket the five-second delay: at 4.9 seconds the button is still hidden,
        // at about 5.1 it is shown.
        visit.Host.RunFor(4.9f);
        Assert.False(visit.Shown("OpcionesBtn"));
        visit.Host.RunFor(0.2f);
        Assert.True(visit.Shown("OpcionesBtn"));
    }

    [Fact]
    public void Jirafa_is_not_finished_before_its_34th_flag()
    {
        using var visit = Visit.Open(new PictureScene("Jirafa"));
        var regions = Jirafa.Definition.Regions;

        // Each region gets its own right colour, which leaves flag 34 as the only one still false
        // when the loop ends.
        foreach (var region in regions.Take(33))
        {
            visit.Pick(region.ColourNumber);
            visit.Tap(PictureDefinition.RegionName(region.Index));
        }
        Assert.Equal(0, visit.ConfettiCopies);
        Assert.All(Enumerable.Range(1, 33), k => Assert.True(JirafaControl.GetCorrecto(k)));

        visit.Pick(1); // Parte34 needs colour number 3
        visit.Tap("Parte34");
        Assert.Equal(0, visit.ConfettiCopies);

        visit.Pick(3);
        visit.Tap("Parte34");
        Assert.Equal(1, visit.ConfettiCopies);
    }

    [Fact]
    public void Every_test_that_finds_all_flags_true_runs_the_whole_sequence_again()
    {
        var scene = new PictureScene("Estrella");
        scene.Regions.Add("Parte2");
        using var visit = Visit.Open(scene);
        visit.Pick(1);
        visit.Tap("Parte1");

        visit.Tap("Parte2"); // unlisted: painted, and the test reruns with every flag still true

        // With times at 2, the confetti copies, interstitial requests, pending delayed calls and
        // cheers must each have doubled, while the show and hide steps look the same as after one
        // run.
        Assert.Equal(FirstSteps(10), CompletionSteps(visit, times: 2));
    }

    [Fact]
    public void A_pending_HabilitarBotones_of_a_destroyed_controller_never_runs()
    {
        using var visit = Visit.Open(new PictureScene("Estrella"));
        visit.Pick(1);
        visit.Tap("Parte1");
        // Proves that the delayed call is really waiting; without this the hidden button at the
        // end could just mean that nothing was scheduled.
        Assert.Equal(1, visit.Engine.DelayedCalls.Pending);

        visit.Object("Control").Destroy();
        // Six seconds is past the five-second delay, so the call would have come due within this
        // run.
        visit.Host.RunFor(6f);

        Assert.False(visit.Shown("OpcionesBtn"));
        Assert.Empty(visit.Faults);
    }

    /// <summary>
    /// Each number is the count of steps completed before the one that needs the missing item.
    /// Without "paleta", confetti, silueta and numeros are done, which gives 3. The last two rows
    /// share 9 because the cheer needs both the player and the clip.
    /// </summary>
    [Theory]
    [InlineData("confetti", 0)]
    [InlineData("silueta", 1)]
    [InlineData("numeros", 2)]
    [InlineData("paleta", 3)]
    [InlineData("selection", 5)]
    [InlineData("HomeBtn", 6)]
    [InlineData("ad manager", 7)]
    [InlineData("sound player", 9)]
    [InlineData("yeiiClip", 9)]
    public void A_missing_reference_ends_the_completion_sequence_at_the_step_that_uses_it(string missing, int stepsDone)
    {
        var scene = new PictureScene("Estrella");
        // The ad manager and the sound player are components in the scene and not fields of the
        // controller, so they are left out by their own switches instead of through Missing.
        if (missing == "ad manager") scene.AdManager = false;
        else if (missing == "sound player") scene.SoundPlayer = false;
        else scene.Missing.Add(missing);
        using var visit = Visit.Open(scene);

        visit.Pick(1);
        visit.Tap("Parte1");

        // The flag is set before the sequence starts, so a sequence that breaks off does not undo
        // the right tap.
        Assert.True(EstrellaControl.GetCorrecto(1));
        Assert.Equal(FirstSteps(stepsDone), CompletionSteps(visit));
    }

    [Theory]
    [InlineData("bosque")]
    [InlineData("OpcionesBtn")]
    public void A_missing_reference_at_the_first_frame_keeps_the_previous_visits_flags_and_finger(string missing)
    {
        // The previous visit of this picture was finished.
        for (int k = 1; k <= RanaControl.RegionCount; k++) RanaControl.SetCorrecto(k, true);
        // Swatch 3 serves as a recognisable leftover; a reset finger would be white instead.
        RanaControl.fingerColor = PictureScene.Swatch(3);
        var scene = new PictureScene("Rana");
        scene.Missing.Add(missing);
        scene.Regions.Add("Parte11");
        scene.PaletteActive = false;
        using var visit = Visit.Open(scene);

        // The flags survive because the first frame fails at the missing reference before it
        // reaches the reset.
        Assert.All(Enumerable.Range(1, 10), k => Assert.True(RanaControl.GetCorrecto(k)));
        Assert.Equal(PictureScene.Swatch(3), RanaControl.fingerColor);

        visit.Tap("Parte11"); // a tap that leaves every flag true finishes the picture at once
        Assert.Equal(1, visit.ConfettiCopies);
    }

    [Fact]
    public void The_options_button_replays_the_picture_as_a_fresh_visit()
    {
        // The menu takes index 0 and the picture index 1, where the visit opens.
        using var visit = Visit.OpenAt(1, ("Menu", MenuJson), ("Estrella", new PictureScene("Estrella").Json()));
        visit.Pick(1);
        visit.Tap("Parte1");
        visit.Host.RunFor(5.1f);
        // Read just before the tap, so that the later comparison counts only the reload caused by
        // the button.
        int loads = visit.Engine.Scenes.LoadCount;

        visit.Tap("OpcionesBtn"); // no interstitial is ever filled: the ad manager reloads at once

        Assert.Equal(loads + 1, visit.Engine.Scenes.LoadCount);
        Assert.Equal(1, visit.Engine.Scenes.ActiveBuildIndex);
        Assert.False(EstrellaControl.GetCorrecto(1));
        Assert.Equal(Rgba.White, EstrellaControl.fingerColor);
        Assert.Equal(0, visit.ConfettiCopies);
        Assert.False(visit.Shown("Bosque"));
        Assert.False(visit.Shown("OpcionesBtn"));
        Assert.True(visit.Shown("Silueta"));

        // Only the new controller listens now: one more finish runs the sequence once.
        visit.Pick(1);
        visit.Tap("Parte1");
        Assert.Equal(1, visit.ConfettiCopies);
        // The cheer count spans both visits, one from each finish, whereas the confetti copies
        // went away with the old scene and count only the new one.
        Assert.Equal(2, visit.Cheers);
    }
}
