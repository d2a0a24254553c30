using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Reads a file that comes from outside (content, the save file) only when it is a regular file, and
/// never more than a limit of it. A FIFO would block the open for ever and a link to /dev/zero would
/// fill memory: on Linux the path is looked at first, then opened without blocking and looked at again
/// through the opened handle (the name may have changed in between), and the limit applies to the
/// bytes actually read, not to a size looked up before.
/// </summary>
public static class RegularFile
{
    /// <summary>What reading found: the bytes, or why there are none.</summary>
    public readonly record struct Result(byte[]? Bytes, bool Missing, string? NotRegular, bool TooLarge);

    /// <summary>
    /// The file's bytes when it is a regular file of at most <paramref name="maxBytes"/>; otherwise which of
    /// "missing", "not a regular file" (what it is instead: "a named pipe", "a folder" ...) or "too large" it is.
    /// Other faults throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static Result Read(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return new(null, false, "a folder", false);
        if (!File.Exists(path)) return new(null, true, null, false);
        if (OperatingSystem.IsLinux() && Linux.KindOfPath(path) is { } kind) return new(null, false, kind, false);
        using var handle = Open(path, out var notRegular);
        if (handle is null) return notRegular is null ? new(null, true, null, false) : new(null, false, notRegular, false);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        long offset = 0;
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, maxBytes + 1 - offset);
            int n = RandomAccess.Read(handle, chunk.AsSpan(0, want), offset);
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
            offset += n;
            if (offset > maxBytes) return new(null, false, null, true);
        }
        return new(buffer.ToArray(), false, null, false);
    }

    /// <summary>The opened file; null when it vanished (<paramref name="notRegular"/> null) or is not a regular file.</summary>
    private static SafeFileHandle? Open(string path, out string? notRegular)
    {
        notRegular = null;
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere: a plain open (Windows has no FIFOs under a file name; its devices are not files).
            try { return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (FileNotFoundException) { return null; }
        }
        var handle = Linux.OpenWithoutBlocking(path, out notRegular);
        if (handle is null) return null;
        if (Linux.KindOfOpened(handle) is { } kind)
        {
            handle.Dispose();
            notRegular = kind;
            return null;
        }
        return handle;
    }

    private static class Linux
    {
        private const int ReadOnly = 0, NonBlocking = 0x800, NoControllingTerminal = 0x100, CloseOnExec = 0x80000;
        private const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
        private const uint StatxType = 1;
        private const int NoSuchFile = 2, NoAccess = 13, Permission = 1, NoDevice = 6, TooManyLinks = 40;

        /// <summary>What the path (after links) is when it is not a regular file; null for a regular file or when the system cannot tell.</summary>
        public static string? KindOfPath(string path)
        {
            var result = new byte[256];
            try { return statx(AtCurrentFolder, path, 0, StatxType, result) == 0 ? Describe(result) : null; }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        }

        public static string? KindOfOpened(SafeFileHandle handle)
        {
            var result = new byte[256];
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return statxFd((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, result) == 0 ? Describe(result) : null;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
            finally { if (added) handle.DangerousRelease(); }
        }

        /// <summary>The file opened to read; a FIFO opens at once instead of waiting for a writer. Null when it is gone.</summary>
        public static SafeFileHandle? OpenWithoutBlocking(string path, out string? notRegular)
        {
            notRegular = null;
            int fd;
            try { fd = open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            if (errno == TooManyLinks)
            {
                notRegular = "a link that leads round in a circle";
                return null;
            }
            return errno switch
            {
                NoSuchFile => null,
                NoAccess or Permission => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                NoDevice => throw new IOException("it is a socket or a device without a driver"),
                _ => throw new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }

        private static string? Describe(byte[] statxResult) => (BitConverter.ToUInt16(statxResult, 28) & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };

        // statx's result has the same layout on every Linux architecture, unlike stat's.
        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] result);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int statxFd(int dirfd, string path, int flags, uint mask, byte[] result);

        [DllImport("libc", SetLastError = true)]
        private static extern int open(string path, int flags);
    }
}
