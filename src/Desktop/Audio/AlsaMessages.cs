using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LittleDiner.Desktop.Audio;

/// <summary>
/// On Linux with no sound card, the ALSA library prints a screenful of its own errors while the
/// sound device is probed. The game says "no sound" once in its log, so ALSA's messages are dropped.
/// </summary>
internal static unsafe class AlsaMessages
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return; // no ALSA, no messages
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }
}
