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
