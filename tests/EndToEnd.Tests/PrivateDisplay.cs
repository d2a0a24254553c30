using System.Diagnostics;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// A virtual X display of this test's own (Xvfb), with the server's default behaviour: when its last
/// client leaves it resets, as a fresh CI display does. Xvfb picks a free display number itself.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, e.g. ":7".</summary>
    public string Name { get; }

    /// <param name="extraArguments">More Xvfb arguments, e.g. "-extension GLX" for a display without OpenGL.</param>
    public static PrivateDisplay Start(params string[] extraArguments)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: the server writes its display number on standard output once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }.Concat(extraArguments)) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start (.ci/run installs it)");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number within 30 s");
        }
        return new PrivateDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
