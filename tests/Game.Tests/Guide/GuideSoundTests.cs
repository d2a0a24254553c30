/*
 * Plays real scenes without a window and checks which clips the guide's own sound player starts.
 * Each test opens a scene through GuideRun, picks swatches and taps regions, then compares the
 * recorded clip names; clearing the recorded events before an action limits the next assertion to
 * that action's sounds. The guide's switches are static and shared by the whole process, so the
 * class sits in the picture state collection, whose classes xUnit does not run in parallel with
 * each other.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>What the guide says and plays for picks and taps, and when it keeps quiet.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class GuideSoundTests
{
    [Theory]
    [InlineData(GuideLanguage.English, 2, "sounds/voice/en/2.wav")]
    [InlineData(GuideLanguage.Spanish, 2, "sounds/voice/es/2.wav")]
    [InlineData(GuideLanguage.Spanish, 7, "sounds/voice/es/7.wav")]
    [InlineData(GuideLanguage.French, 3, "sounds/voice/fr/3.wav")]
    [InlineData(GuideLanguage.Portuguese, 4, "sounds/voice/pt/4.wav")]
    [InlineData(GuideLanguage.German, 5, "sounds/voice/de/5.wav")]
    [InlineData(GuideLanguage.Italian, 6, "sounds/voice/it/6.wav")]
    public void A_pick_says_its_number_over_the_swatch_blip(GuideLanguage language, int number, string voice)
    {
        using var run = new GuideRun("Rana");
        // Set after the run is built, because GuideRun's constructor puts the language back to
        // Auto.
        GuideSettings.Language = language;
        run.StartColouring();
        run.Pick(number);
        Assert.Equal(["sounds/tap.wav", voice], run.GuideSounds());
    }

    [Fact]
    public void A_right_tap_chimes_and_a_colour_that_is_not_the_regions_sounds_gently_and_still_paints()
    {
        using var run = new GuideRun("Rana");
        run.StartColouring();
        run.Pick(2);
        run.Audio.Events.Clear();
        run.Tap("Parte1");                     // needs colour 1
        Assert.Equal(["sounds/wrong.wav"], run.GuideSounds());
        Assert.Equal(run.Swatch(2).GetComponent<SpriteRenderer>()!.Color, run.Region("Parte1").GetComponent<SpriteRenderer>()!.Material.Color);
        // Tap sounds that follow too closely are dropped, so some time passes before the second
        // tap.
        run.Run(0.2f);
        run.Audio.Events.Clear();
        run.Tap("Parte6");                     // needs colour 2
        Assert.Equal(["sounds/right.wav"], run.GuideSounds());
    }

    [Fact]
    public void The_tap_that_finishes_a_picture_leaves_the_cheer_to_the_picture_and_the_door_chimes()
    {
        using (var star = new GuideRun("Estrella"))
        {
            // One region of colour 1 completes this picture, so a single tap reaches the end.
            // GuideSounds reads only the "Guia" player, so a cheer from another player does not
            // show here.
            star.StartColouring();
            star.Pick(1);
            star.Audio.Events.Clear();
            star.Tap("Parte1");
            Assert.Empty(star.GuideSounds());
        }
        using var door = new GuideRun("Puerta");
        for (int pane = 1; pane <= 7; pane++)
        {
            // Without this wait the spacing rule could swallow a pane's chime. Pane n takes swatch
            // n, and the seventh, which completes the door, must still chime.
            door.Run((float)GuideSounds.TapSoundSpacing);
            door.Pick(pane);
            door.Audio.Events.Clear();
            door.Tap(Tapaleta.Game.Pictures.DoorPanes.PaneNames[pane - 1]);
            Assert.Equal(["sounds/right.wav"], door.GuideSounds());
        }
    }

    [Fact]
    public async Task The_guide_is_heard_with_the_music_muted_and_silent_while_the_parents_switched_it_off_or_an_ad_covers_the_screen()
    {
        using var run = new GuideRun("Puerta");    // the door brings its own music when started alone
        var guide = run.Host.Object("Guia").GetComponent<SoundPlayer>()!;
        BGSoundController.Instance!.Mute();
        run.Host.Step();
        Assert.True(BGSoundController.Instance!.IsMuted);
        Assert.False(guide.Mute);
        run.Pick(1);
        run.Tap("RedGlass");
        // The language is Auto here, so the voice follows the machine's locale; folding the
        // Spanish folder into the English one lets both pass.
        Assert.Equal(["sounds/tap.wav", "sounds/voice/en/1.wav", "sounds/right.wav"],
            run.GuideSounds().Select(c => c.Replace("/es/", "/en/")).ToArray());

        run.Audio.Events.Clear();
        GuideSettings.VoiceAndSounds = false;
        run.Host.Step();
        Assert.True(guide.Mute);
        // Switched off, the guide must start no clip at all, which is stricter than playing into a
        // muted player.
        run.Pick(2);
        run.Tap("OrangeGlass");
        Assert.Empty(run.GuideSounds());

        GuideSettings.VoiceAndSounds = true;
        var sdk = run.Engine.Services.Find<AdSdk>()!;
        var ad = sdk.CreateInterstitial("test");
        ad.LoadAd(new AdRequest.Builder().Build());
        // The load has to finish before Show, and the frame after Show is the one in which the
        // guide mutes itself.
        await sdk.WhenIdle();
        ad.Show();
        run.Host.Step();
        Assert.True(guide.Mute);
        ad.Destroy();
        run.Host.Step();
        Assert.False(guide.Mute);
        run.Pick(3);
        Assert.NotEmpty(run.GuideSounds());
    }

    [Fact]
    public void Fast_picks_and_taps_do_not_pile_their_sounds_up()
    {
        using var run = new GuideRun("Rana");
        run.StartColouring();
        // Every pick blips, but only one number is spoken. The events are not cleared before the
        // later pick, so the voice count then rises from one to two.
        for (int i = 0; i < 6; i++) run.Pick(1 + i % 2);       // six picks in twelve frames
        Assert.Equal(6, run.GuideSounds().Count(c => c == "sounds/tap.wav"));
        Assert.Single(run.GuideSounds(), c => c.Contains("/voice/"));
        run.Run((float)GuideSounds.VoiceSpacing);
        run.Pick(3);
        Assert.Equal(2, run.GuideSounds().Count(c => c.Contains("/voice/")));

        run.Audio.Events.Clear();
        // Down and Up are driven by hand to put the two presses one frame apart. Colour 3 is wrong
        // for both regions, so two unspaced taps would sound twice.
        run.Host.Down(run.Host.PointOn(run.RegionPath("Parte1")));
        run.Host.Step();
        run.Host.Up();
        run.Host.Down(run.Host.PointOn(run.RegionPath("Parte2")));   // the next frame: closer than a finger can tap
        run.Host.Step();
        run.Host.Up();
        run.Host.Step();
        Assert.Single(run.GuideSounds());
    }
}
