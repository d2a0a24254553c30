/*
 * Drives the grown-ups' corner (the scene "Padres") and the menu lock that leads to it, without a
 * window. A test builds a GameRun, opens a scene by name, presses or taps named objects through
 * the host, steps frames so the game can react, then reads back the active scene, visible objects,
 * texts, saved settings or sound state. Saved data belongs to the run, or is handed to it
 * beforehand to test start-up. GuideSettings and BGSoundController.Instance are static, so they
 * are reached without the run, and tests that change the guide's language or sound put the
 * defaults back at the end.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Saved;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Game.Tests.Gallery;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Parents;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests sharing this name can't
/// change static state such as GuideSettings under each other.
/// </summary>
[Collection(PictureStateCollection.Name)]
public sealed class ParentsCornerTests
{
    /// <summary>How long the finger stays down, whether it slides off the lock on the way, and whether the corner opens.</summary>
    public static TheoryData<float, bool, bool> Presses() => new()
    {
        { 0.05f, false, false }, // a tap
        { 1.0f, false, false },
        { 1.9f, false, false },
        { 2.5f, true, false },   // long enough, but the finger slid off the lock
        { 2.1f, false, true },
    };

    /// <summary>
    /// The rows at 1.9 and 2.1 seconds bracket the limit from both sides, so a hold time moved by
    /// more than a tenth of a second fails one of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void The_lock_opens_the_parents_corner_only_after_a_two_second_hold(float seconds, bool slideOff, bool opens)
    {
        using var run = new GameRun();
        run.Open("Menu");
        var lockPoint = run.Host.PointOn("Candado");
        run.Host.Down(lockPoint);
        run.Host.Step();
        if (slideOff)
        {
            // The finger first rests on the lock, so the hold has begun before it slides away.
            // With the row's 2.5 seconds it is down for about 2.8 in all, which leaves the slide
            // as the only reason for the corner to stay shut.
            run.Host.RunFor(0.3f);
            run.Host.Move(lockPoint + new Vec2(0f, 2f));
        }
        run.Host.RunFor(seconds);
        run.Host.Up();
        run.Host.Step(3);
        Assert.Equal(opens ? "Padres" : "Menu", run.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_ring_grows_while_the_lock_is_held()
    {
        using var run = new GameRun();
        run.Open("Menu");
        var ring = run.Host.Object("Candado/Anillo");
        Assert.False(ring.ActiveInHierarchy);
        run.Host.Down(run.Host.PointOn("Candado"));
        run.Host.RunFor(1.0f);
        Assert.True(ring.ActiveInHierarchy);
        // Taken about one second into the hold. The next look comes at about 1.5 seconds, still
        // short of two, so the menu and its ring are there to compare and the release cancels an
        // unfinished hold.
        float half = ring.LocalScale.X;
        run.Host.RunFor(0.5f);
        Assert.True(ring.LocalScale.X > half);
        run.Host.Up();
        run.Host.Step(2);
        Assert.False(ring.ActiveInHierarchy);
    }

    [Fact]
    public void The_ring_fills_without_a_gap_until_the_corner_opens()
    {
        using var run = new GameRun();
        run.Open("Menu");
        var ring = run.Host.Object("Candado/Anillo");
        run.Host.Down(run.Host.PointOn("Candado"));
        run.Host.Step();
        var seen = new List<(bool Shown, float Scale)>();
        // Each pass samples before it steps, so the ring is read only while the menu is active,
        // and the last sample is the frame just before the change. The 600-frame cap ends the loop
        // if the corner never opens, and the scene check below then fails.
        for (int frame = 0; frame < 600 && run.Engine.Scenes.ActiveName == "Menu"; frame++)
        {
            seen.Add((ring.ActiveInHierarchy, ring.LocalScale.X));
            run.Host.Step();
        }
        Assert.Equal("Padres", run.Engine.Scenes.ActiveName);
        // Every frame the menu showed while held has the ring, never smaller than the frame before,
        // and the last one (the frame kept while the corner is prepared) has it full.
        Assert.All(seen, s => Assert.True(s.Shown));
        // Equal neighbours pass, so a frame may repeat a scale; only shrinking fails.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].Scale >= seen[i - 1].Scale, $"frame {i}: {seen[i].Scale} < {seen[i - 1].Scale}");
        Assert.Equal(1.5f, seen[^1].Scale, 3);
    }

    [Fact]
    public void Starting_over_needs_a_second_hold_and_forgets_only_the_finished_pictures()
    {
        using var run = new GameRun();
        run.Saved.RecordFinished("Rana");
        // A setting changed from outside the picture record: it must survive, which tells
        // forgetting the pictures from wiping everything saved.
        run.Saved.Settings = run.Saved.Settings with { Fullscreen = true };
        run.Open("Padres");
        Assert.False(run.Host.Object("Hecho").ActiveInHierarchy);

        // A short tap must leave the record alone; only the 2.1-second hold below clears it and
        // shows "Hecho".
        run.Host.TapOn("EmpezarDeNuevo");
        run.Host.Step(3);
        Assert.True(run.Saved.IsFinished("Rana"));

        run.Host.Down(run.Host.PointOn("EmpezarDeNuevo"));
        run.Host.RunFor(2.1f);
        run.Host.Up();
        run.Host.Step();
        Assert.False(run.Saved.IsFinished("Rana"));
        Assert.True(run.Saved.Settings.Fullscreen);
        Assert.True(run.Host.Object("Hecho").ActiveInHierarchy);
    }

    public static TheoryData<string, string> Switches() => new()
    {
        { "MusicaInterruptor", nameof(GameSettings.Music) },
        { "SonidosInterruptor", nameof(GameSettings.SoundsAndVoice) },
        { "AnunciosInterruptor", nameof(GameSettings.HouseAds) },
        { "PantallaInterruptor", nameof(GameSettings.Fullscreen) },
        { "UnPulsadorInterruptor", nameof(GameSettings.OneSwitch) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_its_setting_and_shows_it(string switchName, string setting)
    {
        using var run = new GameRun();
        run.Open("Padres");
        // Reads the property by name from the run's current settings on each call, because a
        // settings object kept from before the tap could be out of date.
        bool Value() => (bool)typeof(GameSettings).GetProperty(setting)!.GetValue(run.Saved.Settings)!;
        bool before = Value();
        Assert.Equal(before, run.Host.Object(switchName + "/On").ActiveInHierarchy);
        run.Host.TapOn(switchName);
        run.Host.Step();
        Assert.Equal(!before, Value());
        Assert.Equal(!before, run.Host.Object(switchName + "/On").ActiveInHierarchy);
        // The two pictures are opposites: a setting that starts true ends false, with "On" hidden
        // and "Off" shown.
        Assert.Equal(before, run.Host.Object(switchName + "/Off").ActiveInHierarchy);
    }

    [Fact]
    public void Music_off_mutes_the_music_and_house_ads_off_makes_the_ad_stand_in_stop_filling()
    {
        using var run = new GameRun();
        run.Open("Padres");
        run.Host.TapOn("MusicaInterruptor");
        run.Host.TapOn("AnunciosInterruptor");
        run.Host.Step();
        Assert.True(BGSoundController.Instance!.IsMuted);
        Assert.False(run.Sdk.Options.Fill);
        run.Host.TapOn("MusicaInterruptor");
        run.Host.TapOn("AnunciosInterruptor");
        run.Host.Step();
        Assert.False(BGSoundController.Instance!.IsMuted);
        Assert.True(run.Sdk.Options.Fill);
    }

    [Theory]
    [InlineData("SonidosInterruptor")]
    [InlineData("AnunciosInterruptor")]
    [InlineData("PantallaInterruptor")]
    public void Another_switch_leaves_the_music_as_the_speaker_button_set_it(string switchName)
    {
        using var run = new GameRun();
        run.Open("Padres");
        // Mutes the player directly, so it disagrees with the saved Music setting, which stays
        // true. A switch that applied every setting again would unmute it here.
        BGSoundController.Instance!.Mute();        // the menu's speaker button, or M
        run.Host.TapOn(switchName);
        run.Host.Step();
        Assert.True(BGSoundController.Instance!.IsMuted);
        Assert.True(run.Saved.Settings.Music);
    }

    [Fact]
    public void Saved_settings_take_effect_from_the_first_frame_of_the_next_run()
    {
        var saved = SavedGame.InMemory();
        // Stored before the run exists and no switch is tapped, so only start-up can apply these
        // values.
        saved.Settings = new GameSettings { Music = false, HouseAds = false };
        using var run = new GameRun(saved);
        run.Host.Step();
        Assert.True(BGSoundController.Instance!.IsMuted);
        Assert.False(run.Sdk.Options.Fill);
    }

    private static readonly string[] LanguageButtons = ["Auto", "English", "Espanol", "Frances", "Portugues", "Aleman", "Italiano"];

    /// <summary>A language button, what it chooses, and the corner's title and the lock's word in that language.</summary>
    public static TheoryData<string, VoiceLanguage, string, string> Languages() => new()
    {
        { "Espanol", VoiceLanguage.Spanish, "Para los mayores", "mantén" },
        { "Frances", VoiceLanguage.French, "Pour les grands", "maintenir" },
        { "Portugues", VoiceLanguage.Portuguese, "Para os adultos", "segure" },
        { "Aleman", VoiceLanguage.German, "Für Erwachsene", "halten" },
        { "Italiano", VoiceLanguage.Italian, "Per i grandi", "tieni premuto" },
        { "English", VoiceLanguage.English, "For grown-ups", "hold" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_is_one_choice_of_seven_and_the_grown_ups_words_follow_it(string button, VoiceLanguage language, string title, string hold)
    {
        // The language is static and outlives the run. The run is declared inside the try, so it
        // is disposed before the finally block restores Auto.
        try
        {
            using var run = new GameRun();
            run.Open("Padres");
            Assert.True(run.Host.Object("Auto/Elegido").ActiveInHierarchy);
            run.Host.TapOn(button);
            run.Host.Step();
            Assert.Equal(language, run.Saved.Settings.Language);
            // Checks all seven marks, so an old choice left marked fails as surely as a new one
            // left unmarked.
            foreach (var other in LanguageButtons) Assert.Equal(other == button, run.Host.Object(other + "/Elegido").ActiveInHierarchy);
            Assert.Equal(title, run.Host.Object("Titulo").GetComponent<TextRenderer>()!.Text);
            // Each language's button keeps its own name whatever the corner's language.
            Assert.Equal("Español", run.Host.Object("Espanol/Texto").GetComponent<TextRenderer>()!.Text);
            Assert.Equal("Deutsch", run.Host.Object("Aleman/Texto").GetComponent<TextRenderer>()!.Text);
            // The lock's word is in another scene, which shows that the choice lasts beyond the
            // corner.
            run.Open("Menu");
            Assert.Equal(hold, run.Host.Object("CandadoTexto").GetComponent<TextRenderer>()!.Text);
        }
        finally { GuideSettings.Language = GuideLanguage.Auto; }
    }

    [Fact]
    public void The_one_switch_pace_is_one_choice_of_three()
    {
        using var run = new GameRun();
        run.Open("Padres");
        // The middle pace is marked at the start, so choosing the third must also clear a mark.
        Assert.True(run.Host.Object("Ritmo2/Elegido").ActiveInHierarchy);
        run.Host.TapOn("Ritmo3");
        run.Host.Step();
        Assert.Equal(3f, run.Saved.Settings.ScanSeconds);
        Assert.True(run.Host.Object("Ritmo3/Elegido").ActiveInHierarchy);
        Assert.False(run.Host.Object("Ritmo1/Elegido").ActiveInHierarchy);
        Assert.False(run.Host.Object("Ritmo2/Elegido").ActiveInHierarchy);
    }

    [Fact]
    public void Sounds_and_voice_off_silences_the_guide_and_the_cheer_and_the_language_reaches_the_voice()
    {
        var saved = SavedGame.InMemory();
        saved.Settings = new GameSettings { SoundsAndVoice = false, Language = VoiceLanguage.Spanish };
        try
        {
            using var run = new GameRun(saved);
            run.Host.Step();
            Assert.False(GuideSettings.VoiceAndSounds);
            Assert.Equal(GuideLanguage.Spanish, GuideSettings.SpokenLanguage);
            run.Open("Rana");
            run.Host.Step();
            Assert.True(run.Host.Object("Control").GetComponent<SoundPlayer>()!.Mute);
            run.Open("Padres");
            run.Host.TapOn("SonidosInterruptor");
            run.Host.Step();
            Assert.True(GuideSettings.VoiceAndSounds);
            // The picture is opened again after the switch, so the cheer's player is checked in a
            // newly opened scene both times: muted first, then audible.
            run.Open("Rana");
            run.Host.Step();
            Assert.False(run.Host.Object("Control").GetComponent<SoundPlayer>()!.Mute);
        }
        finally
        {
            GuideSettings.VoiceAndSounds = true;
            GuideSettings.Language = GuideLanguage.Auto;
        }
    }
}
