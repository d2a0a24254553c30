namespace Tapaleta.Desktop;

/// <summary>The most resident memory the process has had (VmHWM). The bare baseline program compiles
/// this same file, so the game and what it is measured against read it the same way.</summary>
internal static class PeakMemory
{
    /// <summary>In MB; 0 where /proc is not there.</summary>
    public static double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }
}
