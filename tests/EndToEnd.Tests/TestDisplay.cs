using System.Diagnostics;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The X display the game windows of this test run open on: the one given in DISPLAY (test.sh starts
/// a private one when there is none), or else a private Xvfb of this run's own, started on first use
/// on a display number Xvfb picks itself (-displayfd), so no other run's windows or pointer share it.
/// It is stopped when the test run ends.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string> Display = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _xvfb;

    /// <summary>The value of DISPLAY for the game and for xdotool and import.</summary>
    public static string Name => Display.Value;

    private static string Open()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given)) return given;
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: Xvfb chooses a free display and writes its number on standard output.
        // -noreset: like a desktop's display it stays up between clients; an idle Xvfb resets when its
        // last client leaves and refuses the clients that connect meanwhile.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        try { _xvfb = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("the end-to-end tests need an X display: set DISPLAY, or install Xvfb (package xvfb) so they start their own");
        }
        if (_xvfb is null) throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { }; // drained, never read
        _xvfb.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop();
            throw new InvalidOperationException("Xvfb gave no display number within 30 s");
        }
        return ":" + number.Result.Trim();
    }

    private static void Stop()
    {
        try { if (_xvfb is { HasExited: false }) _xvfb.Kill(); }
        catch (InvalidOperationException) { }
    }
}
