using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleDiner.Desktop.Input;

/// <summary>
/// Every press and release of the primary mouse button, in order, as the window library receives
/// them. raylib only keeps the button's state at the end of each poll, so a click that goes down
/// and up between two frames (a touchpad tap, a quick child) leaves no trace there. Its window
/// library (GLFW, built into the raylib binary) reports each event to a callback, though: this
/// puts our own callback in front of raylib's, notes the event with the cursor's place, and hands
/// it on so raylib keeps working as before.
///
/// On Linux the library does not export its GLFW functions, so they are found by name in the
/// binary's symbol table. On Windows the window's own messages are read instead: our window
/// procedure goes in front of the library's, notes each button message with the place it carries,
/// and hands the message on. Where neither is possible (another platform, a stripped build)
/// <see cref="Install"/> says why and the game falls back to raylib's per-frame state.
/// </summary>
public static unsafe class ButtonEvents
{
    public readonly record struct ButtonEvent(bool Down, Vector2 Position);

    /// <summary>Enough for a child drumming on the touchpad for a whole slow frame; older events are kept, later dropped.</summary>
    public const int Capacity = 64;

    private const int LeftButton = 0, Release = 0, Press = 1;

    private static readonly List<ButtonEvent> Pending = new(Capacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static delegate* unmanaged[Cdecl]<nint, double*, double*, void> _getCursorPos;

    private static nint _window;

    /// <summary>Whether our callback is in place for the open window.</summary>
    public static bool Installed => _window != 0 && _window == (nint)Raylib.GetWindowHandle();

    /// <summary>Puts the callback in front of raylib's for the open window; false, with the reason, when it cannot.</summary>
    public static bool Install(out string? problem)
    {
        problem = null;
        if (Installed) return true;
        _window = 0;
        if (OperatingSystem.IsWindows()) return InstallWindowProcedure(out problem);
        if (!OperatingSystem.IsLinux())
        {
            problem = "only found on Linux and Windows";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
            if (!LoadedLibrary.TryLocate(anchor, out var path, out var loadBase))
            {
                problem = "the raylib library's file was not found";
                return false;
            }
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCursorPos");
            if (symbols.Count < 3)
            {
                problem = $"{path} does not name its window functions";
                return false;
            }
            // The symbol table must describe the very library that is loaded.
            if (loadBase + (nint)symbols["GetWindowHandle"] != anchor)
            {
                problem = $"{path} does not match the loaded library";
                return false;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            _getCursorPos = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)(loadBase + (nint)symbols["glfwGetCursorPos"]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                problem = "no window is open";
                return false;
            }
            _raylibCallback = setCallback(window, &OnMouseButton);
            _window = window;
            Pending.Clear();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves the events received since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    // Called by the window library on the main thread, while raylib polls its events.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release && Pending.Count < Capacity)
        {
            double x, y;
            _getCursorPos(window, &x, &y);
            Pending.Add(new ButtonEvent(action == Press, new Vector2((float)x, (float)y)));
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    // ---- Windows: the window's messages ----

    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202; // WM_LBUTTONDOWN, WM_LBUTTONUP
    private static nint _libraryProcedure;

    private static bool InstallWindowProcedure(out string? problem)
    {
        problem = null;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                problem = "no window is open";
                return false;
            }
            var user32 = NativeLibrary.Load("user32.dll");
            var setLong = (delegate* unmanaged[Stdcall]<nint, int, nint, nint>)NativeLibrary.GetExport(user32, "SetWindowLongPtrW");
            _callWindowProc = (delegate* unmanaged[Stdcall]<nint, nint, uint, nint, nint, nint>)NativeLibrary.GetExport(user32, "CallWindowProcW");
            delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> ours = &OnWindowMessage;
            var previous = setLong(window, WindowProcedureIndex, (nint)ours);
            if (previous == 0)
            {
                problem = "the window's procedure could not be replaced";
                return false;
            }
            _libraryProcedure = previous;
            _window = window;
            Pending.Clear();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static delegate* unmanaged[Stdcall]<nint, nint, uint, nint, nint, nint> _callWindowProc;

    // Called by Windows on the main thread, while raylib polls its events; the message goes on to the library's procedure.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static nint OnWindowMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message is LeftButtonDown or LeftButtonUp && Pending.Count < Capacity)
        {
            // The place is in client pixels, x in the low word and y in the high word, each signed.
            var x = (short)(lParam & 0xFFFF);
            var y = (short)((lParam >> 16) & 0xFFFF);
            Pending.Add(new ButtonEvent(message == LeftButtonDown, new Vector2(x, y)));
        }
        return _callWindowProc(_libraryProcedure, window, message, wParam, lParam);
    }

    /// <summary>Where a loaded native library's file is and where it was loaded, from one of its functions.</summary>
    private static class LoadedLibrary
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct DlInfo
        {
            public nint FileName, FileBase, SymbolName, SymbolAddress;
        }

        public static bool TryLocate(nint function, out string path, out nint loadBase)
        {
            path = "";
            loadBase = 0;
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr)) return false;
            DlInfo info;
            if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(function, &info) == 0 || info.FileName == 0) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadBase = info.FileBase;
            return path.Length > 0 && File.Exists(path);
        }
    }
}
