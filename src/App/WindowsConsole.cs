using System.Runtime.InteropServices;

namespace LittleDiner.App;

/// <summary>
/// On Windows the game is a windowed program, which gets no console of its own: started from a
/// command prompt, it writes what it prints (--version, --help, a bad option) to that prompt's console.
/// </summary>
internal static class WindowsConsole
{
    private const int StdOutput = -11, ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var handle = GetStdHandle(StdOutput);
        if (handle == 0 || handle == -1) _ = AttachConsole(ParentProcess); // not redirected: use the prompt's console, if any
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);
}
