using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// The C heap that the GL driver and Skia allocate pixels from. glibc raises its threshold for giving
/// large blocks their own mapping each time one is freed, after which texture-sized blocks land in the
/// shared heap and stay there when freed: a window resized a few times kept hundreds of megabytes.
/// A fixed threshold keeps every large block its own mapping, returned to the system when freed.
/// Anything but glibc on Linux is left as it is.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc (musl): its own rules
    }

    /// <summary>Hands the free memory at the top of the C heap back to the system (after a resize settles).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
