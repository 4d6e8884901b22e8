/*
 * Groups the helpers a release build leans on: finding the repository, running outside programs,
 * packing folders and preparing them. Problems the code detects itself, such as a missing
 * repository or a program that fails, surface as ReleaseException, while file system errors pass
 * through as they are. The classes hold no shared state, so order matters only on disk: a folder
 * must be complete before it is archived or measured. Both archive writers read Unix file modes,
 * which .NET supports only on Unix-like systems.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace LittleDiner.Release;

public sealed class ReleaseException(string message) : Exception(message);

/// <summary>The repository this tool belongs to.</summary>
public static class Repo
{
    public static string FindRoot()
    {
        // Climbs from the working folder to the root first, then from the tool's own folder, so
        // the nearest solution above the working folder wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "LittleDiner.sln"))) return d.FullName;
        throw new ReleaseException("the repository (LittleDiner.sln) was not found above the working folder");
    }
}

/// <summary>Runs the programs a release needs, each with its arguments as a list (no shell in between).</summary>
public static class Programs
{
    /// <summary>Runs a program and returns what it printed; a failure stops the release with its output.</summary>
    public static string Run(string program, IEnumerable<string> arguments, string? workingDir = null, string? debianPackage = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each item as needed, so a path with spaces stays one argument.
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        Process process;
        try { process = Process.Start(psi) ?? throw new ReleaseException($"{program} could not be started"); }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new ReleaseException($"{program} is not installed{(debianPackage == null ? "" : $" (Debian's package {debianPackage} has it)")}");
        }
        using (process)
        {
            // Stderr is drained in the background while stdout is read; reading them in turn could
            // hang once the child fills the unread pipe and blocks.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new ReleaseException($"{program} {string.Join(' ', psi.ArgumentList)} failed with exit code {process.ExitCode}:\n{Tail(stdout + stderr.Result)}");
            return stdout;
        }
    }

    private static string Tail(string text)
    {
        // Keeps the last 40 lines: 100 lines skip 60, while 10 lines give Max(0, -30) and skip
        // none.
        var lines = text.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }
}

/// <summary>Zip and tar.gz archives that keep the programs runnable (their execute bits).</summary>
public static class Archives
{
    /// <summary>Zips a folder's files under <paramref name="top"/> ("" for none); files with an execute bit keep it for Unix unzippers.</summary>
    public static void Zip(string folder, string top, string zipPath)
    {
        // Create mode refuses an existing file, so an earlier archive goes first; deleting a
        // missing file is no error.
        File.Delete(zipPath);
        using var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = (top.Length > 0 ? top + "/" : "") + Path.GetRelativePath(folder, file).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(file, name, CompressionLevel.SmallestSize);
            var mode = (int)File.GetUnixFileMode(file);
            // The high 16 bits hold the Unix mode: 0755 is 0x1ED, with 0x8000 it becomes 0x81ED,
            // shifted to 0x81ED0000.
            entry.ExternalAttributes = (0x8000 | (mode & 0xFFF)) << 16; // a regular file with its permissions
        }
    }

    /// <summary>A gzipped tar of a folder under <paramref name="top"/>, owned by root, with the files' modes.</summary>
    public static void TarGz(string folder, string top, string tarPath)
    {
        using var output = File.Create(tarPath);
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        // Disposal runs in reverse: the tar writes its end, gzip flushes, then the file closes.
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var stamp = DateTimeOffset.UtcNow;
        void Add(TarEntryType type, string name, UnixFileMode mode, string? file)
        {
            var entry = new PaxTarEntry(type, name) { Mode = mode, Uid = 0, Gid = 0, UserName = "root", GroupName = "root", ModificationTime = stamp };
            if (file != null) entry.DataStream = File.OpenRead(file);
            // The file's stream must stay open until the entry is written.
            tar.WriteEntry(entry);
            entry.DataStream?.Dispose();
        }
        const UnixFileMode dirMode = (UnixFileMode)0b111_101_101;
        Add(TarEntryType.Directory, top + "/", dirMode, null);
        // Ordinal order puts a parent before its children, since its path is their prefix.
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            Add(TarEntryType.Directory, top + "/" + Path.GetRelativePath(folder, dir) + "/", dirMode, null);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            Add(TarEntryType.RegularFile, top + "/" + Path.GetRelativePath(folder, file), File.GetUnixFileMode(file), file);
    }
}

/// <summary>Folder work: copies that leave no stale file behind.</summary>
public static class Folders
{
    /// <summary>
    /// Deletes everything in the folder, so pass only one whose contents can be lost.
    /// </summary>
    public static void Fresh(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// Merges into the target: same-named files are overwritten, others stay unless Fresh ran
    /// first.
    /// </summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create them; this also carries over empty
        // ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>
    /// Sums file lengths, not disk usage; the installer script rounds this up to whole kilobytes.
    /// </summary>
    public static long Bytes(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
}
