using Tapaleta.Game.Access;
using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Game.Tests.Guide;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Access;

/// <summary>A pre-reader on a keyboard or a switch hears the number of the swatch the focus comes onto.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class FocusVoiceTests
{
    [Theory]
    [InlineData(GuideLanguage.English, true, new[] { "sounds/voice/en/1.wav", "sounds/voice/en/2.wav" })]
    [InlineData(GuideLanguage.Spanish, true, new[] { "sounds/voice/es/1.wav", "sounds/voice/es/2.wav" })]
    [InlineData(GuideLanguage.English, false, new string[0])]
    public void Focusing_a_swatch_says_its_number_when_sounds_are_on(GuideLanguage language, bool sounds, string[] heard)
    {
        using var run = new GuideRun("Rana");
        GuideSettings.Language = language;
        GuideSettings.VoiceAndSounds = sounds;
        var host = new FocusHost(run.Engine, new ChildFocusRules());
        host.Step();
        host.Wake();
        run.Audio.Events.Clear();
        host.Enter();                                // the palette shows: the focus goes to swatch 1
        host.RunFor((float)GuideSounds.VoiceSpacing);
        host.Arrow(FocusDirection.Down);              // swatch 2 is under it
        Assert.Equal("Dos", host.Focus.Current!.Object!.Name);
        host.Arrow(FocusDirection.Left);              // onto the picture: no number
        Assert.Equal(heard, run.GuideSounds());
        GuideSettings.VoiceAndSounds = true;
    }

    [Fact]
    public void A_mouse_child_never_hears_the_focus()
    {
        using var run = new GuideRun("Rana");
        var host = new FocusHost(run.Engine, new ChildFocusRules());
        host.Step();
        run.Audio.Events.Clear();
        run.StartColouring();                         // the palette shows under the mouse: the focus stays out of sight and quiet
        host.Step(3);
        Assert.False(host.Focus.RingShown);
        Assert.Empty(run.GuideSounds());
        host.Wake();                                  // a key: the ring shows where a child expects it
        Assert.Equal("Uno", host.Focus.Current!.Object!.Name);
    }
}
