using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// How much slower this machine runs right now than the idle development machine the waits were
/// written on: a fixed piece of arithmetic is timed and compared with what it took there. Every wait
/// of the end-to-end tests is stretched by this factor (at least 1, at most <see cref="Cap"/>), so a
/// machine busy with other builds gets the time it needs, and a game that never gets there still fails.
/// </summary>
internal static class Slowness
{
    /// <summary>No wait is stretched further than this: a game that hangs still fails within minutes.</summary>
    public const double Cap = 6;

    /// <summary>The task's time on the idle development machine (15 cores, December 2026), in milliseconds.</summary>
    private const double ReferenceMs = 23;

    private static ulong _sink;

    /// <summary>The factor now: the median of three timings of the task against its reference.</summary>
    public static double Measure()
    {
        var times = new[] { Task(), Task(), Task() };
        Array.Sort(times);
        return Math.Clamp(times[1] / ReferenceMs, 1, Cap);
    }

    /// <summary>The task's wall-clock time in milliseconds: a busy machine shares its cores and the time grows.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    public static double Task()
    {
        var clock = Stopwatch.StartNew();
        ulong x = 88172645463325252UL;
        for (int i = 0; i < 10_000_000; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
        }
        _sink ^= x; // the loop's result is used, so it is not optimised away
        return clock.Elapsed.TotalMilliseconds;
    }
}
