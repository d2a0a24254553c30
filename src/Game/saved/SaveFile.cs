using System.Diagnostics;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Saved;

/// <summary>
/// The one save file in the data folder, and the only code that touches it. A write goes to a
/// temporary file in the same folder, is flushed to the disk, then renamed over the old file: a reader
/// (or a kill at any moment) sees the old file or the new one, never half of one. Writers take turns
/// through a lock file, and each write merges into what is on disk then, so a second copy of the game
/// running at the same time adds to the file instead of undoing the first one's progress.
/// </summary>
public sealed class SaveFile(string folder, Action<string> warn)
{
    public const string FileName = "saved.json";
    public const string BrokenSuffix = ".broken";
    private const string LockName = "saved.lock";
    private const string TempSuffix = ".tmp";

    /// <summary>How long a writer waits for another copy of the game to finish its write.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    public string Folder { get; } = folder;
    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>Why the file cannot be written without losing something (it could not be read, or not moved aside); null when it can.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>What the file holds; a fresh state when there is none or it is bad (a bad file is moved aside with one warning).</summary>
    public SavedState Load()
    {
        var state = ReadOrSetAside();
        return state ?? SavedState.Fresh;
    }

    /// <summary>
    /// Writes <paramref name="merge"/>(what is on disk now, or null) and returns what was written.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public SavedState Commit(Func<SavedState?, SavedState> merge)
    {
        if (ReadOnlyReason is { } why) throw new IOException(why);
        Directory.CreateDirectory(Folder);
        using var held = Lock();
        RemoveLeftoverTemporaries();
        var merged = merge(ReadOrSetAside());
        WriteAtomically(SaveFormat.Write(merged));
        return merged;
    }

    private void WriteAtomically(byte[] bytes)
    {
        var temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true); // the data is on the disk before the name points at it
            }
            File.Move(temp, FilePath, overwrite: true); // rename(2): atomic within one folder
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The state on disk; null when there is no file, or when it was bad and has been moved aside.</summary>
    private SavedState? ReadOrSetAside()
    {
        RegularFile.Result read;
        try { read = RegularFile.Read(FilePath, SaveFormat.MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not broken: it may be fine for its owner. Never write over it.
            ReadOnlyReason = $"{FilePath}: cannot be read ({e.Message})";
            warn($"{ReadOnlyReason}; starting fresh, and not saving so as not to write over it");
            return null;
        }
        if (read.Missing)
        {
            // A link to nothing holds nothing, but it is someone's: kept aside, and the game saves beside it.
            if (LinkTarget() is { } target) SetAside($"is a link to {target}, which does not exist");
            return null;
        }
        if (read.NotRegular is { } kind) { SetAside($"is {kind}, not a regular file"); return null; }
        // A huge file is not read at all: its size is the fault.
        if (read.TooLarge) { SetAside($"is more than a save file can be ({SaveFormat.MaxBytes / 1024} KB)"); return null; }
        var state = SaveFormat.Read(read.Bytes, out var fault);
        if (state is null) SetAside(fault);
        return state;
    }

    private string? LinkTarget()
    {
        try { return new FileInfo(FilePath).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Moves whatever has the file's name (a file, a link, a pipe, a folder) aside, whole, under a free name.</summary>
    private void SetAside(string fault)
    {
        fault = PrintableText.Of(fault); // it may quote the file (a name in it)
        try
        {
            var aside = FreeBrokenName();
            // rename(2) either way: a link or a pipe is moved, not what it points at (File.Move refuses folders and links to them).
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside, overwrite: false);
            warn($"{FilePath}: {fault}; kept as {Path.GetFileName(aside)}, starting fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnlyReason = $"{FilePath}: {fault}, and it could not be moved aside ({e.Message})";
            warn($"{ReadOnlyReason}; starting fresh, and not saving so as not to write over it");
        }
    }

    /// <summary>"saved.json.broken", or "saved.json.2.broken" and so on when earlier ones are kept (as files, folders or links).</summary>
    private string FreeBrokenName()
    {
        var name = FilePath + BrokenSuffix;
        for (int n = 2; Path.Exists(name) || new FileInfo(name).LinkTarget is not null; n++) name = $"{FilePath}.{n}{BrokenSuffix}";
        return name;
    }

    /// <summary>Temporary files of writes that were killed before their rename: the lock says no write is going on now.</summary>
    private void RemoveLeftoverTemporaries()
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(Folder, FileName + ".*" + TempSuffix)) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The writers' lock: an exclusive lock on a lock file (flock on Unix), waited for a few seconds.</summary>
    private FileStream Lock()
    {
        var path = Path.Combine(Folder, LockName);
        // The lock file is ours and plain: a link in its place would make the open create or lock a file
        // somewhere else, so the link itself is removed (what it points at is left alone).
        try { if (new FileInfo(path).LinkTarget is not null) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited.Elapsed < LockWait && File.Exists(path)) { Thread.Sleep(15); }
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
