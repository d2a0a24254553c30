using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// Waits for the GL driver to draw what it has been sent (glFinish), which the window library leaves to
/// the swap of a presented frame. A frame that composes part of a new scene and presents nothing waits
/// for its share: otherwise the shares pile up in the driver, and the frame that shows the scene, the
/// first to read the composition, waits for all of them. Where the system's GL library or its glFinish
/// cannot be found, nothing is waited for here: the work is done later, as without this.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked) Find();
        if (_finish != null) _finish();
    }

    private static void Find()
    {
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // The library is the one the window library's context was made with: loading it again only finds it.
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var finish))
            _finish = (delegate* unmanaged<void>)finish;
    }
}
