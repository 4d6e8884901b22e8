using System.Collections.Concurrent;
using System.Diagnostics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Presentation;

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

    // Pages whose opener gave up after it started (said from its own thread, shown on the game's).
    private static readonly ConcurrentQueue<string> FailedLater = new();

    public static bool Open(string url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Write($"web page refused: '{url}' is not an http or https address");
            return NotOpened(url);
        }
        if (!Opener.Open(uri.AbsoluteUri)) return NotOpened(uri.AbsoluteUri);
        // The card waits, hidden, in case the opener gives up later.
        if (Runtime.Current is { } runtime) WebPageCard.Of(runtime);
        return true;
    }

    private static bool NotOpened(string url)
    {
        if (Runtime.Current is { } runtime) WebPageCard.Of(runtime).Show(url);
        return false;
    }

    /// <summary>An opener that had started reports that nothing opened after all; any thread may say so.</summary>
    public static void NotOpenedAfterAll(string url) => FailedLater.Enqueue(url);

    /// <summary>A page whose opener gave up since the last ask, if any (the game's thread asks each frame).</summary>
    public static bool TryTakeNotOpened(out string url) => FailedLater.TryDequeue(out url!);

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
/// anything. An opener that starts and then ends with an error code within a short while (xdg-open
/// with no browser behind it) has opened nothing, and says so to <see cref="WebPages"/>.
/// </summary>
public sealed class DesktopWebPageOpener : IWebPageOpener
{
    /// <summary>An opener's error code counts only this soon after its start: later, a browser it ran has ended.</summary>
    public static readonly TimeSpan GiveUpWindow = TimeSpan.FromSeconds(20);

    private static readonly string SystemOpener =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly string _program;

    public DesktopWebPageOpener() : this(SystemOpener) { }

    /// <summary>With another opener program, started for real (to check how its end is heard).</summary>
    public DesktopWebPageOpener(string program) => _program = program;

    /// <summary>With a stand-in for starting the process (to check what would be started).</summary>
    public DesktopWebPageOpener(Func<ProcessStartInfo, bool> start) : this(SystemOpener) => _start = start;

    /// <summary>The watch over the last opener started, which ends when the opener does or the window passes.</summary>
    public Task? LastWatch { get; private set; }

    public bool Open(string url)
    {
        var info = CreateStartInfo(url, _program);
        return info != null && (_start ?? StartProcess)(info);
    }

    /// <summary>What would be started for this address, or null (with a log line) when it is refused.</summary>
    public static ProcessStartInfo? CreateStartInfo(string url) => CreateStartInfo(url, SystemOpener);

    private static ProcessStartInfo? CreateStartInfo(string url, string program)
    {
        if (!WebPages.TryParseWebAddress(url, out var uri))
        {
            WebPages.Write($"web page refused: '{url}' is not an http or https address");
            return null;
        }
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private bool StartProcess(ProcessStartInfo info)
    {
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            WebPages.Write($"web page could not be opened with {info.FileName}: {e.Message}");
            return false;
        }
        if (process == null) return false;
        // explorer.exe ends with 1 even when it opened the page: its code says nothing.
        if (OperatingSystem.IsWindows()) process.Dispose();
        else LastWatch = WatchForGivingUp(process, info.ArgumentList[0]);
        return true;
    }

    private static async Task WatchForGivingUp(Process process, string url)
    {
        using (process)
        using (var window = new CancellationTokenSource(GiveUpWindow))
        {
            try
            {
                await process.WaitForExitAsync(window.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return; // still running: a browser in the foreground
            }
            if (process.ExitCode != 0) WebPages.NotOpenedAfterAll(url);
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
