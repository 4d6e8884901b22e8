/*
 * Runs the built game as a separate process in surroundings that are wrong in some way: a data
 * folder already in use, a display that is missing or unusable, a full disk, or folders that
 * cannot be made or belong to someone else. Each test prepares the surroundings, calls RunGame,
 * and then checks the exit code, the printed lines and what was left on disk. Faults the game can
 * play through must end in Launcher.Ok, the others in Launcher.Failed with a single line of
 * explanation.
 */
using System.Diagnostics;
using LittleDiner.App;
using LittleDiner.Engine.Storage;
using LittleDiner.Engine.Tests;

namespace LittleDiner.Desktop.Tests;

/// <summary>What the game does at start on a machine that is not as it should be.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StartUpGuardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ld-guard-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Runs the built game as its own process, with changes to its environment.</summary>
    private static (int Code, string Output) RunGame(IDictionary<string, string?> environment, params string[] args)
    {
        Assert.True(File.Exists(Paths.GameDll), $"the game is not built at {Paths.GameDll}");
        // DOTNET_HOST_PATH, where set, names the dotnet that runs the tests, so the game starts
        // under the same one. Otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Paths.RepoRoot,
        };
        psi.ArgumentList.Add(Paths.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            // The child inherits the tests' environment. A null value takes a variable out of it,
            // which is not the same as setting it to an empty string.
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. Left unread, a full pipe would block the
        // game's next write and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // A hung game is stopped with its child processes, so it does not outlive the test or
            // keep files in the data folder open.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop within 60 s");
        }
        p.WaitForExit();
        // Standard output comes first and standard error after it, so the order of lines across
        // the two streams is not the order in which they were written.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Sorted because the file system promises no order, and two listings are compared as
    /// sequences.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(_data).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void SecondCopyOnTheSameDataFolderSaysSoAndWritesNothing()
    {
        // Real progress is saved first, so there are settings bytes that the refused run could be
        // caught changing.
        var store = new SettingsStore(_data, new Engine.Core.Log { EchoToStdErr = false });
        store.SetInt("coin", 12);
        store.Flush();
        // This process plays the first copy by holding the lock. The end of the using block gives
        // it up, which the last run in this test depends on.
        using (var held = DataFolderLock.TryTake(_data, out var problem))
        {
            Assert.True(held is { Held: true }, problem);
            var before = Entries();
            var settings = File.ReadAllBytes(Path.Combine(_data, SettingsStore.FileName));

            var (code, output) = RunGame(new Dictionary<string, string?>(), "--headless", "--data-dir", _data, "--seconds", "1", "--scene", "Demo");
            Assert.Equal(Launcher.Failed, code);
            Assert.Contains("already running", output);
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The same names and the same settings bytes: the refused copy may not even leave a
            // log file behind.
            Assert.Equal(before, Entries());
            Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_data, SettingsStore.FileName)));
        }

        // Once the first copy has stopped, the folder is free again.
        Assert.Equal(Launcher.Ok, RunGame(new Dictionary<string, string?>(), "--headless", "--data-dir", _data, "--seconds", "0", "--scene", "Demo").Code);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsOne()
    {
        // Both variables have to go, since either one could lead the game to the display of the
        // machine running the tests.
        var (code, output) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _data, "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Failed, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("no display", File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }

    [Trait("Category", "Slow")] // X servers of its own, one waited on for seconds
    [Theory]
    [InlineData(":999", "cannot be opened")]         // no server on that display
    [InlineData("garbage", "cannot be opened")]      // not a display name at all
    [InlineData("127.0.0.1:55", "cannot be opened")] // an address where nothing listens
    [InlineData("SILENT", "does not answer")]        // a server that takes the connection and never answers
    [InlineData("NO-GL", "no OpenGL")]               // a server without OpenGL
    public void ADisplayThatCannotBeUsedIsSaidInOneLineAndExitsOne(string display, string why)
    {
        using var silent = display == "SILENT" ? new SilentXServer() : null;
        using var noGl = display == "NO-GL" ? new VirtualScreen("640x480", "-extension", "GLX") : null;
        // SILENT and NO-GL are only keys for the servers made above and give way to those servers'
        // real display names. The other values go to the game as they stand.
        display = silent?.Display ?? noGl?.Display ?? display;
        // Only the server without OpenGL has a cookie file. In the other cases the value is null,
        // which removes any XAUTHORITY inherited from the test run.
        var (code, output) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = noGl?.Authority },
            "--data-dir", _data, "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Failed, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(display, line);
        Assert.Contains(why, line);
        Assert.Contains("--headless", line);
        Assert.Contains(line.Trim(), File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }

    /// <summary>A TCP listener on an X display's port that accepts connections and never says a word.</summary>
    private sealed class SilentXServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener;
        /// <summary>
        /// Keeps accepted connections referenced and open. A socket that was collected would be
        /// closed, and the game would see a hang-up instead of silence.
        /// </summary>
        private readonly List<System.Net.Sockets.Socket> _held = new();

        public SilentXServer()
        {
            for (var n = 50; ; n++)
            {
                try
                {
                    _listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + n);
                    _listener.Start();
                    Display = $"127.0.0.1:{n}";
                    break;
                }
                catch (System.Net.Sockets.SocketException) when (n < 150) { }
            }
            new Thread(() =>
            {
                // AcceptSocket blocks until a client connects, and throws once Dispose stops the
                // listener, which is how this thread ends. The lock is needed because Dispose
                // walks the same list.
                try { while (true) { var s = _listener.AcceptSocket(); lock (_held) _held.Add(s); } }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
            }) { IsBackground = true }.Start();
        }

        public string Display { get; } = "";

        public void Dispose()
        {
            // The listener stops first, so that no new connections are taken while the held ones
            // are closed.
            _listener.Stop();
            lock (_held) foreach (var s in _held) s.Dispose();
        }
    }

    [Fact]
    public void DamagedProgressOnAFullDiskStillStartsTheGameAndQuittingSaysWhatWasNotSaved()
    {
        using var disk = new FullDisk();
        var store = new SettingsStore(disk.Path, new Engine.Core.Log { EchoToStdErr = false });
        store.SetInt("coin", 5);
        store.Flush();
        // The second save makes 6 the current value while the store keeps the earlier 5 as its
        // good copy. Tearing the current file below then leaves 5 as the value to recover.
        store.SetInt("coin", 6);
        store.Flush();
        File.WriteAllText(disk.File(SettingsStore.FileName), "{ torn");
        // Filled only now, because the saves and the torn file above need room themselves.
        disk.Fill();

        var (code, output) = RunGame(new Dictionary<string, string?>(), "--headless", "--data-dir", disk.Path, "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Ok, code);
        // The good copy could not be written back in place: said on standard error as the game closes.
        Assert.Contains($"the game closes with this run's latest progress not saved: {disk.File(SettingsStore.FileName)} cannot be written", output);
        // With room again, the store must still recover 5: the failed write during the run may not
        // have damaged the good copy.
        disk.Free();
        Assert.Equal(5, new SettingsStore(disk.Path, new Engine.Core.Log { EchoToStdErr = false }).GetInt("coin"));
    }

    public static TheoryData<string> UnusableDataFolders() => new() { "HOME a file", "HOME read-only", "XDG_DATA_HOME a file", "--data-dir a file" };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void ADataFolderThatCannotBeMadePlaysOnWithProgressInMemorySaidOnce(string how)
    {
        using var disk = new FullDisk();
        // A folder can be made neither in place of a plain file nor beneath one, whatever rights
        // the user has.
        var file = Path.Combine(_data, "a-file");
        File.WriteAllText(file, "not a folder");
        // With both XDG variables gone, HOME decides where the data folder goes. The cases below
        // then spoil one setting each.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null, ["HOME"] = _data };
        var args = new List<string> { "--headless", "--scene", "Demo", "--seconds", "1" };
        switch (how)
        {
            case "HOME a file": environment["HOME"] = file; break;
            case "HOME read-only": environment["HOME"] = disk.Path; disk.ReadOnly(); break;
            case "XDG_DATA_HOME a file": environment["XDG_DATA_HOME"] = file; break;
            default: args.AddRange(new[] { "--data-dir", file }); break;
        }
        // The disk is made writable again even when an assertion fails, and before the using
        // declaration disposes of it.
        try
        {
            var (code, output) = RunGame(environment, args.ToArray());
            Assert.Equal(Launcher.Ok, code);
            // Exactly one line may mention the data folder. Other output is allowed, such as the
            // summary of the headless run.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("data folder", StringComparison.Ordinal));
            Assert.Contains("cannot be made", line);
            Assert.Contains("the game plays on, and this run's progress is kept in memory only", line);
            Assert.Contains("headless run of \"Demo\" stopped", output);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { if (how == "HOME read-only") disk.ReadOnly(false); }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a file")]
    public void TheSoakWithoutATemporaryFolderPlaysOnWithItsProgressInMemory(string how)
    {
        // On Linux, .NET takes its temporary folder from TMPDIR. This path either does not exist
        // or is a plain file, so nothing can be made inside it.
        var temp = Path.Combine(_data, "temp");
        if (how == "a file") File.WriteAllText(temp, "");
        var (code, output) = RunGame(new Dictionary<string, string?> { ["TMPDIR"] = temp }, "--soak", "20", "--seed", "3");
        Assert.True(code == Launcher.Ok, output);
        Assert.Contains("the soak's data folder cannot be made in the temporary folder", output);
        Assert.Contains("the soak plays on with its progress in memory", output);
        Assert.Contains("soak --soak 20 --seed 3:", output);
    }

    [Fact]
    public void WithoutAHomeFolderAFolderAnotherUserMadeInTheSharedTemporaryFolderIsRefused()
    {
        // Another user made the game's folder first, with the log a link to the victim's profile.
        var temp = Directory.CreateDirectory(Path.Combine(_data, "temp")).FullName;
        // This is the path the game falls back to without a home folder, so it meets a data folder
        // that already exists.
        var theirs = Directory.CreateDirectory(Path.Combine(temp, "little-diner-" + Environment.UserName, "data")).FullName;
        var profile = Path.Combine(_data, ".profile");
        File.WriteAllText(profile, "# the victim's profile\n");
        File.CreateSymbolicLink(Path.Combine(theirs, "little-diner.log"), profile);
        // 0x1FF sets all nine permission bits, read, write and execute for everyone. The game
        // could therefore write here, and only the owner gives it a reason to refuse.
        File.SetUnixFileMode(Path.GetDirectoryName(theirs)!, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(theirs, (UnixFileMode)0x1FF);
        // Giving a folder to another user needs root, so the exit code is checked: without the
        // change of owner the test would prove nothing.
        foreach (var dir in new[] { theirs, Path.GetDirectoryName(theirs)! }) Assert.Equal(0, FullDisk.Run("chown", "-h", "12345:12345", dir).Code);
        File.WriteAllText(Path.Combine(theirs, SettingsStore.FileName), "{ \"x\\nforged\": \"y\" }"); // a key that would forge a line, if it were read

        var (code, output) = RunGame(new Dictionary<string, string?> { ["HOME"] = Path.Combine(_data, "no-such-home"), ["TMPDIR"] = temp, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null },
            "--headless", "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Ok, code);
        Assert.Contains($"{Path.GetDirectoryName(theirs)} belongs to another user; the game plays on, and this run's progress is kept in memory only", output);
        // The log in that folder is a link to this profile, so a single line logged there would
        // have shown up here.
        Assert.Equal("# the victim's profile\n", File.ReadAllText(profile));
        Assert.DoesNotContain("forged", output);
        // Only the two entries placed by the test remain: the game added nothing, not even a lock
        // file.
        Assert.Equal(new[] { "little-diner.log", SettingsStore.FileName }, Directory.GetFileSystemEntries(theirs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
