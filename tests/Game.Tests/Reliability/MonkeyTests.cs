using System.Globalization;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;
using Xunit.Abstractions;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// A long random session over the real content, headless: nothing escapes, nothing is logged as a
/// fault, and after about a thousand scene loads the game holds as many objects and about as much
/// memory as after its warm-up. TAPALETA_MONKEY_MINUTES=30 makes it a soak: the monkey goes on until
/// at least that many minutes of game time and of real time have passed (headless frames run far
/// faster than the clock, and the thousand loads alone already hold about an hour of game time).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private const int Seed = 61_2025;
    private const int SceneLoads = 1000;
    private const double AllowedMemoryGrowth = 0.10;

    /// <summary>
    /// Warnings the run causes on purpose: the monkey asks for scenes that are not in the list, and
    /// the engine refuses each with one line. Real content makes no other warning and no error at all.
    /// </summary>
    private static readonly string[] DeliberateWarnings = ["no scene with build index ", "no scene named 'NoSuchScene'"];

    [Fact]
    public async Task A_long_random_session_logs_no_fault_and_holds_objects_and_memory_flat()
    {
        Visit.ForgetAdManager(); // start as the app does: no ad manager yet
        using var content = new GameContent(ContentRoot.Find(), GameComponents.CreateRegistry(), "content");
        var monkey = new Monkey(content, Seed);
        try
        {
            monkey.Start();
            await monkey.WarmUp();
            await monkey.Settle();
            var start = Snapshot.Of(monkey);

            double minutes = LongRunMinutes();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (monkey.Engine.Scenes.LoadCount - start.Loads < SceneLoads
                   || monkey.Engine.Time.GameTime - start.GameSeconds < minutes * 60
                   || clock.Elapsed.TotalMinutes < minutes)
                await monkey.Act();

            await monkey.Settle();
            var end = Snapshot.Of(monkey);
            output.WriteLine($"{monkey.Figures} in {clock.Elapsed.TotalSeconds:F0} s");
            output.WriteLine($"after warm-up: {start}");
            output.WriteLine($"at the end:    {end}");
            foreach (var (text, count) in monkey.Log.Distinct(LogLevel.Info)) output.WriteLine($"info x{count}: {text}");

            var errors = monkey.Log.Distinct(LogLevel.Error);
            Assert.True(errors.Count == 0, "faults logged:\n" + string.Join("\n", errors.Select(e => $"x{e.Count} {e.Text}")));
            Assert.Equal(0, monkey.Engine.FaultCount);
            var warnings = monkey.Log.Distinct(LogLevel.Warning);
            var stray = warnings.Where(w => !DeliberateWarnings.Any(d => w.Text.StartsWith(d, StringComparison.Ordinal))).ToArray();
            Assert.True(stray.Length == 0, "warnings nobody asked for:\n" + string.Join("\n", stray.Select(w => $"x{w.Count} {w.Text}")));
            Assert.Equal(monkey.Figures.RefusedJumps, warnings.Sum(w => w.Count));

            // The monkey really went everywhere it is meant to go.
            Assert.True(end.Loads - start.Loads >= SceneLoads);
            Assert.True(monkey.Figures.Completions > 20, monkey.Figures.ToString());
            Assert.True(monkey.Figures.AdsShown > 5 && monkey.Figures.AdsClosedByChild > 5 && monkey.Figures.AdsLeftOpen > 0, monkey.Figures.ToString());
            Assert.True(monkey.Log.CountStarting(LogLevel.Info, "HandleFailedToReceiveAd") > 0, "no ad ever failed to fill");
            Assert.True(monkey.Log.Count(LogLevel.Info, "HandleAdLeavingApplication event received") > 0, "no parental hold reached the ad");

            // Flat: the same scene holds the same objects and the same pending work, in about the same memory.
            Assert.Equal(start.Objects, end.Objects);
            Assert.Equal(start.Roots, end.Roots);
            Assert.Equal(start.SoundPlayers, end.SoundPlayers);
            Assert.Equal(start.DelayedCalls, end.DelayedCalls);
            Assert.Equal(0, end.Queued);
            Assert.True(end.ManagedBytes < start.ManagedBytes * (1 + AllowedMemoryGrowth),
                $"managed memory grew from {start.ManagedBytes:N0} to {end.ManagedBytes:N0} bytes");
        }
        finally
        {
            monkey.Engine.Shutdown();
        }
    }

    private static double LongRunMinutes() =>
        double.TryParse(Environment.GetEnvironmentVariable("TAPALETA_MONKEY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 0;

    private sealed record Snapshot(int Objects, int Roots, int SoundPlayers, int DelayedCalls, int Queued, long ManagedBytes, int Loads, double GameSeconds, int Banners)
    {
        public static Snapshot Of(Monkey monkey)
        {
            var e = monkey.Engine;
            return new Snapshot(e.ObjectCount, e.Roots.Count, e.SoundPlayers.Count, e.DelayedCalls.Pending, e.MainThread.Pending,
                ManagedBytesAfterCollection(), e.Scenes.LoadCount, e.Time.GameTime, monkey.Sdk.Banners.Count);
        }

        private static long ManagedBytesAfterCollection()
        {
            for (int i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        public override string ToString() =>
            $"{Objects} objects ({Roots} roots, {SoundPlayers} sound players), {DelayedCalls} delayed calls, {Queued} queued, " +
            $"{ManagedBytes:N0} managed bytes, {Loads} scene loads, {GameSeconds / 60:F1} min of game time, {Banners} banner views";
    }
}
