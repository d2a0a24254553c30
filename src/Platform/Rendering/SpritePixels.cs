using System.Runtime.InteropServices;

namespace Tapaleta.Platform;

/// <summary>
/// Premultiplied RGBA8 pixels, rows of Width*4 bytes, in memory of their own outside the managed heap:
/// a scene's sprites are megabytes of pixels that live only until they are uploaded, and as managed
/// arrays each scene change made the collector run a full collection, which stops the window's frames.
/// Whoever takes the pixels disposes of them once done (after the upload); pixels never disposed of are
/// freed when they are collected. Read after being disposed of, they throw rather than read freed memory.
/// </summary>
public sealed unsafe class SpritePixels : IDisposable
{
    private nint _data;

    /// <summary>Uninitialised pixels, to be drawn into through <see cref="Address"/> before anything reads them.</summary>
    internal SpritePixels(int width, int height, float pixelsPerUnit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        ByteCount = checked(width * height * 4);
        _data = (nint)NativeMemory.Alloc((nuint)ByteCount);
    }

    /// <summary>Pixels to be filled through <see cref="Address"/> before anything reads them (a sprite read
    /// back from the desktop's cache of rasterised sprites).</summary>
    public static SpritePixels Uninitialised(int width, int height, float pixelsPerUnit) => new(width, height, pixelsPerUnit);

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Width * Height * 4.</summary>
    public int ByteCount { get; }

    public ReadOnlySpan<byte> Rgba => new((void*)Address, ByteCount);

    /// <summary>The first byte, for a native call that reads (or, while the pixels are made, writes) them.</summary>
    public nint Address
    {
        get
        {
            var data = Volatile.Read(ref _data);
            ObjectDisposedException.ThrowIf(data == 0, this);
            return data;
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~SpritePixels() => Free();

    private void Free()
    {
        var data = Interlocked.Exchange(ref _data, 0);
        if (data != 0) NativeMemory.Free((void*)data);
    }
}
