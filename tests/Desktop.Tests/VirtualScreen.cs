using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// An Xvfb of one test's own: the server picks a free display number itself (-displayfd, so two
/// test runs at once never race for one), and its cookie lives in a private folder that only this
/// object makes and removes. xvfb-run is not used: on a loaded machine the signal its server sends
/// when the last window closes can land while its shell waits for its clean-up, and the shell then
/// reports the game's exit code as the clean-up's and ends the run with "problem while cleaning up
/// temporary directory" (exit 5) although nothing went wrong.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;
    private readonly string _dir;

    public VirtualScreen(string size = "1280x720", params string[] options)
    {
        WindowRun.RequireTools();
        _dir = Directory.CreateTempSubdirectory("ld-screen-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Authority = Path.Combine(_dir, "Xauthority");
        WriteCookie(Authority);
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server takes the first free display and writes its number once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp", "-auth", Authority }.Concat(options))
            psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        var said = new System.Text.StringBuilder();
        _server.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        // Generous: under load a server can take long to start, and nothing is timed by this wait.
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out _))
        {
            Dispose();
            lock (said) Assert.Fail($"Xvfb did not start (it said \"{number.Status switch { TaskStatus.RanToCompletion => number.Result, _ => "nothing" }}\"):\n{said}");
        }
        Display = ":" + number.Result;
    }

    /// <summary>The display name for DISPLAY, such as ":3".</summary>
    public string Display { get; } = "";

    /// <summary>The cookie file for XAUTHORITY.</summary>
    public string Authority { get; }

    /// <summary>
    /// An X authority file with one random cookie for any display of this machine (family 0xffff):
    /// the server is told the file at start, before its display number is known.
    /// </summary>
    private static void WriteCookie(string path)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        void Field(ReadOnlySpan<byte> bytes)
        {
            file.WriteByte((byte)(bytes.Length >> 8));
            file.WriteByte((byte)bytes.Length);
            file.Write(bytes);
        }
        file.Write([0xff, 0xff]); // family: any address
        Field([]);                // address
        Field([]);                // display number: any
        Field("MIT-MAGIC-COOKIE-1"u8);
        Field(RandomNumberGenerator.GetBytes(16));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_server.HasExited)
            {
                // SIGTERM: the server removes its lock file and socket on its way out.
                kill(_server.Id, 15);
                if (!_server.WaitForExit(TimeSpan.FromSeconds(30))) _server.Kill();
            }
            _server.WaitForExit();
        }
        finally
        {
            _server.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
