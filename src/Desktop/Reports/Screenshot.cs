using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// --screenshot: the last frame as PNG bytes, written by the game itself so that a file that cannot
/// be written is an error (the window library's own export reports success when only the close of
/// the file failed, or when a full device took part of it).
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>The frame drawn so far, as a PNG (null when it could not be encoded); call between BeginDrawing and EndDrawing.</summary>
    public static byte[]? Capture()
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched would be missing from the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return null;
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static void Save(string file, byte[]? png)
    {
        if (png is null) throw new IOException("the last frame could not be captured as PNG");
        using var stream = new FileStream(Path.GetFullPath(file), FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(png);
        stream.Flush(flushToDisk: false);
    }
}
