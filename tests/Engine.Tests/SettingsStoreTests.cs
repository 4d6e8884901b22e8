using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Log _log = TestWorld.QuietLog();

    public void Dispose() => _dir.Dispose();

    private SettingsStore Open() => new(_dir.Path, _log);
    private string MainFile => _dir.File(SettingsStore.FileName);

    [Fact]
    public void MissingKeysReadZeroAndKeysAreExact()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("coin"));
        Assert.False(store.HasKey("coin"));

        store.SetInt("Coin", 5);
        store.SetInt("burger_1", 1);
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal(0, store.GetInt("Coin "));
        Assert.Equal(0, store.GetInt("burger_"));
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
        var store = Open();
        store.SetInt("coin", 1234);
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
        store.SetInt("zero", 0);
        store.Flush();

        var again = Open();
        Assert.Equal(1234, again.GetInt("coin"));
        Assert.Equal(int.MinValue, again.GetInt("low"));
        Assert.Equal(int.MaxValue, again.GetInt("high"));
        Assert.True(again.HasKey("zero"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void WritesAreBatchedAtTheEndOfTheFrameAtMostOnce()
    {
        var store = Open();
        using var rt = TestWorld.NewRuntime(store, _log);
        for (var i = 0; i < 20; i++) store.SetInt("burger_" + i, i);
        Assert.Equal(0, Open().GetInt("burger_19")); // nothing on disk before the frame ends

        rt.Steps(1);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(19, Open().GetInt("burger_19"));

        rt.Steps(3);
        store.SetInt("burger_19", 19); // the same value is no change
        rt.Steps(1);
        Assert.Equal(1, store.WriteCount);

        store.SetInt("coin", 1);
        store.SetInt("coin", 2);
        rt.Steps(1);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, Open().GetInt("coin"));
    }

    private string[] DamagedCopies() => Directory.GetFiles(_dir.Path, SettingsStore.FileName + ".*.damaged").Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("{ \"coin\": 7, ")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[7]")]
    [InlineData("{ \"coin\": 7 } }")]
    public void DamagedFileIsKeptAsideStampedAndTheLastGoodCopyIsUsed(string damage)
    {
        var store = Open();
        store.SetInt("coin", 5);
        store.Flush();
        store.SetInt("coin", 7);
        store.Flush();
        File.WriteAllText(MainFile, damage);

        var recovered = Open();
        Assert.Equal(5, recovered.GetInt("coin"));
        Assert.Contains(_log.Lines, l => l.Contains(MainFile + " is damaged", StringComparison.Ordinal) && l.Contains("the last good copy", StringComparison.Ordinal));
        Assert.Equal(damage, File.ReadAllText(Assert.Single(DamagedCopies())));

        // The good copy goes back in place, and stays the backup should the file be damaged again;
        // the second damaged file is kept beside the first, not over it.
        recovered.Flush();
        Assert.Equal(5, Open().GetInt("coin"));
        File.WriteAllText(MainFile, damage + "again");
        Assert.Equal(5, Open().GetInt("coin"));
        var copies = DamagedCopies();
        Assert.Equal(2, copies.Length);
        Assert.Equal(new[] { damage, damage + "again" }.Order(StringComparer.Ordinal), copies.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DamagedFileWithNoEarlierCopySaysProgressStartsAfresh()
    {
        File.WriteAllText(MainFile, "{ broken");
        var store = Open();
        Assert.Empty(store.Values);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("there is no earlier copy, so progress starts afresh", line);
        Assert.DoesNotContain("last good copy", line);
        Assert.Single(DamagedCopies());
    }

    [Theory]
    [InlineData("{ \"coin\": 7.5, \"burger_1\": 1, \"mute\": 1 }", "coin")]
    [InlineData("{ \"burger_1\": 1, \"coin\": \"7\", \"mute\": 1 }", "coin")]
    [InlineData("{ \"burger_1\": 1, \"mute\": 1, \"coin\": 99999999999 }", "coin")]
    [InlineData("{ \"burger_1\": 1, \"coin\": null, \"mute\": 1, \"x\": [1] }", "coin", "x")]
    public void KeyOfTheWrongTypeIsLeftOutAndEveryGoodKeyKept(string text, params string[] bad)
    {
        File.WriteAllText(MainFile, text);
        var store = Open();
        Assert.Equal((1, 1, 0), (store.GetInt("burger_1"), store.GetInt("mute"), store.GetInt("coin")));
        Assert.False(store.HasKey("coin"));
        var line = Assert.Single(_log.Lines);
        foreach (var key in bad) Assert.Contains($"key \"{key}\" is not a 32-bit integer", line);
        Assert.DoesNotContain("burger_1", line);
        Assert.Equal(text, File.ReadAllText(Assert.Single(DamagedCopies()))); // the file as it was
        Assert.Equal(text, File.ReadAllText(MainFile));
    }

    [Fact]
    public void FileAndBackupBothDamagedStartAfreshAndSaysSo()
    {
        File.WriteAllText(MainFile, "{ broken");
        File.WriteAllText(MainFile + ".bak", "also broken");
        var store = Open();
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Contains(_log.Lines, l => l.Contains(MainFile + ".bak", StringComparison.Ordinal) && l.Contains("damaged too", StringComparison.Ordinal));
        Assert.Equal(new[] { "also broken", "{ broken" }, DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal));

        store.SetInt("coin", 3);
        store.Flush();
        Assert.Equal(3, Open().GetInt("coin"));
    }

    public static TheoryData<string> UnreadableFiles()
    {
        var cases = new TheoryData<string> { "folder" };
        // Root reads a file whatever its mode, so the mode case only means something for a user.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") cases.Add("mode 000");
        return cases;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsNotDamagedAndNothingIsTouched(string how)
    {
        var store = Open();
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush(); // settings.json holds 2, its backup 1
        if (how == "folder")
        {
            File.Delete(MainFile);
            Directory.CreateDirectory(MainFile);
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(MainFile, UnixFileMode.None);
        var before = Directory.GetFileSystemEntries(_dir.Path).Order(StringComparer.Ordinal).ToArray();

        var later = Open();
        Assert.True(later.WritesHeld);
        Assert.Equal(0, later.GetInt("coin")); // not the older backup's 1
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"{MainFile} cannot be read", line);
        Assert.DoesNotContain("damaged", line);

        later.SetInt("coin", 9);
        later.Flush();
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(1, JsonValue(MainFile + ".bak"));
        if (how != "folder" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(MainFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(2, Open().GetInt("coin"));
        }
    }

    private static int JsonValue(string path) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("coin").GetInt32();

    [Fact]
    public void LinkPlantedAtTheTemporaryFileIsNotWrittenThrough()
    {
        using var outside = new TempDir();
        var target = outside.File("elsewhere.txt");
        File.WriteAllText(target, "not the game's");
        File.CreateSymbolicLink(MainFile + ".tmp", target);

        var store = Open();
        store.SetInt("coin", 4);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal(4, Open().GetInt("coin"));
        Assert.Null(new FileInfo(MainFile).LinkTarget);
    }

    [Fact]
    public void FileAndBackupLeftAsOneFileOnDiskAreDistinctAfterAStart()
    {
        var store = Open();
        store.SetInt("coin", 6);
        store.Flush();
        // What a kill in the middle of a replace could leave: both names on one file.
        var ln = System.Diagnostics.Process.Start("ln", new[] { "-f", MainFile, MainFile + ".bak" })!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);

        Assert.Equal(6, Open().GetInt("coin"));
        // Damage written into the file in place must not reach the backup.
        using (var fs = new FileStream(MainFile, FileMode.Open, FileAccess.Write)) fs.Write("garbage!!!!"u8);
        var recovered = Open();
        Assert.Equal(6, recovered.GetInt("coin"));
        Assert.Contains(_log.Lines, l => l.Contains("the last good copy", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedWriteIsLoggedOnceRetriedGentlyAndSaidAgainWhenItClears()
    {
        var now = TimeSpan.Zero;
        var store = Open();
        store.Clock = () => now;
        store.RetryDelay = TimeSpan.FromSeconds(2);
        store.SetInt("coin", 9);
        Directory.CreateDirectory(MainFile + ".tmp"); // the temporary file cannot be made
        Directory.CreateDirectory(Path.Combine(MainFile + ".tmp", "inside"));
        for (var frame = 0; frame < 600; frame++, now += TimeSpan.FromSeconds(1 / 60.0)) store.Flush();
        Assert.True(store.IsDirty);
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"progress cannot be saved to {MainFile}", line);
        Assert.Contains("kept in memory", line);
        Assert.Equal(0, Open().GetInt("coin"));

        // Cleared: nothing is tried before the retry is due, then the write goes through and says so.
        Directory.Delete(MainFile + ".tmp", recursive: true);
        store.Flush();
        now += TimeSpan.FromSeconds(2);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(9, Open().GetInt("coin"));
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("saved to", _log.Lines[1]);
        Assert.Contains("again", _log.Lines[1]);
    }

    [Fact]
    public void ClosingTheGameSavesAtOnceEvenWhileARetryIsStillDue()
    {
        var now = TimeSpan.Zero;
        var store = Open();
        store.Clock = () => now;
        store.RetryDelay = TimeSpan.FromSeconds(2);
        var runtime = TestWorld.NewRuntime(store);
        store.SetInt("coin", 12);
        Directory.CreateDirectory(Path.Combine(MainFile + ".tmp", "inside")); // refused once
        store.Flush();
        Directory.Delete(MainFile + ".tmp", recursive: true);

        runtime.Dispose(); // half a second later, long before the retry is due
        Assert.Equal(12, Open().GetInt("coin"));
    }

    [Fact]
    public void FullDiskNeitherEndsTheGameNorLosesTheState()
    {
        using var disk = new FullDisk();
        var log = TestWorld.QuietLog();
        log.OpenFile(disk.File("little-diner.log"));
        var store = new SettingsStore(disk.Path, log) { RetryDelay = TimeSpan.Zero };
        store.SetInt("coin", 1);
        store.Flush();
        disk.Fill();

        using var rt = TestWorld.NewRuntime(store, log);
        store.SetInt("coin", 2);
        store.SetInt("mute", 1); // what M does in the window
        rt.Steps(30);
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("coin"));
        Assert.False(log.HasFile); // the log gave up on its file, quietly
        Assert.Single(log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal(1, new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"));

        disk.Free();
        rt.Steps(1);
        Assert.False(store.IsDirty);
        Assert.Equal((2, 1), (new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"), new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("mute")));
    }

    [Fact]
    public void DamagedFileOnAFullDiskStillLoadsTheLastGoodCopy()
    {
        using var disk = new FullDisk();
        var store = new SettingsStore(disk.Path, TestWorld.QuietLog());
        store.SetInt("coin", 5);
        store.Flush();
        store.SetInt("coin", 6);
        store.Flush();
        File.WriteAllText(disk.File(SettingsStore.FileName), "{ torn");
        var log = TestWorld.QuietLog();
        log.OpenFile(disk.File("little-diner.log"));
        disk.Fill();

        var recovered = new SettingsStore(disk.Path, log);
        Assert.Equal(5, recovered.GetInt("coin"));
        recovered.Flush();
        Assert.Contains(log.Lines, l => l.Contains("the last good copy", StringComparison.Ordinal));
    }
}
