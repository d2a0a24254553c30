using System.Diagnostics;
using System.Globalization;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// One game per data folder, in the real window: with the running game's window covered by another
/// window, a second start of the same user ends at once without a window of its own and the first
/// game's window comes back on top. A game with another data folder plays alongside.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OneGameAtATimeTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tapaleta-data-" + Guid.NewGuid().ToString("N"));
    private readonly string work = Path.Combine(Path.GetTempPath(), "tapaleta-cover-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var dir in new[] { data, work })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_second_start_brings_the_running_window_to_the_front_and_ends()
    {
        using var first = GameProcess.StartWindowed(["--scene", "Menu"], new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = data });
        first.WaitForGameTime(0.5);
        var (x, y, w, h) = Geometry(first.WindowId);
        var middle = (X: x + w / 2, Y: y + h / 4); // the menu's sky, nowhere near magenta

        Directory.CreateDirectory(work);
        var magentaFile = Path.Combine(work, "cover.png");
        GameProcess.Run("convert", "-size", $"{w}x{h}", "xc:#ff00ff", magentaFile);
        using var cover = StartCover(magentaFile, x, y, w, h);
        WaitForScreen(first, s => s.Near(middle, Magenta, 30), "the cover window over the game", 15);

        using var second = GameProcess.Start(["--scene", "Menu"], new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = data });
        Assert.Equal(0, second.WaitForExit(30));
        Assert.Contains(second.Stdout, l => l.Contains("already running", StringComparison.Ordinal) && l.Contains("brought to the front", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Stdout, l => l.Contains("Initialization complete", StringComparison.Ordinal)); // it never made a window

        var back = WaitForScreen(first, s => !s.Near(middle, Magenta, 60), "the game's window back on top", 10);
        Assert.False(back.Near(middle, Magenta, 60));
        Assert.False(File.Exists(Path.Combine(data, "front.request")), "the running game left the request");

        // Another user's game (another data folder) is not the same game: it plays meanwhile.
        using (var other = GameProcess.StartWindowed(["--scene", "Menu"]))
        {
            other.WaitForGameTime(0.3);
            other.QuitCleanly();
        }
        Assert.False(first.HasExited);
        first.QuitCleanly();
    }

    private static readonly (int, int, int) Magenta = (255, 0, 255);

    private static (int X, int Y, int W, int H) Geometry(string window)
    {
        var values = GameProcess.Run("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>ImageMagick's viewer, showing a magenta picture exactly over the game's window.</summary>
    private static CoverWindow StartCover(string picture, int x, int y, int w, int h)
    {
        var psi = new ProcessStartInfo("display") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-geometry", $"{w}x{h}+{x}+{y}", "-borderwidth", "0", picture }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        return new CoverWindow(Process.Start(psi) ?? throw new InvalidOperationException("ImageMagick's display did not start"));
    }

    private sealed class CoverWindow(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    /// <summary>The whole screen (what is on top, not what the game's window holds), until it meets the condition.</summary>
    private Screenshot WaitForScreen(GameProcess game, Func<Screenshot, bool> condition, string what, double seconds)
    {
        var file = Path.Combine(work, "screen.ppm");
        var deadline = DateTime.UtcNow.AddSeconds(game.Seconds(seconds));
        Screenshot? last = null;
        do
        {
            File.Delete(file);
            GameProcess.Run("import", "-window", "root", "-depth", "8", file);
            if (File.Exists(file))
            {
                try { last = Screenshot.ReadPpm(file); }
                catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or FormatException or IOException) { last = null; }
                if (last is not null && condition(last)) return last;
            }
            Thread.Sleep(200);
        } while (DateTime.UtcNow < deadline);
        throw new TimeoutException($"waited {game.Seconds(seconds):0} s for {what}: {game.Describe()}");
    }
}
