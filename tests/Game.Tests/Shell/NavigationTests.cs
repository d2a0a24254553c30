/*
 * Checks that the menu, picture, credits and intro actions lead to the right scene. SceneList
 * turns a comma-separated list of names into scenes in build order, and OpenAt starts the fixture
 * at one of them by name. Some tests call the controller methods directly and step a frame so that
 * the requested load takes effect; others tap the buttons, which also covers the binding from
 * button to method. The last test covers bindings that must be refused when the scene is loaded.
 */
using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

public sealed class NavigationTests
{
    /// <summary>
    /// The position of a name in the list becomes its build index. Names without a scene of their
    /// own get the plain one, so they serve as neighbours to land on.
    /// </summary>
    private static (string, string)[] SceneList(string names) =>
        names.Split(',').Select(n => (n, n switch
        {
            "Menu" => ShellScenes.Menu,
            "Intro" => ShellScenes.Intro,
            "Creditos" => ShellScenes.Creditos,
            "Dibujo" => ShellScenes.Picture(),
            _ => ShellScenes.Plain,
        })).ToArray();

    /// <summary>
    /// The start name must be in the list, because FindIndex gives -1 for one that is not.
    /// </summary>
    private static FixtureContent OpenAt(string start, string names)
    {
        var scenes = SceneList(names);
        return ShellScenes.Open(Array.FindIndex(scenes, s => s.Item1 == start), scenes);
    }

    /// <summary>
    /// The menu sits at index 1 in one list and 3 in the other, so a step to a fixed index would
    /// fail: from 3, Siguiente gives "Pez" at 4 and Anterior "Perro" at 2.
    /// </summary>
    [Theory]
    [InlineData("Intro,Menu,Rana,Creditos", "Siguiente", "Rana")]
    [InlineData("Intro,Menu,Rana,Creditos", "Anterior", "Intro")]
    [InlineData("Creditos,Gato,Perro,Menu,Pez", "Siguiente", "Pez")]
    [InlineData("Creditos,Gato,Perro,Menu,Pez", "Anterior", "Perro")]
    [InlineData("Creditos,Gato,Perro,Menu,Pez", "Creditos", "Creditos")]
    public void The_menu_steps_to_its_neighbours_in_the_scene_list_and_reaches_the_credits_by_name(string names, string action, string expected)
    {
        using var fixture = OpenAt("Menu", names);
        var menu = fixture.Component<MenuController>("Menu");

        Action go = action switch { "Siguiente" => menu.Siguiente, "Anterior" => menu.Anterior, _ => menu.Creditos };
        go();
        fixture.Host.Step();

        Assert.Equal(expected, fixture.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("Siguiente", "Gato")]
    [InlineData("Anterior", "Rana")]
    [InlineData("Menu", "Menu")]
    public void A_picture_scene_steps_from_its_own_build_index_and_reaches_the_menu_by_name(string action, string expected)
    {
        // "Dibujo" is at index 2, so its neighbours are 1 and 3, while the menu at 0 is out of
        // reach of a single step.
        using var fixture = OpenAt("Dibujo", "Menu,Rana,Dibujo,Gato");
        var control = fixture.Component<ControlEscenas>("Dibujo");

        Action go = action switch { "Siguiente" => control.Siguiente, "Anterior" => control.Anterior, _ => control.Menu };
        go();
        fixture.Host.Step();

        Assert.Equal(expected, fixture.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_picture_menu_action_and_the_home_action_load_the_same_scene()
    {
        // The menu is last and not next to either starting scene, so both actions must find it by
        // name to arrive at index 4.
        const string names = "Intro,Dibujo,Creditos,Inicio,Menu";
        using var picture = OpenAt("Dibujo", names);
        using var credits = OpenAt("Creditos", names);

        picture.Component<ControlEscenas>("Dibujo").Menu();
        credits.Component<ConfigController>("Config").GotoHome();
        picture.Host.Step();
        credits.Host.Step();

        Assert.Equal(4, picture.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(4, credits.Engine.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData("Intro", "Saltar", "Menu")]
    [InlineData("Menu", "SiguienteBtn", "Uno")]
    [InlineData("Menu", "AnteriorBtn", "Intro")]
    [InlineData("Menu", "CreditosBtn", "Creditos")]
    [InlineData("Dibujo", "SiguienteBtn", "Tres")]
    [InlineData("Dibujo", "AnteriorBtn", "Uno")]
    [InlineData("Dibujo", "MenuBtn", "Menu")]
    [InlineData("Creditos", "HomeBtn", "Menu")]
    public void On_screen_buttons_reach_the_actions_they_are_bound_to(string start, string button, string expected)
    {
        using var fixture = OpenAt(start, "Intro,Menu,Uno,Dibujo,Tres,Creditos");

        // No extra step follows, because the load has already taken effect when TapOn returns. For
        // "Dibujo" the neighbour buttons can be tapped because the scene opens in the browse
        // state.
        fixture.Host.TapOn(button);

        Assert.Equal(expected, fixture.Engine.Scenes.ActiveName);
        Assert.Empty(fixture.Faults());
    }

    /// <summary>
    /// The bad names are one that does not exist, one that differs from Siguiente only in case, and
    /// OnTap, which is not public.
    /// </summary>
    [Theory]
    [InlineData("Intro", "IntroSkip", "IrAlMenu")]
    [InlineData("Menu", "MenuController", "siguiente")]
    [InlineData("Dibujo", "ControlEscenas", "OnTap")]
    public void A_button_bound_to_no_public_action_is_a_content_error_of_its_scene_file(string scene, string component, string method)
    {
        using var fixture = ShellScenes.Create((scene, ShellScenes.OneButton(component, method)));

        // Create accepts the scene; the binding is checked when Start loads it.
        var error = Assert.Throws<ContentException>(() => fixture.Start());

        Assert.StartsWith($"content/scenes/{scene}.json", error.Message);
        Assert.Contains(method, error.Message);
    }
}
