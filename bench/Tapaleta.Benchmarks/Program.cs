using BenchmarkDotNet.Running;

namespace Tapaleta.Benchmarks;

internal static class Program
{
    /// <summary>`alloc` runs the allocation sweep over every scene; anything else goes to BenchmarkDotNet.</summary>
    private static int Main(string[] args)
    {
        if (args is ["alloc"]) return AllocationSweep.Run();
        if (args is ["first"]) return FirstSceneTimes.Run();
        if (args is ["loadall"]) return LoadAllTimes.Run(parallel: false);
        if (args is ["loadall", "parallel"]) return LoadAllTimes.Run(parallel: true);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
