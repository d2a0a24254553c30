using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

public sealed class IntroTests
{
    private static FixtureContent OpenIntro()
    {
        var fixture = ShellScenes.Create(("Intro", ShellScenes.Intro), ("Menu", ShellScenes.Menu), ("Rana", ShellScenes.Plain));
        // Sixteenth-second frames add up exactly, so "five seconds after the first frame" is a frame count.
        fixture.Host.FrameTime = 0.0625f;
        return fixture.Start();
    }

    [Fact]
    public void With_no_button_pressed_the_intro_loads_the_menu_once_five_seconds_after_its_first_frame()
    {
        using var fixture = OpenIntro();

        fixture.Host.RunFor(5f - 0.0625f);
        Assert.Equal("Intro", fixture.Engine.Scenes.ActiveName);
        // The timed call fires 5 s after the first frame; its load takes effect at the next frame.
        fixture.Host.Step(2);
        Assert.Equal("Menu", fixture.Engine.Scenes.ActiveName);
        var menu = fixture.Host.Object("Marca");

        fixture.Host.RunFor(30f);

        Assert.Equal(2, fixture.Engine.Scenes.LoadCount);
        Assert.Same(menu, fixture.Host.Object("Marca"));
    }

    [Fact]
    public void A_button_that_reaches_the_menu_early_takes_the_timed_call_away_with_the_intro()
    {
        using var fixture = OpenIntro();
        fixture.Host.RunFor(1f);

        fixture.Host.TapOn("Saltar");
        Assert.Equal("Menu", fixture.Engine.Scenes.ActiveName);
        var menu = fixture.Host.Object("Marca");
        fixture.Host.RunFor(10f);

        Assert.Equal(2, fixture.Engine.Scenes.LoadCount);
        Assert.Same(menu, fixture.Host.Object("Marca"));
        Assert.Equal(0, fixture.Engine.DelayedCalls.Pending);
    }
}
