using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>A press or a release of the mouse's left button, where the pointer was when the window system reported it.</summary>
internal readonly record struct MouseButtonEvent(bool Pressed, Vector2 Screen);

/// <summary>
/// Every press and release of the left button, in order, as the window system reports them. The
/// window's raylib reads the button once a frame, so a press and a release inside one frame
/// (a 1 ms click, a tap just after a release) merge or vanish; the window library underneath sees
/// each one. raylib does not export it, but its Linux build carries its full symbol table: the
/// window library's button callback is set through it, and raylib's own callback still runs first
/// for every event. Where that table is missing (the Windows and macOS builds of raylib, a stripped
/// library) <see cref="Install"/> says why, and the button is read once a frame as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    // Two exported functions: their addresses in memory against the file's table prove the table is this library's.
    private static readonly string[] Exported = ["InitWindow", "CloseWindow"];
    private const int LeftButton = 0, Press = 1;
    /// <summary>More than any hand makes in a frame; a loop that stopped reading does not grow this without end.</summary>
    private const int MaxQueued = 256;

    private static readonly List<MouseButtonEvent> _queue = new(MaxQueued);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _set;
    private static bool _searched;
    private static string? _reason;
    private static nint _window;

    /// <summary>Sets the callback on the window made (once per window); false where it cannot be, with the reason.</summary>
    public static bool Install(out string? reason)
    {
        reason = _reason;
        if (!_searched)
        {
            _searched = true;
            _set = FindSetCallback(out _reason);
            reason = _reason;
        }
        if (_set is null) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { reason = "no window"; return false; }
        if (window == _window) return true;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> self = &OnButton;
        var previous = _set(window, self);
        if ((nint)previous != (nint)self) _previous = previous;
        _window = window;
        _queue.Clear();
        return true;
    }

    /// <summary>Moves the events reported since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<MouseButtonEvent> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
    }

    /// <summary>Runs on the window's thread inside the window library's event polling (end of a frame).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous != null) _previous(window, button, action, mods); // raylib's own state and gestures
        if (button != LeftButton || _queue.Count >= MaxQueued) return;
        try
        {
            // raylib's pointer position follows the motion events polled before this one: where the press happened.
            _queue.Add(new MouseButtonEvent(action == Press, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; the event is lost, not the game.
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> FindSetCallback(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) { reason = "the window library's events are not reachable on this system"; return null; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) { reason = "raylib not found"; return null; }
            var exported = new nint[Exported.Length];
            for (int i = 0; i < Exported.Length; i++)
                if (!NativeLibrary.TryGetExport(raylib, Exported[i], out exported[i])) { reason = $"raylib exports no {Exported[i]}"; return null; }
            if (LibraryFile(exported[0]) is not { } file) { reason = "raylib's file not found"; return null; }
            var offsets = ElfSymbols.Functions(file, [SetCallback, .. Exported]);
            if (offsets is null || !offsets.TryGetValue(SetCallback, out var setAt)) { reason = $"{file} has no symbol table with {SetCallback}"; return null; }
            if (!offsets.TryGetValue(Exported[0], out var firstAt)) { reason = $"{file}'s symbol table lacks {Exported[0]}"; return null; }
            nint loadedAt = exported[0] - (nint)firstAt;
            for (int i = 1; i < Exported.Length; i++)
                if (!offsets.TryGetValue(Exported[i], out var at) || loadedAt + (nint)at != exported[i]) { reason = $"{file}'s symbol table is not the library loaded"; return null; }
            return (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadedAt + (nint)setAt);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>The file a loaded function comes from (the C library's dladdr).</summary>
    private static string? LibraryFile(nint function)
    {
        foreach (var libc in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libc, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(function, &info) == 0 || info.FileName == 0) return null;
            return Marshal.PtrToStringUTF8(info.FileName);
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }
}
