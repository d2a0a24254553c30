using System.Runtime.InteropServices;
using System.Text;

namespace Tapaleta.Game.Guide;

/// <summary>
/// The user's interface language on Windows and macOS, asked of the system itself: the packaged game
/// runs with invariant globalisation, so .NET's own UI culture is always the invariant one there.
/// Null when it cannot be read (then the locale variables decide).
/// </summary>
internal static partial class UiLanguage
{
    public static string? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOS();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        return null;
    }

    // A LANGID's low ten bits are the primary language.
    private static string? Windows() => (GetUserDefaultUILanguage() & 0x3FF) switch
    {
        0x09 => "en",
        0x0A => "es",
        0x0C => "fr",
        0x16 => "pt",
        0x07 => "de",
        0x10 => "it",
        _ => "en",
    };

    /// <summary>The identifier of the user's locale ("es_ES", "fr_CA"), from CoreFoundation.</summary>
    private static string? MacOS()
    {
        nint locale = CFLocaleCopyCurrent();
        if (locale == 0) return null;
        try
        {
            nint id = CFLocaleGetIdentifier(locale); // owned by the locale
            if (id == 0) return null;
            var buffer = new byte[128];
            return CFStringGetCString(id, buffer, buffer.Length, KCFStringEncodingUTF8) != 0
                ? Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is var n and >= 0 ? n : buffer.Length)
                : null;
        }
        finally { CFRelease(locale); }
    }

    private const uint KCFStringEncodingUTF8 = 0x08000100;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyCurrent();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleGetIdentifier(nint locale);

    [LibraryImport(CoreFoundation)]
    private static partial byte CFStringGetCString(nint text, [Out] byte[] buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint item);
}
