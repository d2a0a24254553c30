/*
 * Checks the two states of a picture scene: browsing, with the picture and its neighbour buttons
 * shown, and colouring, with the palette shown instead. OpenAt starts a list of three pictures and
 * a menu at a chosen build index, and AssertBrowse states what browsing looks like. The later
 * tests leave a reference out of ControlEscenas to show, from what had already changed when the
 * fault came, in which order it does its work.
 */
using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

public sealed class BrowseStateTests
{
    // Three picture-like scenes and the menu after them.
    private static FixtureContent OpenAt(int start) => ShellScenes.Open(start,
        ("Uno", ShellScenes.Picture()), ("Dos", ShellScenes.Picture()), ("Tres", ShellScenes.Picture()), ("Menu", ShellScenes.Menu));

    /// <summary>
    /// The scene data holds the palette shown, so finding it hidden proves that ControlEscenas ran
    /// its first frame and did not just inherit the state.
    /// </summary>
    private static void AssertBrowse(FixtureContent f)
    {
        Assert.True(f.Shown("Dibujo"));
        Assert.True(f.Shown("AnteriorBtn"));
        Assert.True(f.Shown("SiguienteBtn"));
        Assert.False(f.Shown("Paleta"));
    }

    [Theory]
    [InlineData("opened first", 1, "Dos")]
    [InlineData("next from the scene before", 0, "Dos")]
    [InlineData("previous from the scene after", 2, "Dos")]
    [InlineData("previous from the menu", 3, "Tres")]
    [InlineData("replay after colouring", 1, "Dos")]
    public void A_picture_scene_opens_in_the_browse_state_whatever_the_road(string road, int start, string expected)
    {
        using var fixture = OpenAt(start);

        // "opened first" has no case because OpenAt has already done all it needs.
        switch (road)
        {
            case "next from the scene before": fixture.Host.TapOn("SiguienteBtn"); break;
            case "previous from the scene after": fixture.Host.TapOn("AnteriorBtn"); break;
            case "previous from the menu": fixture.Host.TapOn("AnteriorBtn"); break;
            case "replay after colouring":
                fixture.Host.TapOn("Dibujo");
                Assert.True(fixture.Shown("Paleta"));
                // Loading the active index again replaces the scene. The palette was seen shown
                // just before, so a reload that kept the colouring state would fail AssertBrowse.
                fixture.Engine.Scenes.Load(fixture.Engine.Scenes.ActiveBuildIndex);
                fixture.Host.Step();
                break;
        }

        Assert.Equal(expected, fixture.Engine.Scenes.ActiveName);
        AssertBrowse(fixture);
    }

    [Fact]
    public void The_first_tap_on_the_picture_starts_colouring_for_good_and_later_taps_reach_what_lies_behind()
    {
        using var fixture = OpenAt(1);
        // Taken while the picture is still shown, since the first tap hides it and the later taps
        // must land on the same spot.
        var onPicture = fixture.Host.PointOn("Dibujo");

        fixture.Host.Tap(onPicture);

        Assert.False(fixture.Shown("Dibujo"));
        Assert.False(fixture.Shown("AnteriorBtn"));
        Assert.False(fixture.Shown("SiguienteBtn"));
        Assert.True(fixture.Shown("Paleta"));
        Assert.True(fixture.Shown("MenuBtn"));
        // The region covers the same place at a lower order, so the first tap stopped at the
        // picture.
        Assert.Equal(0, fixture.Taps("Region"));

        fixture.Host.Tap(onPicture);
        fixture.Host.Tap(onPicture);

        Assert.Equal(1, fixture.Taps("Dibujo"));
        Assert.Equal(2, fixture.Taps("Region"));
        Assert.False(fixture.Shown("AnteriorBtn"));
        Assert.True(fixture.Shown("Paleta"));
    }

    [Theory]
    [InlineData("AnteriorBtn", new[] { "Dibujo" }, new[] { "SiguienteBtn" })]
    [InlineData("SiguienteBtn", new[] { "Dibujo", "AnteriorBtn" }, new string[0])]
    public void A_missing_reference_ends_the_switch_to_colouring_where_it_is_used(string unassigned, string[] hidden, string[] stillShown)
    {
        // The switch hides the picture, then AnteriorBtn, then SiguienteBtn, and shows the palette
        // last. Without AnteriorBtn it stops after the picture, so SiguienteBtn stays shown and
        // the palette hidden.
        using var fixture = ShellScenes.Open(0, ("Dibujo", ShellScenes.Picture(unassigned)));

        fixture.Host.TapOn("Dibujo");

        Assert.All(hidden, name => Assert.False(fixture.Shown(name)));
        Assert.All(stillShown, name => Assert.True(fixture.Shown(name)));
        Assert.False(fixture.Shown("Paleta"));
        Assert.Single(fixture.Faults());
    }

    [Fact]
    public void Without_a_palette_the_first_frame_ends_before_the_build_index_is_recorded()
    {
        using var fixture = ShellScenes.Open(2,
            ("Cero", ShellScenes.Plain), ("Uno", ShellScenes.Plain), ("Dibujo", ShellScenes.Picture("Paleta")), ("Tres", ShellScenes.Plain));
        Assert.Single(fixture.Faults());

        // Starting at index 2, a recorded index would lead on to "Tres" at 3; an unrecorded one
        // counts as 0 and leads to "Uno" at 1.
        fixture.Component<ControlEscenas>("Dibujo").Siguiente();
        fixture.Host.Step();

        // The index was never recorded, so the step starts from 0.
        Assert.Equal("Uno", fixture.Engine.Scenes.ActiveName);
    }
}
