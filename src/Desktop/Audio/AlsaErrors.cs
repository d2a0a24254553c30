using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapaleta.Desktop;

/// <summary>
/// The ALSA sound library prints some thirty-five lines on standard error while the sound device is
/// looked for on a machine without a sound card. The game's own one warning says the same: the
/// library's error printer is replaced by one that prints nothing. Without ALSA there is nothing to silence.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Alsa = "libasound.so.2";

    // The handler is variadic in C; a handler that reads only the fixed arguments is called correctly.
    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
