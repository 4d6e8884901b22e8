/*
 * Tests the data folder on a real file system: taking its lock when something is in the way,
 * making it private to one user, and flushing it after a write. The lock and privacy tests call
 * DataFolderLock and DataFiles directly and look at what is left on disk. The flush cannot be seen
 * that way, so that test runs a writer process under strace and reads its system calls. Files go
 * in a temp folder per test case, except where a FullDisk stands in for the folder.
 */
using System.Diagnostics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Engine.Tests;

/// <summary>The data folder as a whole: its lock, a private folder in a shared place, and its flush to disk.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LockFile => _dir.File(DataFolderLock.FileName);

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link")]
    public async Task AnythingButAFileInThePlaceOfTheLockIsMovedAsideAndTheFolderStillLocked(string what)
    {
        // The link case points the lock's name here; the text must be unchanged at the end, which
        // shows that taking the lock did not write through the link.
        var victim = _dir.File("victim");
        File.WriteAllText(victim, "mine");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(LockFile); break;
            case "pipe": Assert.Equal(0, FullDisk.Run("mkfifo", LockFile).Code); break;
            default: File.CreateSymbolicLink(LockFile, victim); break;
        }
        string? problem = null;
        // Opening a named pipe can block until its other end is opened, so the lock is taken on a
        // pool thread and a hang fails after a minute.
        using var first = await Task.Run(() => DataFolderLock.TryTake(_dir.Path, out problem)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(first is { Held: true }, problem);
        Assert.Contains($"the lock file {LockFile} is ", problem);
        Assert.Contains("it is kept as", problem);
        // The first lock is still held here, as its using lasts to the end of the method.
        Assert.Null(DataFolderLock.TryTake(_dir.Path, out _)); // a second copy is kept out
        Assert.Equal(EntryKind.File, DataFiles.KindOf(LockFile));
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, DataFolderLock.FileName + ".*.damaged"));
        Assert.Equal("mine", File.ReadAllText(victim));
    }

    [Fact]
    public void ALockFileThatCannotBeWrittenStillKeepsASecondCopyOut()
    {
        using var disk = new FullDisk();
        DataFolderLock.TryTake(disk.Path, out _)!.Dispose(); // the lock file is there from an earlier run
        // Comes after the first take, which has to create the lock file while the disk can still
        // be written.
        disk.ReadOnly();
        try
        {
            // Declared inside the try, so the lock is let go before the finally makes the disk
            // writable again.
            using var first = DataFolderLock.TryTake(disk.Path, out var problem);
            Assert.True(first is { Held: true }, problem);
            Assert.Null(DataFolderLock.TryTake(disk.Path, out _));
        }
        finally { disk.ReadOnly(false); }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void APrivateFolderIsMadeForThisUserAloneAndAnotherUsersIsRefused()
    {
        var mine = _dir.File("mine");
        Assert.Null(DataFiles.MakePrivateFolder(mine));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(mine));

        // One of ours that others may enter (made by an older build) is closed to them.
        var open = Directory.CreateDirectory(_dir.File("open")).FullName;
        // Set separately because the mode a folder is created with is cut down by the process's
        // umask.
        File.SetUnixFileMode(open, (UnixFileMode)0x1FF); // 0777
        Assert.Null(DataFiles.MakePrivateFolder(open));
        Assert.Equal((UnixFileMode)0x1C0, File.GetUnixFileMode(open)); // 0700

        var theirs = Directory.CreateDirectory(_dir.File("theirs")).FullName;
        // Giving a folder to another user needs root rights on Linux, so without them the test
        // stops here.
        Assert.Equal(0, FullDisk.Run("chown", "12345:12345", theirs).Code);
        Assert.Contains("belongs to another user", DataFiles.MakePrivateFolder(theirs));

        var link = _dir.File("link");
        // The target is the folder accepted above, so the refusal can only come from the link
        // itself.
        File.CreateSymbolicLink(link, mine);
        Assert.Contains("is a link", DataFiles.MakePrivateFolder(link));
        var file = _dir.File("file");
        File.WriteAllText(file, "");
        Assert.Contains("is a file", DataFiles.MakePrivateFolder(file));
    }

    [Fact]
    public async Task EachWriteFlushesTheFolderAfterItsRenames()
    {
        // The writer of the kill trial, three writes, traced: after the rename that puts the new
        // file in place, the folder itself is opened and flushed, so a power cut cannot undo it.
        var trace = _dir.File("trace");
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        var psi = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -f strace follows the writer's threads too and starts the lines of its output file
        // with the thread's id, which the matching below relies on.
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=openat,open,rename,renameat,renameat2,fsync,fdatasync", "-o", trace,
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", typeof(StoreStress.KillTrial).Assembly.Location, "write", data, "--count", "3" })
            psi.ArgumentList.Add(a);
        Process tracer;
        try { tracer = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("strace is needed for this test (apt-get install strace)", e); }
        using (tracer)
        {
            // Both outputs are read at the same time; a full pipe that nobody empties would block
            // the child.
            var output = tracer.StandardOutput.ReadToEndAsync();
            var errors = await tracer.StandardError.ReadToEndAsync();
            await tracer.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(tracer.ExitCode == 0, errors + await output);
        }
        var calls = File.ReadAllLines(trace);
        // Keeps the line index of the renames, so that the search for the flush starts after each
        // one. Three writes must give three renames of the temporary file.
        var renames = calls.Select((c, i) => (c, i)).Where(x => x.c.Contains("rename", StringComparison.Ordinal) && x.c.Contains($"\"{data}/settings.json.tmp\"", StringComparison.Ordinal)).ToArray();
        Assert.True(renames.Length == 3, string.Join("\n", calls.Where(c => c.Contains(data, StringComparison.Ordinal))));
        foreach (var (rename, at) in renames)
        {
            // Lines of other threads may come in between, so only calls by the renaming thread
            // count.
            var thread = rename.Split(' ')[0];
            var ofThread = calls.Skip(at + 1).Where(c => c.StartsWith(thread + " ", StringComparison.Ordinal)).ToArray();
            // The closing quote right after the path keeps files inside the folder from matching.
            var open = ofThread.FirstOrDefault(c => c.Contains($"\"{data}\"", StringComparison.Ordinal) && c.Contains("O_RDONLY", StringComparison.Ordinal));
            Assert.True(open != null, $"the folder is not opened after: {rename}");
            // The descriptor is the call's result: a line ending in "= 23" gives "23", and the
            // next check looks for fsync(23) returning 0. An fdatasync would not match.
            var fd = open![(open.LastIndexOf('=') + 1)..].Trim();
            Assert.Contains(ofThread, c => c.Contains($"fsync({fd})", StringComparison.Ordinal) && c.Contains("= 0", StringComparison.Ordinal));
        }
    }
}
