using System.Diagnostics;
using Xunit.Abstractions;
using Tapaleta.Game;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The guide in the real window with real clicks, heard through a private sound server: the pointing
/// hand in the frog's browse state, swatch 2 lighting only the frog's regions numbered 2, the spoken
/// number after the pick, the gentle note for a wrong colour, the hint again after eight quiet
/// seconds, the chime for a right tap; and in the door, the guide over the music without clipping and
/// silent, like the music, while another window has the focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GuideTests : IDisposable
{
    private const float PixelsPerUnit = 1280f / (10f * 16f / 9f);
    private static readonly string Shots = Path.GetTempPath();

    private readonly string _dir = Directory.CreateTempSubdirectory("tapaleta-guide-pulse-").FullName;
    private readonly PrivateSoundServer _pulse;

    private readonly ITestOutputHelper _output;

    public GuideTests(ITestOutputHelper output)
    {
        _output = output;
        _pulse = new PrivateSoundServer(_dir);
    }

    private Dictionary<string, string?> Env => new() { ["PULSE_SERVER"] = _pulse.Address, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "es_ES.UTF-8" };

    [Fact]
    public void In_the_frog_the_hand_invites_swatch_two_lights_only_its_regions_and_every_tap_is_heard()
    {
        var inside = PointsInsideRegions("Rana");
        var (layout, _) = GameProcess.Layout("Rana");
        // A start at the frog brings the intro's music, as a normal start does; its pitch would blur the
        // rough pitch of each guide sound, so here the music plays at volume 0.
        using var game = GameProcess.StartWindowed(["--scene", "Rana", "--content", ContentWithSilentMusic()], Env);
        FirstLook(game);

        // The hand: two quiet seconds, then it glides in and presses the frog's white belly (its palm is then here).
        var palm = Window(new Vec2(-0.1f, -1.5f));
        var white = (255, 255, 255);
        game.WaitFor(s => s.Near(palm, white, 6), "the frog in its browse state, before the hand", 10);
        var hand = game.WaitFor(s => !s.Near(palm, white, 60), "the pointing hand", 8);
        hand.SaveAs(Path.Combine(Shots, "tapaleta-e2e-guide-hand.png"));

        game.Click(layout.Place("Navegacion"));
        game.WaitFor(s => !s.Near(layout.Place("Paleta/Dos"), (253, 246, 227), 30), "the palette after the first tap", 8);
        Thread.Sleep(1500);                                   // the hand has gone for good
        var plain = game.Capture();
        plain.SaveAs(Path.Combine(Shots, "tapaleta-e2e-guide-palette.png"));
        Assert.True(plain.Near(palm, white, 6), $"the hand should be gone once the picture was tapped (palm shows {plain.At(palm)})");

        var pick = Record(() => game.Click(layout.Place("Paleta/Dos")), 1.6);
        Assert.True(pick.Peak > 0.05, $"the pick should be heard (peak {pick.Peak:0.000})");
        Assert.True(pick.SoundingSeconds > 0.3, $"the number should be spoken after the blip (sound lasted {pick.SoundingSeconds:0.00} s)");

        // The glow of that pick has passed; pick again and catch the next one at its peak.
        Thread.Sleep(600);
        var peak = CatchPeak(game, () => game.Click(layout.Place("Paleta/Dos")), plain, inside["Parte6"]);
        peak.Shot.SaveAs(Path.Combine(Shots, "tapaleta-e2e-guide-glow-peak.png"));
        foreach (var (region, p) in inside)
        {
            double change = peak.Shot.Change(plain, p, 4);
            _output.WriteLine($"{region} at {p}: change {change:0.0}");
            if (region == "Parte6") Assert.True(change > 12, $"the mouth (2) should glow (change {change:0.0})");
            else Assert.True(change < 2, $"{region} is not a 2 and should not glow (change {change:0.0})");
        }

        var wrong = Record(() => game.Click(inside["Parte1"]), 1.2);
        Assert.True(wrong.Peak > 0.02, $"a wrong colour should be answered (peak {wrong.Peak:0.000})");
        Assert.True(wrong.Frequency < 450, $"the wrong-colour note should be low and gentle ({wrong.Frequency:0} Hz)");
        Assert.True(wrong.Peak < 0.5, $"and soft (peak {wrong.Peak:0.000})");

        // Eight seconds after the last pick, with no right tap since, the mouth glows again.
        var painted = game.Capture();
        var sincePick = peak.PickedAt;
        Thread.Sleep(Math.Max(0, 8000 - (int)sincePick.ElapsedMilliseconds - 500));
        var again = game.WaitFor(s => s.Change(painted, inside["Parte6"], 4) > 12, "the hint glow after eight quiet seconds", 4);
        Assert.InRange(sincePick.Elapsed.TotalSeconds, 7.6, 10.5);
        again.SaveAs(Path.Combine(Shots, "tapaleta-e2e-guide-idle-hint.png"));

        Thread.Sleep(1500);
        var right = Record(() => game.Click(inside["Parte6"]), 1.2);
        Assert.True(right.Peak > 0.05, $"a right tap should chime (peak {right.Peak:0.000})");
        Assert.True(right.Frequency > 600, $"the chime should be bright ({right.Frequency:0} Hz)");
        game.QuitCleanly();
    }

    [Fact]
    public void In_the_frog_swatch_one_lights_only_the_green_parts_in_one_even_tint()
    {
        var inside = PointsInsideRegions("Rana");
        var catalogue = Tapaleta.Game.Pictures.PictureCatalogue.Get("Rana");
        var (layout, _) = GameProcess.Layout("Rana");
        using var game = GameProcess.StartWindowed(["--scene", "Rana", "--content", ContentWithSilentMusic()], Env);
        FirstLook(game);
        game.WaitForGameTime(1);
        game.Click(layout.Place("Navegacion"));
        game.WaitFor(s => !s.Near(layout.Place("Paleta/Uno"), (253, 246, 227), 30), "the palette after the first tap", 8);
        Thread.Sleep(1500);
        var plain = game.Capture();
        var peak = CatchPeak(game, () => game.Click(layout.Place("Paleta/Uno")), plain, inside["Parte1"]);
        peak.Shot.SaveAs(Path.Combine(Shots, "tapaleta-e2e-guide-frog-swatch-one.png"));
        var lit = new List<(string Region, (int R, int G, int B) Colour)>();
        foreach (var (region, p) in inside)
        {
            Assert.True(catalogue.TryFind(region, out var entry));
            double change = peak.Shot.Change(plain, p, 4);
            _output.WriteLine($"{region} ({entry.ColourNumber}) at {p}: change {change:0.0}, shows {peak.Shot.At(p)}");
            if (entry.ColourNumber == 1)
            {
                // A point under the outline's stroke shows the stroke: the glow lies under it.
                if (!plain.Near(p, (255, 255, 255), 12)) continue;
                Assert.True(change > 12, $"{region} is a 1 and should glow (change {change:0.0})");
                lit.Add((region, peak.Shot.At(p)));
            }
            else Assert.True(change < 2, $"{region} is a {entry.ColourNumber} and should not glow (change {change:0.0})");
        }
        Assert.True(lit.Count >= 4, $"only {lit.Count} of the frog's green parts were seen");
        // Where parts of the same number lie on one another, the one in front shows one glow, not two.
        foreach (var (region, colour) in lit)
            Assert.True(Screenshot.Distance(colour, lit[0].Colour) <= 8, $"{region} shows {colour}, {lit[0].Region} {lit[0].Colour}: not one even tint");
        game.QuitCleanly();
    }

    [Fact]
    public void With_the_music_muted_by_the_M_key_the_frogs_numbers_and_tap_sounds_are_still_heard()
    {
        var inside = PointsInsideRegions("Rana");
        var (layout, _) = GameProcess.Layout("Rana");
        using var game = GameProcess.StartWindowed(["--scene", "Rana"], Env);
        FirstLook(game);
        Assert.True(_pulse.HearsWithin(game.Seconds(6)), "the intro's music plays in a picture started directly");
        // Held for a tenth of a second: a press and release in the same frame is never seen by a polled key.
        game.Xdotool("mousemove", "--window", game.WindowId, "640", "360", "keydown", "m", "sleep", "0.1", "keyup", "m");
        Thread.Sleep(TimeSpan.FromSeconds(game.Seconds(1)));  // what the sound server had buffered plays out first
        var muted = Record(() => { }, 1.0);
        Assert.Equal(0.0, muted.Peak);

        game.Click(layout.Place("Navegacion"));
        game.WaitFor(s => !s.Near(layout.Place("Paleta/Uno"), (253, 246, 227), 30), "the palette after the first tap", 8);
        Thread.Sleep(500);
        var pick = Record(() => game.Click(layout.Place("Paleta/Uno")), 1.6);
        Assert.True(pick.Peak > 0.05, $"with the music muted, the pick should be heard (peak {pick.Peak:0.000})");
        Assert.True(pick.SoundingSeconds > 0.3, $"and the number spoken after the blip (sound lasted {pick.SoundingSeconds:0.00} s)");
        var wrong = Record(() => game.Click(inside["Parte6"]), 1.2);    // the mouth needs 2
        Assert.True(wrong.Peak > 0.02, $"a wrong colour should be answered (peak {wrong.Peak:0.000})");
        Assert.True(wrong.Frequency < 450, $"with the low note ({wrong.Frequency:0} Hz)");
        var right = Record(() => game.Click(inside["Parte1"]), 1.2);
        Assert.True(right.Peak > 0.05, $"a right tap should chime (peak {right.Peak:0.000})");
        Assert.True(right.Frequency > 600, $"brightly ({right.Frequency:0} Hz)");
        game.QuitCleanly();
    }

    [Fact]
    public void In_the_door_the_spoken_numbers_and_chimes_mix_over_the_music_without_clipping()
    {
        var (layout, _) = GameProcess.Layout("Puerta");
        using var game = GameProcess.StartWindowed(["--scene", "Puerta"], Env);
        game.WaitForGameTime(1);
        var all = Record(() =>
        {
            foreach (var (swatch, pane) in new[] { ("Uno", "RedGlass"), ("Dos", "OrangeGlass"), ("Tres", "YellowGlass") })
            {
                game.Click(layout.Place("Paleta/" + swatch));
                Thread.Sleep(350);
                game.Click(layout.Place("Puerta/" + pane));
                Thread.Sleep(250);
            }
        }, 1.5);
        Assert.True(all.Peak > 0.1, $"music, numbers and chimes should be heard (peak {all.Peak:0.000})");
        Assert.True(all.Peak < 0.99, $"the mix should not clip (peak {all.Peak:0.000})");
        game.QuitCleanly();
    }

    [Fact]
    public void In_the_background_the_door_keeps_its_numbers_and_chimes_silent_like_its_music()
    {
        var (layout, _) = GameProcess.Layout("Puerta");
        using var game = GameProcess.StartWindowed(["--scene", "Puerta"], Env);
        game.WaitForGameTime(1);
        game.Xdotool("windowfocus", game.WindowId);
        Thread.Sleep(800);
        var root = GameProcess.Run("xwininfo", "-root").Split('\n').First(l => l.Contains("Window id:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        game.Xdotool("windowfocus", root);                    // another window has the focus now
        Thread.Sleep(1000);                                   // what the sound server had buffered plays out first
        var away = Record(() =>
        {
            game.Click(layout.Place("Paleta/Uno"));
            game.Click(layout.Place("Puerta/RedGlass"));
        }, 1.0);
        Assert.Equal(0.0, away.Peak);
        game.Xdotool("windowfocus", game.WindowId);
        Thread.Sleep(500);
        var back = Record(() => game.Click(layout.Place("Paleta/Dos")), 1.0);
        Assert.True(back.Peak > 0.05, $"in front again, the game should be heard (peak {back.Peak:0.000})");
        var report = game.QuitCleanly();
        // The clicks in the background did colour the pane: only the sound was held back.
        Assert.Equal(layout.Color("Paleta/Uno"), report.Color("Puerta/RedGlass"));
    }

    /// <summary>The first capture of a new window: on a busy machine the window may not be shown yet.</summary>
    private static Screenshot FirstLook(GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            try { return game.Capture(); }
            catch (InvalidOperationException) when (!game.HasExited && DateTime.UtcNow < deadline) { Thread.Sleep(300); }
        }
    }

    /// <summary>Clicks, then captures until the place has stopped brightening: the glow's peak.</summary>
    private static (Screenshot Shot, Stopwatch PickedAt) CatchPeak(GameProcess game, Action pick, Screenshot plain, (int X, int Y) place)
    {
        pick();
        var since = Stopwatch.StartNew();
        Screenshot best = game.Capture();
        double bestChange = best.Change(plain, place, 4);
        while (since.Elapsed.TotalSeconds < 1.3)
        {
            var shot = game.Capture();
            double change = shot.Change(plain, place, 4);
            if (change > bestChange) (best, bestChange) = (shot, change);
        }
        return (best, since);
    }

    /// <summary>What the sound server played while <paramref name="act"/> ran and for some seconds after.</summary>
    private Heard Record(Action act, double after)
    {
        var raw = Path.Combine(_dir, "rec.raw");
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", "cap.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=2" }) psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = _pulse.Address;
        using (var rec = Process.Start(psi)!)
        using (var file = File.Create(raw))
        {
            var copy = rec.StandardOutput.BaseStream.CopyToAsync(file);
            Thread.Sleep(300);
            act();
            Thread.Sleep((int)(after * 1000));
            rec.Kill();
            try { copy.Wait(2000); } catch (AggregateException) { }
        }
        var heard = Heard.From(File.ReadAllBytes(raw));
        _output.WriteLine($"heard: peak {heard.Peak:0.000}, sounding {heard.SoundingSeconds:0.00} s, about {heard.Frequency:0} Hz");
        return heard;
    }

    private static (int X, int Y) Window(Vec2 world) =>
        ((int)MathF.Round((world.X + 8.8889f) * PixelsPerUnit), (int)MathF.Round((5f - world.Y) * PixelsPerUnit));

    /// <summary>
    /// For every region of a picture, a window point well inside it, away from its edges and from the
    /// numbers drawn over the picture and from the regions drawn over it (found headless on the real content).
    /// Without <paramref name="every"/>, a region too small or too crowded for such a point is left out.
    /// </summary>
    internal static Dictionary<string, (int X, int Y)> PointsInsideRegions(string scene, bool every = true)
    {
        using var content = new GameContent(ContentLocation.Find(), GameComponents.CreateRegistry(), "content");
        var engine = new Engine(content);
        engine.Services.Set(new Tapaleta.Platform.Ads.AdSdk(engine, new() { LoadLatency = 0, InitDelay = 0 }));
        var host = new HeadlessHost(engine);
        engine.Start(Enumerable.Range(0, content.Count).First(i => content.NameOf(i) == scene));
        host.Step();
        try
        {
            var numbers = engine.Find("Imagen/Numeros")!.Children.Select(n => n.Position.XY).ToArray();
            var regions = engine.Find("Imagen/Regiones")!.Children;
            var points = new Dictionary<string, (int X, int Y)>();
            foreach (var region in regions)
            {
                // Regions may lie on one another (the frog's mouth on its body): a point no later region covers.
                var others = regions.SkipWhile(r => r != region).Skip(1).Select(r => r.GetComponent<SpriteRenderer>()!.Sprite!).ToArray();
                var sprite = region.GetComponent<SpriteRenderer>()!.Sprite!;
                var b = sprite.LocalBounds;
                var centre = new Vec2((b.Left + b.Right) / 2, (b.Top + b.Bottom) / 2);
                Vec2? best = null;
                for (float y = b.Bottom; y <= b.Top; y += 0.04f)
                for (float x = b.Left; x <= b.Right; x += 0.04f)
                {
                    var p = new Vec2(x, y);
                    bool deep = Enumerable.Range(0, 8).All(k => sprite.ContainsLocal(p + new Vec2(0.12f * MathF.Cos(k * MathF.PI / 4), 0.12f * MathF.Sin(k * MathF.PI / 4))));
                    if (!deep || numbers.Any(n => (n - p).LengthSquared < 0.5f * 0.5f) || others.Any(o => o.ContainsLocal(p))) continue;
                    if (best is null || (p - centre).LengthSquared < (best.Value - centre).LengthSquared) best = p;
                }
                if (best is null && !every) continue;
                points[region.Name] = Window(best ?? throw new InvalidOperationException($"no point deep inside {region.Name}"));
            }
            return points;
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>A copy of the content whose background music plays at volume 0.</summary>
    private string ContentWithSilentMusic()
    {
        var copy = ContentLocation.CopyTo(Path.Combine(_dir, "content"));
        var intro = Path.Combine(copy, "scenes", "intro.json");
        var text = File.ReadAllText(intro);
        Assert.Contains("\"volume\": 0.5", text);   // the music's own volume: the only one in the intro
        File.WriteAllText(intro, text.Replace("\"volume\": 0.5", "\"volume\": 0.0", StringComparison.Ordinal));
        return copy;
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A recording's loudest sample, how long something sounded, and its rough pitch (zero crossings).</summary>
internal readonly record struct Heard(double Peak, double SoundingSeconds, double Frequency)
{
    private const int Rate = 44100;

    public static Heard From(byte[] raw)
    {
        int frames = raw.Length / 4;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            short l = BitConverter.ToInt16(raw, i * 4), r = BitConverter.ToInt16(raw, i * 4 + 2);
            mono[i] = Math.Max(Math.Abs(l), Math.Abs(r)) == Math.Abs(l) ? l / 32768f : r / 32768f;
        }
        double peak = mono.Length == 0 ? 0 : mono.Max(Math.Abs);
        const float threshold = 0.01f;
        int first = Array.FindIndex(mono, s => Math.Abs(s) > threshold), last = Array.FindLastIndex(mono, s => Math.Abs(s) > threshold);
        if (first < 0) return new Heard(peak, 0, 0);
        int crossings = 0;
        for (int i = first + 1; i <= last; i++)
            if ((mono[i - 1] < 0) != (mono[i] < 0)) crossings++;
        double seconds = (last - first) / (double)Rate;
        return new Heard(peak, seconds, seconds > 0 ? crossings / (2 * seconds) : 0);
    }
}

internal static class ScreenshotFiles
{
    /// <summary>Keeps this very capture as a PNG to look at (through a PPM and ImageMagick's convert).</summary>
    public static void SaveAs(this Screenshot shot, string png)
    {
        var ppm = Path.ChangeExtension(png, ".ppm");
        using (var f = File.Create(ppm))
        {
            var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{shot.Width} {shot.Height}\n255\n");
            f.Write(header);
            var row = new byte[shot.Width * 3];
            for (int y = 0; y < shot.Height; y++)
            {
                for (int x = 0; x < shot.Width; x++)
                {
                    var (r, g, b) = shot.At(x, y);
                    (row[x * 3], row[x * 3 + 1], row[x * 3 + 2]) = ((byte)r, (byte)g, (byte)b);
                }
                f.Write(row);
            }
        }
        GameProcess.Run("convert", ppm, png);
        File.Delete(ppm);
    }
}
