namespace Tapaleta.Desktop;

/// <summary>
/// The files the command line asks the game to write at exit (--objects, --bench-report,
/// --screenshot). Their folders are checked before the window opens, so a wrong path costs no run;
/// a write that fails anyway (a full disk, /dev/full) is one line naming the file and exit code 1,
/// after the other files were written.
/// </summary>
internal sealed class OutputFiles
{
    private readonly List<string> _faults = new();

    /// <summary>Each asked-for file can be created: its folder exists and it is not a folder itself.</summary>
    public static void CheckFolders(CommandLine options)
    {
        foreach (var (flag, file) in Asked(options))
        {
            string full;
            try { full = Path.GetFullPath(file); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new StartupException($"{flag} {file}: not a usable file name ({e.Message})");
            }
            if (Directory.Exists(full)) throw new StartupException($"{flag} {file}: is a folder, not a file");
            var folder = Path.GetDirectoryName(full);
            if (folder is not null && !Directory.Exists(folder))
                throw new StartupException($"{flag} {file}: the folder '{folder}' does not exist");
        }
    }

    /// <summary>Writes one file; a failure is kept and told by <see cref="ThrowIfFailed"/>.</summary>
    public void Write(string flag, string file, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _faults.Add($"{flag} {file}: cannot be written ({e.Message})");
        }
    }

    public void ThrowIfFailed()
    {
        if (_faults.Count > 0) throw new StartupException(string.Join("; ", _faults));
    }

    private static IEnumerable<(string Flag, string File)> Asked(CommandLine options)
    {
        if (options.Objects is { } objects) yield return ("--objects", objects);
        if (options.BenchReport is { } report) yield return ("--bench-report", report);
        if (options.Screenshot is { } shot) yield return ("--screenshot", shot);
    }
}
