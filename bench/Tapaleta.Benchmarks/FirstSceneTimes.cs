using System.Diagnostics;
using Tapaleta.Game;
using Tapaleta.Platform.Content;

namespace Tapaleta.Benchmarks;

/// <summary>
/// `first`: what checking the first scene costs in a fresh process (cold code), step by step, with
/// the methods compiled on the way: the component registry, the scene list, the first SVG opened
/// alone, then the rest of the intro's check. Run it from a ReadyToRun publish to see the game's case.
/// </summary>
internal static class FirstSceneTimes
{
    public static int Run()
    {
        var clock = Stopwatch.StartNew();
        void Step(string what)
        {
            Console.WriteLine($"{what,-28} {clock.Elapsed.TotalMilliseconds,8:0.0} ms  {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods compiled, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms compiling");
            clock.Restart();
        }
        Step("runtime up");
        var registry = GameComponents.CreateRegistry();
        Step("component registry");
        using var content = new GameContent(RealContent.Locate(), registry, "content");
        Step("scene list");
        content.Art.Ids("art/logo.svg");
        Step("logo.svg opened");
        content.Load(0);
        Step($"{content.NameOf(0)} checked");
        content.Load(1);
        Step($"{content.NameOf(1)} checked");
        return 0;
    }
}
