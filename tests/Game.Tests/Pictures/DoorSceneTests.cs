/*
 * Starts the scene "Puerta" from the content folder in a headless engine and plays it by tapping
 * swatches and panes. xUnit builds a new instance for each test, so the constructor gives every
 * test its own engine, already one frame into the scene, and Dispose takes it down. Paint is the
 * shared step; the tests then look at the door's animation, its scale, the numbers on the panes
 * and the victory. The pane flags are static in GameControl and are the one thing carried from
 * test to test unless cleared.
 */
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Pictures;

/// <summary>The real door scene of the content folder, coloured and opened with taps, as a child does it.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class DoorSceneTests : IDisposable
{
    // The doorway's left edge (SVG x 520) in world units: the leaf must fold onto it.
    private const float HingeX = (520f - 960f) / 108f;

    private readonly GameContent content;
    private readonly Engine engine;
    private readonly HeadlessHost host;

    public DoorSceneTests()
    {
        // The door's flags outlive every visit by design; a test starts from a door nobody has coloured.
        for (int slot = 0; slot < DoorPanes.Count; slot++) GameControl.PaneFlag(slot) = false;
        content = new GameContent(LocateContent(), GameComponents.CreateRegistry(), "content");
        engine = new Engine(content, new RecordingAudioOutput());
        engine.Services.Set(new AdSdk(engine, new() { LoadLatency = 0, InitDelay = 0 }));
        host = new HeadlessHost(engine);
        // The index is looked up by name, so the test does not depend on where the door stands in
        // the scene list.
        engine.Start(IndexOf(content, "Puerta"));
        host.Step();
    }

    /// <summary>
    /// The engine goes first, since it was built on the content and may still use it while shutting
    /// down.
    /// </summary>
    public void Dispose()
    {
        engine.Shutdown();
        content.Dispose();
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent whose "content" folder holds
    /// the scene list. Asking for the list file passes over any other folder of that name.
    /// </summary>
    private static string LocateContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var root = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(root, GameContent.SceneListFile))) return root;
        }
        throw new DirectoryNotFoundException($"no content/{GameContent.SceneListFile} above {AppContext.BaseDirectory}");
    }

    private static int IndexOf(GameContent content, string scene)
    {
        for (int i = 0; i < content.Count; i++)
            if (content.NameOf(i) == scene) return i;
        throw new InvalidOperationException($"'{scene}' is not in the scene list");
    }

    /// <summary>
    /// Looked up on each access, so these reflect the scene as it is at that moment.
    /// </summary>
    private GameObject Door => host.Object("Puerta");
    private AnimationPlayer DoorAnimation => Door.GetComponent<AnimationPlayer>()!;
    private bool VictoryShown => host.Object("Victoria").ActiveInHierarchy;

    /// <summary>Where the leaf's hinge edge is drawn now, in world x.</summary>
    private float HingeNow => host.Object("Puerta/Hoja").WorldTransform.Apply(new Vec2(HingeX, 0f)).X;

    /// <summary>
    /// Panes count from 0 and colour numbers from 1, so pane 2 is right with colour 3. The swatch
    /// is tapped first because the pane takes the colour picked last.
    /// </summary>
    private void Paint(int pane, int colourNumber)
    {
        host.TapOn("Paleta/" + SwatchTable.SwatchNames[colourNumber - 1]);
        host.TapOn("Puerta/" + DoorPanes.PaneNames[pane]);
    }

    [Fact]
    public void Seven_right_panes_open_the_door_onto_its_hinge_and_show_the_victory()
    {
        Assert.False(VictoryShown);
        Assert.Null(DoorAnimation.CurrentState);
        Assert.Equal(0f, host.Object("Puerta/Hoja").Position.X, 3);

        // Stops one pane short, so the asserts after the loop show that six right panes are not
        // enough.
        for (int pane = 0; pane < DoorPanes.Count - 1; pane++)
        {
            Paint(pane, pane + 1);
            var swatch = host.Object("Paleta/" + SwatchTable.SwatchNames[pane]);
            // A swatch carries its colour in the renderer's Color, while a painted pane shows it
            // in Material.Color.
            Assert.Equal(swatch.GetComponent<SpriteRenderer>()!.Color, host.Object("Puerta/" + DoorPanes.PaneNames[pane]).GetComponent<SpriteRenderer>()!.Material.Color);
            Assert.Equal(swatch.Position, host.Object("Seleccion").Position);
        }
        Assert.False(VictoryShown);
        Assert.False(DoorAnimation.IsPlaying);
        Assert.Equal(0, DoorAnimation.PlayCount);

        Paint(DoorPanes.Count - 1, DoorPanes.Count);
        Assert.True(VictoryShown);
        Assert.Equal(GameControl.DoorAnimationState, DoorAnimation.CurrentState);

        // Long enough for the animation to end, as the next assert confirms; the scale and hinge
        // are then read at rest.
        host.RunFor(2f);
        Assert.False(DoorAnimation.IsPlaying);
        Assert.True(Door.LocalScale.X < 0.15f, $"the open door is {Door.LocalScale.X} of its width");
        // The hinge edge is at (520 - 960) / 108, about -4.074. A door that shrank around its
        // centre would pass the width check but fail this one.
        Assert.Equal(HingeX, HingeNow, 3);
        Assert.Equal(0, engine.FaultCount);
    }

    [Fact]
    public void Every_pane_shows_the_number_of_its_colour_until_the_door_opens()
    {
        for (int pane = 0; pane < DoorPanes.Count; pane++)
        {
            var label = host.Object("Puerta/Numeros/N" + (pane + 1));
            Assert.True(label.ActiveInHierarchy);
            Assert.Equal((pane + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), label.GetComponent<TextRenderer>()!.Text);
            var glass = host.Object("Puerta/" + DoorPanes.PaneNames[pane]);
            // Takes the number's origin to world space and from there into the pane's own space,
            // which is where ContainsLocal tests the point.
            var at = glass.WorldTransform.Inverse().Apply(label.WorldTransform.Apply(Vec2.Zero));
            Assert.True(glass.GetComponent<SpriteRenderer>()!.Sprite!.ContainsLocal(at), $"N{pane + 1} is not on {glass.Name}");
        }

        for (int pane = 0; pane < DoorPanes.Count - 1; pane++) Paint(pane, pane + 1);
        Paint(DoorPanes.Count - 1, 1);
        Assert.True(host.Object("Puerta/Numeros").ActiveInHierarchy);   // one pane wrong: the door stays shut

        Paint(DoorPanes.Count - 1, DoorPanes.Count);
        Assert.False(host.Object("Puerta/Numeros").ActiveInHierarchy);  // hidden the moment the door starts to open
        host.RunFor(2f);
        Assert.False(host.Object("Puerta/Numeros").ActiveInHierarchy);
        Assert.Equal(0, engine.FaultCount);
    }

    [Fact]
    public void A_wrong_colour_keeps_the_door_shut()
    {
        for (int pane = 0; pane < DoorPanes.Count - 1; pane++) Paint(pane, pane + 1);
        Paint(DoorPanes.Count - 1, 1);

        Assert.False(VictoryShown);
        // No state at all means the animation was never started, which is stronger than finding it
        // stopped.
        Assert.Null(DoorAnimation.CurrentState);
        Assert.Equal(1f, Door.LocalScale.X);
    }

    [Fact]
    public void The_home_button_goes_to_the_menu()
    {
        host.TapOn("HomeBtn");
        host.Step();

        Assert.Equal("Menu", engine.Scenes.ActiveName);
        Assert.Equal(0, engine.FaultCount);
    }
}
