using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// The .NET runtime opens a diagnostics channel in every process it runs: a socket in the temp
/// folder (dotnet-diagnostic-PID-...-socket) through which any program of the same user can attach,
/// trace or dump the process. The game has no use for it. The runtime reads its switch only from the
/// environment, before any of the game's code runs (no runtimeconfig property turns it off), so the
/// game starts itself once more, as the same process, with the switch set: the first start's channel
/// is removed and the game proper runs without one. A developer who sets DOTNET_EnableDiagnostics
/// (to 1 for dotnet-trace, say) is left with what they chose.
/// </summary>
internal static unsafe partial class DiagnosticsChannel
{
    public const string Switch = "DOTNET_EnableDiagnostics";

    [LibraryImport("libc", SetLastError = true)]
    private static partial int execve(byte* path, byte** argv, byte** envp);

    /// <summary>Returns only when the channel is off already, was chosen, or cannot be turned off.</summary>
    public static void TurnOff()
    {
        if (!OperatingSystem.IsLinux() || !RuntimeOpensOne || Environment.GetEnvironmentVariable(Switch) is not null) return;
        string[] arguments;
        try { arguments = File.ReadAllText("/proc/self/cmdline").Split('\0'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (arguments.Length < 2) return;
        arguments = arguments[..^1]; // the list ends with a NUL
        var environment = new List<string>();
        foreach (System.Collections.DictionaryEntry v in Environment.GetEnvironmentVariables()) environment.Add($"{v.Key}={v.Value}");
        environment.Add(Switch + "=0");
        RemoveOwnChannel();
        var path = Utf8("/proc/self/exe"); // the same program: the apphost, or dotnet with the same arguments
        var argv = Utf8List(arguments);
        var envp = Utf8List(environment);
        execve(path, argv, envp); // replaces this process; it returns only on failure, and the game runs on as it is
    }

    /// <summary>
    /// A build compiled to native code ahead of time (no JIT, so no dynamic code) carries the channel
    /// only when it was built with event tracing (EventSourceSupport, off by default there): without
    /// it there is no socket to remove and no reason to start twice.
    /// </summary>
    private static bool RuntimeOpensOne => RuntimeFeature.IsDynamicCodeSupported
        || (AppContext.TryGetSwitch("System.Diagnostics.Tracing.EventSource.IsSupported", out bool tracing) && tracing);

    // The runtime removes its socket and its debugger's two pipes when the process ends; a process replaced does not end.
    private static void RemoveOwnChannel()
    {
        try
        {
            int pid = Environment.ProcessId;
            var temp = Path.GetTempPath();
            foreach (var pattern in new[] { $"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*-in", $"clr-debug-pipe-{pid}-*-out" })
                foreach (var file in Directory.GetFiles(temp, pattern)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static byte* Utf8(string s) => (byte*)Marshal.StringToCoTaskMemUTF8(s);

    private static byte** Utf8List(IReadOnlyList<string> items)
    {
        var list = (byte**)NativeMemory.Alloc((nuint)(items.Count + 1), (nuint)sizeof(byte*));
        for (int i = 0; i < items.Count; i++) list[i] = Utf8(items[i]);
        list[items.Count] = null;
        return list;
    }
}
