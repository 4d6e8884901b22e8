using System.Runtime.InteropServices;

namespace LittleDiner.Desktop.Window;

/// <summary>
/// Gives the pages of freed C heap blocks back to the system. The C library keeps them mapped
/// for reuse, so the pixel buffers and glyph pictures freed while a scene's pictures were made
/// would stay counted in what the game holds for the rest of the scene.
/// </summary>
public static partial class FreedMemory
{
    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint keep);

    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return; // the C library this is about is Linux's
        try { MallocTrim(0); }
        catch (DllNotFoundException) { } // a C library without it (not glibc): nothing to do
        catch (EntryPointNotFoundException) { }
    }
}
