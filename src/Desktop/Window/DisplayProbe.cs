using System.Runtime.InteropServices;

namespace LittleDiner.Desktop.Window;

/// <summary>
/// Tries the X display before the window library does: when it cannot open the display, the window
/// library reports it and then crashes in native code, and a server that takes the connection but
/// never answers holds it for ever; so does a server without OpenGL. The probe opens and closes a connection of its own on a thread
/// of its own, and gives up waiting after a few seconds.
/// </summary>
public static partial class DisplayProbe
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Why no window can be opened on <paramref name="display"/> (the DISPLAY in effect), or null when it answers.</summary>
    public static string? Problem(string display)
    {
        string? problem = null;
        var probe = new Thread(() =>
        {
            try
            {
                var connection = XOpenDisplay(0); // null: the display in DISPLAY, as the window library will open
                if (connection == 0) problem = "cannot be opened (no X server answers there)";
                else
                {
                    // The window needs OpenGL through GLX; without it the window library crashes as well.
                    if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0) problem = "has no OpenGL (the X server lacks the GLX extension)";
                    XCloseDisplay(connection);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = $"cannot be used: the X library {X11} is not installed";
            }
        }) { IsBackground = true, Name = "display probe" };
        probe.Start();
        var answer = probe.Join(Patience) ? problem : $"does not answer (waited {Patience.TotalSeconds:0} s)";
        return answer == null ? null : $"the display \"{Printable(display)}\" {answer}";
    }

    // The variable is outside input: nothing in it may break the line it is written on.
    private static string Printable(string s)
    {
        if (s.Length > 100) s = s[..100] + "...";
        return string.Concat(s.Select(c => char.IsControl(c) ? $"\\x{(int)c:x2}" : c.ToString()));
    }
}
