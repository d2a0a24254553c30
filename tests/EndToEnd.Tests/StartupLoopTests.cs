using System.Collections.Concurrent;
using System.Globalization;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Many ordinary start-ups, several at a time, each display a fresh Xvfb of the test's own that
/// resets whenever its last client leaves. A start-up that dies in the window library (exit 139)
/// happened a few times in a hundred; every one must now end with exit code 0 and nothing on
/// standard error. TAPALETA_STARTUP_LOOP=N raises the count (the default keeps CI within minutes).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupLoopTests(ITestOutputHelper output)
{
    private const int DefaultStartups = 200;
    private const int Displays = 4;

    [Fact]
    public void Hundreds_of_start_ups_on_fresh_displays_all_end_with_exit_0()
    {
        int count = Count();
        var faults = new ConcurrentBag<string>();
        int done = 0;
        var started = DateTime.UtcNow;
        Parallel.For(0, Displays, new ParallelOptions { MaxDegreeOfParallelism = Displays }, d =>
        {
            using var display = PrivateDisplay.Start();
            for (int i = d; i < count; i += Displays)
            {
                using var game = GameProcess.Start(["--frames", "1", "--window", "640x360"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
                int code = game.WaitForExit(120);
                if (code != 0 || game.Stderr.Count > 0) faults.Add($"start-up {i} on {display.Name}: exit {code}: {game.Describe()}");
                Interlocked.Increment(ref done);
            }
        });

        output.WriteLine($"{faults.Count} failed start-ups in {done}, on {Displays} displays at a time, in {(DateTime.UtcNow - started).TotalSeconds:0} s");
        Assert.Equal(count, done);
        Assert.True(faults.IsEmpty, $"{faults.Count} of {done} start-ups failed:\n" + string.Join("\n", faults.Take(10)));
    }

    private static int Count() =>
        int.TryParse(Environment.GetEnvironmentVariable("TAPALETA_STARTUP_LOOP"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : DefaultStartups;
}
