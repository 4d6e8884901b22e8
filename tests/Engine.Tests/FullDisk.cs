using System.Diagnostics;

namespace LittleDiner.Engine.Tests;

/// <summary>
/// A tiny file system of its own (a tmpfs of 256 KiB, mounted as root) that a test can fill up to
/// the last byte and free again, or make read-only, to see what the game does when the disk
/// refuses a write.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private readonly string _filler;

    public FullDisk()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "diner-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", Path);
        if (code != 0)
        {
            Directory.Delete(Path);
            Assert.Fail($"a small tmpfs cannot be mounted for the full-disk test (it runs as root, as CI does): {output}");
        }
        _filler = System.IO.Path.Combine(Path, "filler");
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a filler file until the disk says it is full.</summary>
    public void Fill()
    {
        using var fs = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
    }

    public void Free() => System.IO.File.Delete(_filler);

    /// <summary>Mounts the disk read-only (or writable again): every write refused, reads as before.</summary>
    public void ReadOnly(bool readOnly = true)
    {
        var (code, output) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        Assert.True(code == 0, $"the small tmpfs cannot be remounted: {output}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    public static (int Code, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
