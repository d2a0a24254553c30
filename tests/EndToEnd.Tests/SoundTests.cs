using System.Diagnostics;
using System.Globalization;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Real sound: a private PulseAudio server with a null sink records what the game plays. The music
/// is heard, the menu's sound button silences it (the music plays on, muted), and a second press brings it back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly string _dir = System.IO.Directory.CreateTempSubdirectory("tapaleta-pulse-").FullName;
    private readonly PrivateSoundServer _pulse;

    public SoundTests() => _pulse = new PrivateSoundServer(_dir);

    private Dictionary<string, string?> Env => new() { ["PULSE_SERVER"] = _pulse.Address };

    private double Peak()
    {
        var raw = Path.Combine(_dir, "rec.raw");
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", "cap.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=2" }) psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = _pulse.Address;
        using (var rec = Process.Start(psi)!)
        using (var file = File.Create(raw))
        {
            var copy = rec.StandardOutput.BaseStream.CopyToAsync(file);
            Thread.Sleep(1500);
            rec.Kill();
            try { copy.Wait(2000); } catch (AggregateException) { }
        }
        var stat = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-t", "raw", "-r", "44100", "-e", "signed", "-b", "16", "-c", "2", raw, "-n", "stat" }) stat.ArgumentList.Add(a);
        using var sox = Process.Start(stat)!;
        var text = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        var line = text.Split('\n').First(l => l.StartsWith("Maximum amplitude", StringComparison.Ordinal));
        return double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_music_is_heard_and_the_menu_sound_button_silences_it_and_brings_it_back()
    {
        var (menu, _) = GameProcess.Layout("Menu");
        var button = menu.Place("SonidoBtn");
        using var game = GameProcess.StartWindowed(["--scene", "Menu"], Env);
        game.WaitForGameTime(1.5);
        Assert.True(Peak() > 0.05, "the music should be heard");
        game.Click(button);
        Thread.Sleep(TimeSpan.FromSeconds(game.Seconds(1)));   // what the sound server had buffered plays out first
        Assert.Equal(0.0, Peak());
        game.Click(button);
        game.WaitForGameTime(1);
        Assert.True(Peak() > 0.05, "the music should be heard again after the second M");
        game.QuitCleanly();
    }

    public void Dispose()
    {
        _pulse.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
