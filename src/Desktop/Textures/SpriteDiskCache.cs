using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Text;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Rasterised sprites kept between runs in the user's cache folder, so a second run shows every scene as
/// fast as a repeat visit. A file is named by a hash of what its pixels depend on: the art file's content,
/// the sprite's reference, the scale, and the renderer (<see cref="RendererVersion"/> and the drawing
/// libraries' versions). Nothing read is trusted: a file whose header, size or checksum (XXH128 of the
/// pixels) is not what it should be is ignored, removed and written again. (Not SHA-256: the system's
/// cryptography library, loaded for it, cost the process some 5 MB resident.) The folder is bounded
/// (<see cref="MaxBytes"/>): past it the files used least lately go. A cache that cannot be written is told
/// once and left alone: the sprites are rasterised as without it. Used from the rasterising threads.
/// </summary>
internal sealed class SpriteDiskCache
{
    /// <summary>Changed whenever what a sprite's pixels are made of changes (rasterising, padding, rounding).</summary>
    public const string RendererVersion = "tapaleta-sprites-1";

    /// <summary>Most bytes the folder holds; trimmed to three quarters of it when a file takes it over.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>Largest sprite side a cache file may claim (anything more is a broken file).</summary>
    public const int MaxSide = 16384;

    private static readonly byte[] Magic = "TPLPX\0\0\u0001"u8.ToArray();
    /// <summary>Magic, width, height, scale, pixel bytes, XXH128 of the pixels.</summary>
    public const int HeaderBytes = 8 + 4 + 4 + 4 + 4 + 16;

    private readonly string _folder;
    private readonly string _contentRoot;
    private readonly string _renderer;
    private readonly Action<string> _warn;
    private readonly ConcurrentDictionary<string, string?> _fileHashes = new();
    private long _bytes = -1;
    private readonly object _trimGate = new();
    private volatile bool _broken;

    private readonly long _maxBytes;

    public SpriteDiskCache(string folder, string contentRoot, Action<string> warn, long maxBytes = MaxBytes)
    {
        _maxBytes = maxBytes;
        _folder = folder;
        _contentRoot = contentRoot;
        _warn = warn;
        _renderer = $"{RendererVersion}|{typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}|{typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}";
    }

    public string Folder => _folder;

    /// <summary>The user's cache folder for the game: <c>TAPALETA_CACHE_DIR</c> when set; else <c>%LOCALAPPDATA%\Tapaleta\Cache</c>
    /// on Windows, <c>~/Library/Caches/Tapaleta</c> on macOS, <c>$XDG_CACHE_HOME/tapaleta</c> (<c>~/.cache/tapaleta</c>) elsewhere;
    /// null when none can be named.</summary>
    public static string? DefaultFolder()
    {
        if (Environment.GetEnvironmentVariable("TAPALETA_CACHE_DIR") is { Length: > 0 } given) return given;
        if (OperatingSystem.IsWindows())
            return Environment.GetEnvironmentVariable("LOCALAPPDATA") is { Length: > 0 } local ? Path.Combine(local, "Tapaleta", "Cache") : null;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (OperatingSystem.IsMacOS()) return home is { Length: > 0 } ? Path.Combine(home, "Library", "Caches", "Tapaleta") : null;
        if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tapaleta");
        return home is { Length: > 0 } ? Path.Combine(home, ".cache", "tapaleta") : null;
    }

    /// <summary>The file that would hold <paramref name="sprite"/> at <paramref name="pixelsPerUnit"/>; null when its art file cannot be read.</summary>
    public string? PathFor(Sprite sprite, float pixelsPerUnit)
    {
        var reference = sprite.Reference;
        int hash = reference.IndexOf('#');
        var file = hash >= 0 ? reference[..hash] : reference;
        var content = _fileHashes.GetOrAdd(file, f =>
        {
            // Read through a small buffer: an art file is up to megabytes, which need not pass through the heap.
            try
            {
                using var stream = new FileStream(Path.Combine(_contentRoot, f), FileMode.Open, FileAccess.Read, FileShare.Read, 16384);
                var hash = new XxHash128();
                hash.Append(stream);
                return Convert.ToHexString(hash.GetCurrentHash());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });
        if (content is null) return null;
        var key = $"{_renderer}|{content}|{reference}|{BitConverter.SingleToInt32Bits(pixelsPerUnit)}";
        return Path.Combine(_folder, Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(key))).ToLowerInvariant() + ".px");
    }

    /// <summary>The sprite's pixels when a sound file holds them; null otherwise (a broken file is removed).</summary>
    public unsafe SpritePixels? Load(Sprite sprite, float pixelsPerUnit)
    {
        if (_broken || PathFor(sprite, pixelsPerUnit) is not { } path) return null;
        SpritePixels? pixels = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            long length = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (length < HeaderBytes || RandomAccess.Read(handle, header, 0) != HeaderBytes) return Reject(path);
            if (!header[..8].SequenceEqual(Magic)) return Reject(path);
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]), height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            float scale = BinaryPrimitives.ReadSingleLittleEndian(header[16..]);
            int bytes = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || (long)width * height * 4 != bytes
                || length != HeaderBytes + (long)bytes || BitConverter.SingleToInt32Bits(scale) != BitConverter.SingleToInt32Bits(pixelsPerUnit))
                return Reject(path);
            pixels = SpritePixels.Uninitialised(width, height, pixelsPerUnit);
            var into = new Span<byte>((void*)pixels.Address, bytes);
            if (RandomAccess.Read(handle, into, HeaderBytes) != bytes) return Reject(path, pixels);
            Span<byte> sum = stackalloc byte[16];
            XxHash128.Hash(into, sum);
            if (!sum.SequenceEqual(header[24..])) return Reject(path, pixels);
            Touch(path);
            return pixels;
        }
        catch (FileNotFoundException) { pixels?.Dispose(); return null; }
        catch (DirectoryNotFoundException) { pixels?.Dispose(); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { pixels?.Dispose(); return Reject(path); }
    }

    /// <summary>A file read is marked used now: the bound removes the files used least lately first.</summary>
    private static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static SpritePixels? Reject(string path, SpritePixels? pixels = null)
    {
        pixels?.Dispose();
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Keeps freshly rasterised pixels: written to a temporary file, then put in place whole.</summary>
    public unsafe void Store(Sprite sprite, float pixelsPerUnit, SpritePixels pixels)
    {
        if (_broken || PathFor(sprite, pixelsPerUnit) is not { } path) return;
        var temporary = $"{path}.{Environment.ProcessId}-{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var data = new ReadOnlySpan<byte>((void*)pixels.Address, pixels.ByteCount);
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], pixels.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], pixels.Height);
            BinaryPrimitives.WriteSingleLittleEndian(header[16..], pixelsPerUnit);
            BinaryPrimitives.WriteInt32LittleEndian(header[20..], pixels.ByteCount);
            XxHash128.Hash(data, header[24..]);
            using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, HeaderBytes + (long)pixels.ByteCount))
            {
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, data, HeaderBytes);
            }
            File.Move(temporary, path, overwrite: true);
            Added(HeaderBytes + (long)pixels.ByteCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            if (!_broken)
            {
                _broken = true;
                _warn($"sprite cache: cannot write {_folder} ({e.Message}); sprites are rasterised afresh in each run");
            }
        }
    }

    /// <summary>Counts what was written, the folder counted the first time; past the bound the files used least lately go.</summary>
    private void Added(long bytes)
    {
        lock (_trimGate)
        {
            if (_bytes < 0) _bytes = Files().Sum(f => f.Length);
            else _bytes += bytes;
            if (_bytes <= _maxBytes) return;
            long keep = _maxBytes / 4 * 3;
            foreach (var f in Files().OrderBy(f => f.LastWriteTimeUtc))
            {
                if (_bytes <= keep) break;
                long length = f.Length;
                try
                {
                    f.Delete();
                    _bytes -= length;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private IEnumerable<FileInfo> Files() => new DirectoryInfo(_folder).EnumerateFiles("*.px");
}
