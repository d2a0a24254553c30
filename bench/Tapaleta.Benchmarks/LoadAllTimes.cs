using System.Diagnostics;
using Tapaleta.Game;
using Tapaleta.Platform.Content;

namespace Tapaleta.Benchmarks;

/// <summary>
/// `loadall`: how long the start-up content check takes in a fresh process (cold code), scene by
/// scene in list order; `loadall parallel`: the check as the game runs it (GameContent.LoadAll).
/// </summary>
internal static class LoadAllTimes
{
    public static int Run(bool parallel)
    {
        if (parallel)
        {
            var clock = Stopwatch.StartNew();
            using var all = new GameContent(RealContent.Locate(), GameComponents.CreateRegistry(), "content");
            double list = clock.Elapsed.TotalMilliseconds;
            all.LoadAll();
            Console.WriteLine($"scene list {list:0.0} ms, LoadAll {clock.Elapsed.TotalMilliseconds - list:0.0} ms, total {clock.Elapsed.TotalMilliseconds:0.0} ms");
            return 0;
        }
        var total = Stopwatch.StartNew();
        using var content = new GameContent(RealContent.Locate(), GameComponents.CreateRegistry(), "content");
        Console.WriteLine($"{"scene list",-12} {total.Elapsed.TotalMilliseconds,8:0.0} ms");
        for (int i = 0; i < content.Count; i++)
        {
            var one = Stopwatch.StartNew();
            content.Load(i);
            Console.WriteLine($"{content.NameOf(i),-12} {one.Elapsed.TotalMilliseconds,8:0.0} ms");
        }
        Console.WriteLine($"{"all",-12} {total.Elapsed.TotalMilliseconds,8:0.0} ms");
        return 0;
    }
}
