using System.Text.Json;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A child who cannot aim a pointer, in the real window with real key events: the keyboard alone from
/// the intro through the menu and the gallery to the celebration and home, and a grown-up's held Enter
/// on the lock; then the same with one-switch play, a single key pressed when the ring is on the target.
/// The mouse is never used: the game must see no pointer press at all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tapaleta-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Estrella_with_the_keyboard_from_the_intro_through_the_menu_to_the_celebration_home_and_the_parents_corner()
    {
        using var game = Start();
        game.WaitForScene("Intro", 20);
        var first = game.Key("Tab");                       // the first key shows the ring, nothing else
        Assert.True(first.Ring);
        game.WaitForScene("Menu", 15);                     // the intro hands over by itself
        game.WaitForFocus("Jugar");                        // where a child expects it
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-focus-menu.png"));
        game.Key("Right");
        Assert.Equal("GaleriaBtn", game.State!.Focus);     // the nearest to the right, not the next in a list
        game.Key("Left");
        Assert.Equal("Jugar", game.State!.Focus);
        game.Key("Return");
        ColourWithKeys(game, "Estrella", Estrella.Definition, "tapaleta-e2e-focus-estrella");
        CelebrationToHome(game, holdTheAd: true);

        // The parents' corner: a tap on the lock does nothing, Enter held on it opens the corner.
        game.TabTo("Candado");
        game.Key("Return");
        Assert.Equal("Menu", game.State!.Scene);
        game.HoldKey("Return", s => s.Scene == "Padres", "the parents' corner after Enter held on the lock", 15);
        game.WaitForFocus("HomeBtn");
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-focus-parents.png"));
        game.TabTo("EmpezarDeNuevo");                      // start over needs a hold too
        game.HoldKey("Return", s => s.IsActive("Hecho"), "start over after Enter held on it", 15);
        Assert.Equal(0, game.State!.Presses);              // no pointer press at all
        game.QuitCleanly();
        Assert.DoesNotContain("\"Estrella\"", File.ReadAllText(Path.Combine(data, "saved.json")));
    }

    [Fact]
    public void Rana_with_the_keyboard_from_the_intro_through_the_gallery_to_the_celebration_and_home()
    {
        using var game = Start();
        game.WaitForScene("Menu", 20);
        game.Key("Tab");                                   // shows the ring on the play button
        game.WaitForFocus("Jugar");
        game.Xdotool("mousemove", "--window", game.WindowId, "200", "300");
        game.WaitForState(s => !s.Ring, "the ring hidden once the mouse moves");
        var shown = game.Key("Right");                     // shown again where it was, not moved
        Assert.True(shown.Ring && shown.Focus == "Jugar", game.Describe());
        game.Key("Right");
        game.WaitForFocus("GaleriaBtn");
        var beforeEsc = game.State!;
        game.Xdotool("key", "--window", game.WindowId, "Escape");  // Esc still does nothing: no key for the focus, no quitting
        var afterEsc = game.WaitForGameTime(0.5);
        Assert.True(afterEsc.Keys == beforeEsc.Keys && afterEsc.Focus == "GaleriaBtn" && afterEsc.Scene == "Menu", game.Describe());
        game.Key("Return");
        game.WaitForScene("Galeria");
        game.WaitForFocus("Estrella");                     // the first card
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-focus-gallery.png"));
        game.Key("Right");
        game.Key("Right");
        Assert.Equal("Rana", game.State!.Focus);           // the third card of the top row
        game.Key("Return");
        ColourWithKeys(game, "Rana", Rana.Definition, "tapaleta-e2e-focus-rana");
        CelebrationToHome(game);
        Assert.Equal(0, game.State!.Presses);
        game.QuitCleanly();
        Assert.Contains("\"Rana\": 1", File.ReadAllText(Path.Combine(data, "saved.json")));
    }

    [Fact]
    public void One_switch_play_colours_the_star_and_opens_the_parents_corner_with_one_key_pressed_when_the_ring_is_on_the_target()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saved.json"), """{ "version": 1, "settings": { "oneSwitch": true, "scanSeconds": 1 } }""");
        using var game = Start();
        game.WaitForScene("Menu", 20);
        Switch(game, "Jugar");
        game.WaitForScene("Estrella");
        Switch(game, "Navegacion");
        Switch(game, "Paleta/Uno");
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-focus-scanning.png"));
        Switch(game, "Imagen/Regiones/Parte1");
        StarRoad.WaitForFinished(game);
        Switch(game, "OpcionesBtn", 20);
        game.WaitForState(s => s.Ad, "the interstitial up", 8);
        Switch(game, "ad/close");
        game.WaitForState(s => s.Scene == "Estrella" && s.IsActive("Navegacion") && !s.Ad, "Estrella back in the browse state");
        Switch(game, "HomeBtn");
        game.WaitForScene("Menu");
        game.WaitForFocus("Candado", 20);
        game.HoldKey("space", s => s.Scene == "Padres", "the parents' corner after the switch held on the lock", 15);
        Assert.Equal(0, game.State!.Presses);
        game.QuitCleanly();
    }

    [Fact]
    public void One_switch_play_opens_Rana_from_the_gallery_colours_it_and_goes_home()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saved.json"), """{ "version": 1, "settings": { "oneSwitch": true, "scanSeconds": 1 } }""");
        using var game = Start();
        game.WaitForScene("Menu", 20);
        Switch(game, "GaleriaBtn");
        game.WaitForScene("Galeria");
        Switch(game, "Rana", 40);
        game.WaitForScene("Rana");
        Switch(game, "Navegacion");
        foreach (var colour in Rana.Definition.Regions.GroupBy(r => r.ColourNumber))
        {
            Switch(game, "Paleta/" + SwatchTable.SwatchNames[colour.Key - 1], 60);
            // Whichever of this colour's regions the ring comes to first: a switch child takes what comes.
            var left = colour.Select(r => "Imagen/Regiones/" + PictureDefinition.RegionName(r.Index)).ToHashSet();
            while (left.Count > 0) left.Remove(SwitchOnAny(game, left, 60));
        }
        StarRoad.WaitForFinished(game);
        Switch(game, "OpcionesBtn", 20);
        game.WaitForState(s => s.Ad, "the interstitial up", 8);
        Switch(game, "ad/close");
        game.WaitForState(s => s.Scene == "Rana" && s.IsActive("Navegacion") && !s.Ad, "Rana back in the browse state");
        Switch(game, "HomeBtn");
        game.WaitForScene("Menu");
        Assert.Equal(0, game.State!.Presses);
        game.QuitCleanly();
        Assert.Contains("\"Rana\": 1", File.ReadAllText(Path.Combine(data, "saved.json")));
    }

    private GameProcess Start()
    {
        var game = GameProcess.StartWindowed(environment: new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = data });
        game.Xdotool("windowfocus", game.WindowId); // no window manager gives the window the keyboard
        return game;
    }

    /// <summary>Scanning: waits for the ring to come onto the target, then one key.</summary>
    private static void Switch(GameProcess game, string target, double seconds = 30) => SwitchOnAny(game, new HashSet<string> { target }, seconds);

    /// <summary>
    /// Scanning: waits for the ring to step onto one of the targets (seen arriving, so the key comes early in
    /// its step, not as the ring leaves), presses one key, and returns the target it pressed.
    /// </summary>
    private static string SwitchOnAny(GameProcess game, IReadOnlySet<string> targets, double seconds = 30)
    {
        string? previous = null;
        bool seenElsewhere = false;
        double since = 0;
        var on = game.WaitForState(s =>
        {
            if (s.Focus is not { } f || !targets.Contains(f)) { seenElsewhere = true; previous = s.Focus; return false; }
            if (f != previous) { since = s.Time; previous = f; }
            return seenElsewhere && s.Time - since < 0.4;
        }, "the ring stepping onto " + string.Join(" or ", targets), seconds);
        var before = on.FocusPresses;
        game.Key("space");
        Assert.True(game.State!.FocusPresses > before, $"the switch pressed nothing on {on.Focus}: {game.Describe()}");
        return on.Focus!;
    }

    /// <summary>From the picture's browse state: Enter on the picture, then each colour's swatch and its regions by Tab and Enter.</summary>
    private static void ColourWithKeys(GameProcess game, string scene, PictureDefinition picture, string shot)
    {
        game.WaitForState(s => s.Scene == scene && s.IsActive("Navegacion"), $"{scene} in the browse state");
        game.WaitForFocus("Navegacion");                  // the picture itself
        game.Key("Return");
        game.WaitForFocus("Paleta/Uno");                  // the first swatch, once the palette shows
        bool first = true;
        foreach (var colour in picture.Regions.GroupBy(r => r.ColourNumber))
        {
            game.TabTo("Paleta/" + SwatchTable.SwatchNames[colour.Key - 1]);
            game.Key("Return");
            foreach (var region in colour)
            {
                game.TabTo("Imagen/Regiones/" + PictureDefinition.RegionName(region.Index));
                if (first) game.Capture(Path.Combine(Path.GetTempPath(), shot + "-region.png"));
                first = false;
                game.Key("Return");
            }
        }
        StarRoad.WaitForFinished(game);
        game.Capture(Path.Combine(Path.GetTempPath(), shot + "-finished.png"));
    }

    /// <summary>The celebration: the options button comes, Enter on it, the ad's close button, back to browse, home.</summary>
    private static void CelebrationToHome(GameProcess game, bool holdTheAd = false)
    {
        string scene = game.State!.Scene;
        game.WaitForFocus("OpcionesBtn", 12);             // the only thing to tap once it comes
        game.Key("Return");
        game.WaitForState(s => s.Ad && s.Focus == "ad/close", "the interstitial with the focus on its close button", 10);
        game.Capture(Path.Combine(Path.GetTempPath(), "tapaleta-e2e-focus-ad.png"));
        if (holdTheAd)
        {
            // A grown-up holding Enter on the ad passes its gate (which only reports leaving), then closes it.
            game.Key("Left");
            Assert.Equal("ad/body", game.State!.Focus);
            game.HoldKey("Return", _ => game.Stdout.Any(l => l.Contains("HandleAdLeavingApplication", StringComparison.Ordinal)),
                "the ad's gate passed by Enter held on it", 15);
            game.Key("Right");
            Assert.Equal("ad/close", game.State!.Focus);
        }
        game.Key("Return");
        game.WaitForState(s => s.Scene == scene && s.IsActive("Navegacion") && !s.Ad, $"{scene} back in the browse state");
        game.TabTo("HomeBtn");
        game.Key("Return");
        game.WaitForScene("Menu");
        game.WaitForFocus("Jugar");
    }
}
