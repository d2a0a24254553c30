using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// Sends what has been drawn so far to the GL driver without waiting for it (glFlush), which the window
/// library does only when a frame is presented. A frame that composes part of a new scene and presents
/// nothing flushes, so the driver draws that part meanwhile, not all of it in the frame that shows the
/// scene. Where the system's GL library or its glFlush cannot be found, nothing is flushed: the work is
/// done later, as without this.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked) Find();
        if (_flush != null) _flush();
    }

    private static void Find()
    {
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // The library is the one the window library's context was made with: loading it again only finds it.
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush))
            _flush = (delegate* unmanaged<void>)flush;
    }
}
