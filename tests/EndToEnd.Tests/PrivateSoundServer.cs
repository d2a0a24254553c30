using System.Diagnostics;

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

    public void Dispose()
    {
        if (!_pulse.HasExited) _pulse.Kill();
        _pulse.Dispose();
    }
}
