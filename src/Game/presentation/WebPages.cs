using System.Diagnostics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game;

/// <summary>Opens a web address in the system's browser or store application.</summary>
public interface IWebPageOpener
{
    /// <summary>Returns whether the address was handed to the system.</summary>
    bool Open(string url);
}

/// <summary>
/// Where the game's web links go. Only absolute http and https addresses are ever opened; anything
/// else (a file path, a custom scheme, a command) is refused with a log line. A page that does not
/// open is not a silent dead end: the running game shows a card with its address.
/// </summary>
public static class WebPages
{
    public static IWebPageOpener Opener { get; set; } = new DesktopWebPageOpener();

    public static bool Open(string url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Write($"web page refused: '{url}' is not an http or https address");
            return NotOpened(url);
        }
        return Opener.Open(uri.AbsoluteUri) || NotOpened(uri.AbsoluteUri);
    }

    private static bool NotOpened(string url)
    {
        if (Runtime.Current is { } runtime) WebPageCard.Show(runtime, url);
        return false;
    }

    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    internal static void Write(string line) => (Runtime.Current?.Log ?? Log.Current).Write(line);
}

/// <summary>
/// Opens addresses with the operating system's own opener (xdg-open, open, explorer). The address
/// is passed as one argument, never through a shell command line, so no character in it can run
/// anything.
/// </summary>
public sealed class DesktopWebPageOpener : IWebPageOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopWebPageOpener() : this(StartProcess) { }

    /// <summary>With a stand-in for starting the process (to check what would be started).</summary>
    public DesktopWebPageOpener(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(string url)
    {
        var info = CreateStartInfo(url);
        return info != null && _start(info);
    }

    /// <summary>What would be started for this address, or null (with a log line) when it is refused.</summary>
    public static ProcessStartInfo? CreateStartInfo(string url)
    {
        if (!WebPages.TryParseWebAddress(url, out var uri))
        {
            WebPages.Write($"web page refused: '{url}' is not an http or https address");
            return null;
        }
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            WebPages.Write($"web page could not be opened with {info.FileName}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Remembers the addresses it was asked to open instead of opening them (tests, headless runs).</summary>
public sealed class RecordingWebPageOpener : IWebPageOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>Answers as a machine without a browser does: nothing opens.</summary>
    public bool Fails { get; set; }

    public bool Open(string url)
    {
        Opened.Add(url);
        return !Fails;
    }
}
