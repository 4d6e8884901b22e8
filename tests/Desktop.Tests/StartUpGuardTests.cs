using System.Diagnostics;
using LittleDiner.App;
using LittleDiner.Engine.Storage;
using LittleDiner.Engine.Tests;

namespace LittleDiner.Desktop.Tests;

/// <summary>What the game does at start on a machine that is not as it should be.</summary>
public sealed class StartUpGuardTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ld-guard-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Runs the built game as its own process, with changes to its environment.</summary>
    private static (int Code, string Output) RunGame(IDictionary<string, string?> environment, params string[] args)
    {
        Assert.True(File.Exists(Paths.GameDll), $"the game is not built at {Paths.GameDll}");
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
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop within 60 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private string[] Entries() => Directory.GetFileSystemEntries(_data).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void SecondCopyOnTheSameDataFolderSaysSoAndWritesNothing()
    {
        var store = new SettingsStore(_data, new Engine.Core.Log { EchoToStdErr = false });
        store.SetInt("coin", 12);
        store.Flush();
        using (var held = DataFolderLock.TryTake(_data, out var problem))
        {
            Assert.True(held is { Held: true }, problem);
            var before = Entries();
            var settings = File.ReadAllBytes(Path.Combine(_data, SettingsStore.FileName));

            var (code, output) = RunGame(new Dictionary<string, string?>(), "--headless", "--data-dir", _data, "--seconds", "1", "--scene", "Demo");
            Assert.Equal(Launcher.Failed, code);
            Assert.Contains("already running", output);
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before, Entries());
            Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_data, SettingsStore.FileName)));
        }

        // Once the first copy has stopped, the folder is free again.
        Assert.Equal(Launcher.Ok, RunGame(new Dictionary<string, string?>(), "--headless", "--data-dir", _data, "--seconds", "0", "--scene", "Demo").Code);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsOne()
    {
        var (code, output) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _data, "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Failed, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("no display", File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }

    [Theory]
    [InlineData(":999")]              // no server on that display
    [InlineData("garbage")]           // not a display name at all
    [InlineData("127.0.0.1:55")]      // an address where nothing listens
    [InlineData("SILENT")]            // a server that takes the connection and never answers
    [InlineData("NO-GL")]             // a server without OpenGL
    public void ADisplayThatCannotBeUsedIsSaidInOneLineAndExitsOne(string display)
    {
        using var silent = display == "SILENT" ? new SilentXServer() : null;
        using var noGl = display == "NO-GL" ? new VirtualScreen("-extension", "GLX") : null;
        display = silent?.Display ?? noGl?.Display ?? display;
        var (code, output) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _data, "--scene", "Demo", "--seconds", "1");
        Assert.Equal(Launcher.Failed, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(display, line);
        Assert.Contains("--headless", line);
        Assert.Contains(line.Trim(), File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }

    /// <summary>An Xvfb of its own on a free display number, started with extra options.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;

        public VirtualScreen(params string[] options)
        {
            WindowRun.RequireTools("Xvfb");
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            // -displayfd: the server picks a free display and writes its number once it accepts connections.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(options)) psi.ArgumentList.Add(a);
            _server = Process.Start(psi)!;
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginErrorReadLine();
            var number = _server.StandardOutput.ReadLine();
            Assert.True(int.TryParse(number, out _), $"Xvfb did not start (it said \"{number}\")");
            Display = ":" + number;
        }

        public string Display { get; }

        public void Dispose()
        {
            _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }

    /// <summary>A TCP listener on an X display's port that accepts connections and never says a word.</summary>
    private sealed class SilentXServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener;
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
                try { while (true) { var s = _listener.AcceptSocket(); lock (_held) _held.Add(s); } }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
            }) { IsBackground = true }.Start();
        }

        public string Display { get; } = "";

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var s in _held) s.Dispose();
        }
    }

    [Fact]
    public void DamagedProgressOnAFullDiskStillStartsTheGame()
    {
        using var disk = new FullDisk();
        var store = new SettingsStore(disk.Path, new Engine.Core.Log { EchoToStdErr = false });
        store.SetInt("coin", 5);
        store.Flush();
        store.SetInt("coin", 6);
        store.Flush();
        File.WriteAllText(disk.File(SettingsStore.FileName), "{ torn");
        disk.Fill();

        var stderr = new StringWriter();
        var code = Launcher.Run(new[] { "--headless", "--data-dir", disk.Path, "--scene", "Demo", "--seconds", "1" }, TextWriter.Null, stderr);
        Assert.Equal(Launcher.Ok, code);
        disk.Free();
        Assert.Equal(5, new SettingsStore(disk.Path, new Engine.Core.Log { EchoToStdErr = false }).GetInt("coin"));
    }
}
