using System.Diagnostics;
using System.Globalization;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A private PulseAudio daemon with a null sink "cap": the game really opens an audio device, and
/// what it plays can be recorded from "cap.monitor". Nothing of the machine's own sound setup is touched.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    private readonly Process _pulse;

    public PrivateSoundServer(string dir)
    {
        Directory = dir;
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1",
                     "-L", $"module-native-protocol-unix socket={dir}/native auth-anonymous=1",
                     "-L", "module-null-sink sink_name=cap rate=44100 channels=2" })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        _pulse = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        for (int i = 0; i < 50 && !File.Exists(Path.Combine(dir, "native")); i++) Thread.Sleep(100);
        if (!File.Exists(Path.Combine(dir, "native"))) throw new InvalidOperationException("pulseaudio gave no socket (is it installed? .ci/run installs it)");
    }

    public string Directory { get; }

    /// <summary>The value of PULSE_SERVER for programs that should use this server.</summary>
    public string Address => $"unix:{Directory}/native";

    /// <summary>The loudest sample the sink plays in the next second and a half (0 to 1).</summary>
    public double Peak()
    {
        var raw = Path.Combine(Directory, "rec.raw");
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", "cap.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=2" }) psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = Address;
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

    /// <summary>
    /// Whether something louder than <paramref name="threshold"/> plays within <paramref name="seconds"/>:
    /// on a busy machine the game's audio device or the recorder may take a while to connect, so a
    /// sound that is due is listened for again rather than once.
    /// </summary>
    public bool HearsWithin(double seconds, double threshold = 0.05)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        do
        {
            if (Peak() > threshold) return true;
        }
        while (DateTime.UtcNow < until);
        return false;
    }

    /// <summary>Sends the daemon a signal: STOP freezes it (every client's requests wait), KILL ends it at once.</summary>
    public void Signal(string name) => GameProcess.Run("kill", "-" + name, _pulse.Id.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        if (!_pulse.HasExited)
        {
            Signal("CONT"); // a frozen daemon is let go before it is ended
            _pulse.Kill();
        }
        _pulse.Dispose();
    }
}
