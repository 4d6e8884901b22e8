/*
 * Checks that the settings store keeps integer progress on disk through restarts, damaged files,
 * refused reads and full disks. A typical test writes through one store, harms a file in the
 * folder, then builds another store on that folder, which loads as a restarted game would. Values,
 * log lines and the files left behind are then compared. A write leaves the previous content in a
 * .bak copy, so after two flushes the backup holds the first value, and much of the expected
 * recovery follows from that. Files set aside get a stamped name ending in .damaged.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Log _log = TestWorld.QuietLog();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Reads the disk afresh on each call, so a second store sees only what was flushed. Its
    /// messages go to the shared _log and count towards the line checks; a test that only wants a
    /// look at the disk can pass another quiet log instead.
    /// </summary>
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
        // Lookup is by exact text: a different case, a trailing space and a bare prefix read as
        // missing, which gives 0 and no error.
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
        // A stored 0 reads the same as a missing key, so only HasKey can show that it was kept.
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
        // Twenty changes within one frame are flushed together by the runtime when the frame ends:
        // one write, not twenty.
        for (var i = 0; i < 20; i++) store.SetInt("burger_" + i, i);
        Assert.Equal(0, Open().GetInt("burger_19")); // nothing on disk before the frame ends

        rt.Steps(1);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(19, Open().GetInt("burger_19"));

        rt.Steps(3);
        store.SetInt("burger_19", 19); // the same value is no change
        rt.Steps(1);
        Assert.Equal(1, store.WriteCount);

        // Two changes to one key before the frame ends still cost one write, which carries the
        // later value.
        store.SetInt("coin", 1);
        store.SetInt("coin", 2);
        rt.Steps(1);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, Open().GetInt("coin"));
    }

    /// <summary>
    /// The pattern also finds a backup that was set aside, since its name begins with the settings
    /// file's name too. It returns files only, so a folder moved aside does not appear here.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(_dir.Path, SettingsStore.FileName + ".*.damaged").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The samples are text cut short, nothing at all, NUL characters, valid JSON whose root is not
    /// an object, and a surplus closing brace. The last still shows a readable coin of 7, so
    /// getting 5 proves that broken syntax condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"coin\": 7, ")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[7]")]
    [InlineData("{ \"coin\": 7 } }")]
    public void DamagedFileIsKeptAsideStampedAndTheLastGoodCopyIsUsed(string damage)
    {
        var store = Open();
        // Two flushes leave 7 in the file and 5 in the backup, so a 5 read later can only have
        // come from the backup.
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
        // The added word makes the second damage distinct, so comparing contents shows that
        // neither copy replaced the other.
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

    /// <summary>
    /// A value of the wrong type costs only its own key, where broken syntax costs the file. The
    /// samples are a fraction, a number in quotes, one beyond the int limit of 2147483647, null and
    /// an array. The bad key stands first, in the middle and last, so reading has to go on past it.
    /// </summary>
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
        // Here the file is copied, not moved: the same text is found under the stamped name and
        // still in place.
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
        // Both files are set aside. In ordinal order 'a' comes before '{', hence this sequence.
        Assert.Equal(new[] { "also broken", "{ broken" }, DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal));

        store.SetInt("coin", 3);
        store.Flush();
        Assert.Equal(3, Open().GetInt("coin"));
    }

    /// <summary>Settings 2 on disk with the backup 1, as two writes leave them.</summary>
    private void TwoWrites()
    {
        var store = Open();
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush();
    }

    /// <summary>A store whose reads of the named files fail as a disk or the system would fail them.</summary>
    private static SettingsStore OpenFailing(string folder, Log log, Exception failure, params string[] unreadable) =>
        new(folder, SettingsStore.FileName, log, (path, limit) =>
            unreadable.Contains(Path.GetFileName(path)) ? throw failure : DataFiles.ReadAll(path, limit));

    /// <summary>
    /// The expected coin is 1 only where the backup can stand in for the main file; with the backup
    /// unreadable too, or the main file missing or torn, progress starts at 0. The text column also
    /// picks the exception: a row that mentions Input/output gets an IOException, the others an
    /// UnauthorizedAccessException.
    /// </summary>
    public static TheoryData<string, string, int, string> UnreadableFiles() => new()
    {
        // which file cannot be read, how the main file stands, coins shown, what the line says
        { "main", "kept", 1, "settings.json cannot be read (Access to the path is denied.); it is kept as" },
        { "main", "kept", 1, "settings.json cannot be read (Input/output error); it is kept as" },
        { "backup", "missing", 0, "settings backup " },
        { "backup", "damaged", 0, "is damaged (" },
        { "both", "kept", 0, "cannot be read either" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void FileThatCannotBeReadIsKeptAsideLikeADamagedOneAndTheGamePlaysOn(string unreadable, string main, int coins, string said)
    {
        TwoWrites();
        if (main == "missing") File.Delete(MainFile);
        if (main == "damaged") File.WriteAllText(MainFile, "{ torn");
        // Plain File calls work here because the failures are injected into the store's reader;
        // the files themselves stay readable.
        var before = new[] { MainFile, MainFile + ".bak" }.Where(File.Exists).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
        var failure = said.Contains("Input/output", StringComparison.Ordinal) ? new IOException("Input/output error") : (Exception)new UnauthorizedAccessException("Access to the path is denied.");
        var names = unreadable switch { "main" => new[] { "settings.json" }, "backup" => new[] { "settings.json.bak" }, _ => new[] { "settings.json", "settings.json.bak" } };

        var store = OpenFailing(_dir.Path, _log, failure, names);
        Assert.Equal(coins, store.GetInt("coin"));
        Assert.False(store.WritesHeld);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(said, line);
        Assert.Contains(coins > 0 ? "the last good copy" : "progress starts afresh", line);
        // Nothing is lost: every file that was there is kept, as it was, under its stamped name.
        var aside = Directory.GetFiles(_dir.Path, "*.damaged").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        // The main file is set aside whenever it existed. The backup joins it only when it could
        // not be used, which in these rows is the same as coins being 0.
        var moved = before.Where(kv => kv.Key == "settings.json" || coins == 0).Select(kv => kv.Value).Order(StringComparer.Ordinal);
        Assert.Equal(moved, aside);

        // With the bad file out of the way nothing blocks writing: one flush makes one write, and
        // an ordinary open then reads 11 or 10.
        store.SetInt("coin", coins + 10);
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(coins + 10, Open().GetInt("coin"));
    }

    [Fact]
    public void FileThatCannotBeReadNorMovedAsideShowsTheLastGoodCopyAndNoSaveIsClaimed()
    {
        using var disk = new FullDisk();
        var store = new SettingsStore(disk.Path, TestWorld.QuietLog());
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush();
        // Made read-only only after both writes, which leave 2 in the file and 1 in the backup.
        // The finally block undoes it even when a check fails, before the using disposes the disk.
        disk.ReadOnly();
        try
        {
            var log = TestWorld.QuietLog();
            var later = OpenFailing(disk.Path, log, new UnauthorizedAccessException("Access to the path is denied."), SettingsStore.FileName);
            using var runtime = TestWorld.NewRuntime(later, log);
            Assert.Equal(1, later.GetInt("coin"));
            Assert.True(later.WritesHeld);
            var line = Assert.Single(log.Lines);
            Assert.Contains("cannot be read", line);
            Assert.Contains("cannot be moved aside", line);
            Assert.Contains("the last good copy", line);

            // A held store accepts changes but writes none of them: after three frames the 5 is
            // still dirty. Writing it would replace a file that could be neither read nor kept.
            later.SetInt("coin", 5);
            runtime.Steps(3);
            Assert.Equal((0, true), (later.WriteCount, later.IsDirty));
            // Disposed by hand so that the closing message can be checked. The using disposes it a
            // second time, so Dispose has to bear being called twice.
            runtime.Dispose();
            Assert.Contains(log.Lines, l => l.Contains("closes with this run's latest progress not saved", StringComparison.Ordinal));
            // No temporary file or stamped copy may be left over, and the 2 that could not be read
            // must still be in place.
            Assert.Equal(new[] { "settings.json", "settings.json.bak" }, Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(2, JsonValue(disk.File(SettingsStore.FileName)));
        }
        finally { disk.ReadOnly(false); }
    }

    [UnlessRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FileWithoutReadPermissionIsKeptAsideAndTheLastGoodCopyUsed()
    {
        // The same as the injected failures above, with the system's own refusal (root is never refused).
        TwoWrites();
        // Renaming needs rights on the folder, not on the file, so a file with no permissions can
        // still be moved aside.
        File.SetUnixFileMode(MainFile, UnixFileMode.None);

        var later = Open();
        Assert.Equal(1, later.GetInt("coin"));
        Assert.False(later.WritesHeld);
        Assert.Contains($"{MainFile} cannot be read", Assert.Single(_log.Lines));
        var aside = Assert.Single(DamagedCopies());
        // The test has to grant itself read permission before it can look inside; the file holds
        // the 2 that the store could not reach.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(2, JsonValue(aside));
        later.Flush();
        Assert.Equal(1, Open().GetInt("coin"));
    }

    /// <summary>
    /// Reads the file without a store, so that looking does not set off recovery, logging or a
    /// move.
    /// </summary>
    private static int JsonValue(string path) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("coin").GetInt32();

    [Fact]
    public void LinkPlantedAtTheTemporaryFileIsNotWrittenThrough()
    {
        using var outside = new TempDir();
        var target = outside.File("elsewhere.txt");
        File.WriteAllText(target, "not the game's");
        // Opening the temporary name for writing in the ordinary way would follow the link and
        // change its target, and renaming the link into place would make settings.json itself a
        // link. The checks below cover both.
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

        // Opening alone has to give the two names separate contents, as no flush follows. The
        // stream below overwrites bytes without replacing the file, so a file still shared would
        // spoil the backup with it.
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
        using var disk = new FullDisk();
        var mainFile = disk.File(SettingsStore.FileName);
        // The store reads this variable through its Clock, so the test decides when a retry is due
        // without sleeping.
        var now = TimeSpan.Zero;
        var store = new SettingsStore(disk.Path, _log) { Clock = () => now, RetryDelay = TimeSpan.FromSeconds(2) };
        store.SetInt("coin", 9);
        disk.Fill(); // the temporary file cannot be written
        // Six hundred frames are about ten seconds, long enough for several two-second delays, yet
        // only one log line may come of them.
        for (var frame = 0; frame < 600; frame++, now += TimeSpan.FromSeconds(1 / 60.0)) store.Flush();
        Assert.True(store.IsDirty);
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"progress cannot be saved to {mainFile}", line);
        Assert.Contains("kept in memory", line);
        // A store with its own log is used for the look at the disk, so _log keeps its single
        // line.
        Assert.Equal(0, new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"));

        // Cleared: nothing is tried before the retry is due, then the write goes through and says so.
        disk.Free();
        store.Flush();
        Assert.True(store.IsDirty);
        now += TimeSpan.FromSeconds(2);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(9, new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"));
        // The whole outage makes two lines: one when it begins and one when it clears.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("saved to", _log.Lines[1]);
        Assert.Contains("again", _log.Lines[1]);
    }

    [Fact]
    public void ClosingTheGameSavesAtOnceEvenWhileARetryIsStillDueAndSaysWhatCouldNotBeSaved()
    {
        using var disk = new FullDisk();
        // This is never moved on, so the retry after the refused write cannot fall due, and only
        // closing can save the 13.
        var now = TimeSpan.Zero;
        var store = new SettingsStore(disk.Path, _log) { Clock = () => now, RetryDelay = TimeSpan.FromSeconds(2) };
        var runtime = TestWorld.NewRuntime(store, _log);
        store.SetInt("coin", 12);
        store.Flush();
        disk.Fill();
        store.SetInt("coin", 13);
        store.Flush(); // refused
        disk.Free();
        runtime.Dispose(); // half a second later, long before the retry is due
        Assert.Equal(13, new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("closes", StringComparison.Ordinal));

        // Closing while the disk is still full: what is lost is said (the log echoes it on standard error).
        var log = TestWorld.QuietLog();
        store = new SettingsStore(disk.Path, log);
        runtime = TestWorld.NewRuntime(store, log);
        // The new run has loaded 13 and cannot write its 14, so the closing message must say that
        // the earlier progress is what remains on disk.
        disk.Fill();
        store.SetInt("coin", 14);
        store.Flush();
        runtime.Dispose();
        Assert.Equal(13, new SettingsStore(disk.Path, TestWorld.QuietLog()).GetInt("coin"));
        var said = Assert.Single(log.Lines, l => l.Contains("closes", StringComparison.Ordinal));
        Assert.Contains("this run's latest progress not saved", said);
        Assert.Contains("the progress saved before this run", said);
    }

    [Fact]
    public void FullDiskNeitherEndsTheGameNorLosesTheState()
    {
        using var disk = new FullDisk();
        var log = TestWorld.QuietLog();
        // The log writes to the same disk, so reporting the failed save can itself fail, and that
        // must not end the game either.
        log.OpenFile(disk.File("little-diner.log"));
        // With no delay the store may try again at once, so the 30 frames below can fail
        // repeatedly while logging one line, and a single frame is enough to save after space
        // returns.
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
        // Filled before the recovering store opens, so setting the torn file aside, logging and
        // flushing happen without free space. Whether the flush succeeds is left open; it only
        // must not throw.
        disk.Fill();

        var recovered = new SettingsStore(disk.Path, log);
        Assert.Equal(5, recovered.GetInt("coin"));
        recovered.Flush();
        Assert.Contains(log.Lines, l => l.Contains("the last good copy", StringComparison.Ordinal));
    }
    /// <summary>A store file as the game writes it: coins, levels, upgrades, flags.</summary>
    private static byte[] RealFile(string folder)
    {
        // One flush into a new folder leaves no backup, so a test that needs one writes it by hand
        // or flushes again.
        var store = new SettingsStore(folder, TestWorld.QuietLog());
        store.SetInt("coin", 1234);
        store.SetInt("consent", 1);
        store.SetInt("pace", 1);
        for (var level = 1; level <= 6; level++) store.SetInt("burger_" + level, 1);
        store.SetInt("Fish_1", 1);
        store.SetInt("Plate3Lock", 1);
        store.SetInt("low", -2147483648);
        store.Flush();
        return File.ReadAllBytes(Path.Combine(folder, SettingsStore.FileName));
    }

    [Fact]
    public void EveryOneByteChangeOfARealFileIsReadOrKeptAsideWithTheLastGoodCopyUsed()
    {
        var good = RealFile(_dir.Path);
        // The backup differs from the file only in coin, 1000 against 1234, so comparing the full
        // set of values tells which of the two was loaded.
        var backup = new Dictionary<string, int>(Open().Values) { ["coin"] = 1000 }; // an older copy
        File.WriteAllText(MainFile + ".bak", "{\n  \"coin\": 1000,\n" + string.Join(",\n", backup.Where(kv => kv.Key != "coin").Select(kv => $"  \"{kv.Key}\": {kv.Value}")) + "\n}");
        var original = Open().Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        // Flipping the top bit turns an ASCII byte into one that is not valid UTF-8 by itself;
        // 0x01 alters digits and letters slightly, and 0x20 switches the case of a letter. The
        // others put in a NUL, 0xFF or one of JSON's own marks.
        var changes = new Func<byte, byte>[] { b => (byte)(b ^ 0x80), b => (byte)(b ^ 0x01), b => (byte)(b ^ 0x20), _ => 0x00, _ => 0xFF, _ => (byte)'"', _ => (byte)'\\', _ => (byte)'{', _ => (byte)'}' };
        var kinds = new Dictionary<string, int>();
        for (var at = 0; at < good.Length; at++)
            foreach (var change in changes)
            {
                var bytes = (byte[])good.Clone();
                bytes[at] = change(bytes[at]);
                // A replacement equal to what was there, such as a quote for a quote, leaves a
                // good file and would test nothing.
                if (bytes[at] == good[at]) continue;
                // The whole file is written anew for each change, since the previous store may
                // have moved it aside.
                File.WriteAllBytes(MainFile, bytes);
                var log = TestWorld.QuietLog();
                var store = new SettingsStore(_dir.Path, log); // must not throw
                var where = $"byte {at} (0x{good[at]:X2} made 0x{bytes[at]:X2})";
                if (log.Contains(" is damaged"))
                {
                    // Said, kept aside as it was, and the last good copy used.
                    Assert.True(log.Contains("the last good copy"), where + ": " + string.Join(" | ", log.Lines));
                    Assert.Equal(backup.OrderBy(kv => kv.Key, StringComparer.Ordinal), store.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal));
                    var aside = Assert.Single(DamagedCopies());
                    Assert.Equal(bytes, File.ReadAllBytes(aside));
                    // Removed so that the next damaged case again finds exactly one copy.
                    File.Delete(aside);
                    kinds["damaged"] = kinds.GetValueOrDefault("damaged") + 1;
                }
                else
                {
                    // Read as a store file: one changed byte costs at most one key.
                    var lost = original.Count(kv => !store.Values.TryGetValue(kv.Key, out var v) || v != kv.Value);
                    Assert.True(lost <= 1, $"{where}: {lost} keys lost");
                    foreach (var copy in DamagedCopies()) File.Delete(copy);
                    kinds["read"] = kinds.GetValueOrDefault("read") + 1;
                }
            }
        // Both ways were taken, many times each.
        Assert.True(kinds.GetValueOrDefault("damaged") > good.Length && kinds.GetValueOrDefault("read") > good.Length / 2, string.Join(", ", kinds));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void FolderInThePlaceOfTheTemporaryFileOrTheBackupIsMovedAsideAndSavingGoesOn(string which)
    {
        var store = Open();
        store.SetInt("coin", 1);
        store.Flush();
        // The first write made no backup, so either name is free for a folder. The note inside
        // keeps the folder from being removed as an empty one, and shows later whether its content
        // survived.
        var obstacle = MainFile + which;
        Directory.CreateDirectory(Path.Combine(obstacle, "inside"));
        File.WriteAllText(Path.Combine(obstacle, "inside", "note.txt"), "someone's");

        var later = Open();
        for (var coin = 2; coin <= 5; coin++)
        {
            later.SetInt("coin", coin);
            later.Flush();
            Assert.False(later.IsDirty);
        }
        Assert.Equal(5, Open().GetInt("coin"));
        // The last of the four writes puts 5 over 4, so a backup of 4 shows that backing up works
        // again once the folder is out of the way.
        Assert.Equal(4, JsonValue(MainFile + ".bak"));
        // Moving aside happens once, on the way to the first write; the later writes add neither a
        // line nor a second folder.
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"a folder was in the place of the settings {(which == ".tmp" ? "temporary file" : "backup")} {obstacle}", line);
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, SettingsStore.FileName + which + ".*.damaged"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "inside", "note.txt")));
    }

    private static void MakeFifo(string path)
    {
        var (code, output) = FullDisk.Run("mkfifo", path);
        Assert.True(code == 0, output);
    }

    /// <summary>Opens the store, failing (not hanging) if that takes a minute: a pipe could hold it for ever.</summary>
    private SettingsStore OpenWithin(string folder, Log log)
    {
        // Nothing cancels a constructor that hangs, so its thread stays blocked after the check
        // fails. One that throws comes out of Wait as an AggregateException.
        var opening = Task.Run(() => new SettingsStore(folder, log));
        Assert.True(opening.Wait(TimeSpan.FromMinutes(1)), "opening the store did not end");
        return opening.Result;
    }

    /// <summary>
    /// None of these may be taken for settings: a pipe can block its reader for ever, the two
    /// devices never come to an end, and a link is refused even when its target is good. The last
    /// two rows put the odd thing in the backup's place instead of the main file's.
    /// </summary>
    public static TheoryData<string, string> NotRegularFiles() => new()
    {
        { "settings.json", "pipe" }, { "settings.json", "link to /dev/zero" }, { "settings.json", "link to /dev/urandom" },
        { "settings.json", "link to a good file" }, { "settings.json", "folder" }, { "settings.json", "too large" },
        { "settings.json.bak", "pipe" }, { "settings.json.bak", "link to /dev/zero" },
    };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void AnythingButARegularFileOfAFewKilobytesIsDamaged(string name, string what)
    {
        using var outside = new TempDir();
        RealFile(_dir.Path);
        var store = Open();
        store.SetInt("coin", 2000);
        store.Flush(); // settings.json holds 2000, its backup 1234
        var path = _dir.File(name);
        // This copy holds coin 2000. It is the target for one of the links and, at the end, the
        // text that the backup is compared with.
        File.Copy(MainFile, outside.File("good.json"));
        File.Delete(path);
        switch (what)
        {
            case "pipe": MakeFifo(path); break;
            case "link to a good file": File.CreateSymbolicLink(path, outside.File("good.json")); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Valid JSON with a coin of 3000: the padding alone is as long as the limit, so only
            // the size can make this file damaged.
            case "too large": File.WriteAllText(path, "{ \"coin\": 3000, \"pad\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" }"); break;
            // What follows the words "link to " is the target path, so "link to /dev/zero" becomes
            // a link to /dev/zero.
            default: File.CreateSymbolicLink(path, what["link to ".Length..]); break;
        }

        var log = TestWorld.QuietLog();
        var later = OpenWithin(_dir.Path, log);
        if (name == SettingsStore.FileName)
        {
            Assert.Equal(1234, later.GetInt("coin"));
            var line = Assert.Single(log.Lines);
            Assert.Contains($"settings file {path} is damaged (it is ", line);
            Assert.Contains("the last good copy", line);
            // A search for files alone would miss the case where a folder was set aside.
            Assert.Single(Directory.GetFileSystemEntries(_dir.Path, name + ".*.damaged"));
        }
        else
        {
            // The file is good; the backup in its odd form is passed by, and replaced at the next write.
            Assert.Equal(2000, later.GetInt("coin"));
            Assert.Empty(log.Lines);
        }
        later.SetInt("coin", 2001);
        later.Flush();
        Assert.Equal(2001, Open().GetInt("coin"));
        Assert.Equal(EntryKind.File, DataFiles.KindOf(MainFile + ".bak"));
        // With a bad main file the backup now holds the recovered 1234, and the replacement makes
        // it equal to the copy. With a bad backup it already holds 2000 and nothing is replaced.
        // Either way the copy outside must still read 2000.
        Assert.Equal(File.ReadAllText(MainFile + ".bak").Replace("1234", "2000", StringComparison.Ordinal), File.ReadAllText(outside.File("good.json"))); // a link's target is left alone
    }

    [Fact]
    public void ReadOnlyFolderWithADamagedFileStillShowsTheLastGoodCopy()
    {
        using var disk = new FullDisk();
        var store = new SettingsStore(disk.Path, TestWorld.QuietLog());
        store.SetInt("coin", 1234);
        store.Flush();
        store.SetInt("coin", 1300);
        store.Flush();
        // The number is cut short: 13 looks like a coin count, but the object is never closed, so
        // the backup's 1234 must win.
        File.WriteAllText(disk.File(SettingsStore.FileName), "{ \"coin\": 13");
        disk.ReadOnly();
        try
        {
            var log = TestWorld.QuietLog();
            var later = new SettingsStore(disk.Path, log);
            Assert.Equal(1234, later.GetInt("coin"));
            // The damaged file could not be moved out of the way, so the store holds its writes
            // and does not replace it.
            Assert.True(later.WritesHeld);
            var line = Assert.Single(log.Lines);
            Assert.Contains("cannot be moved aside", line);
            Assert.Contains("the last good copy", line);
            Assert.Contains("progress made in this run is not saved", line);
        }
        finally { disk.ReadOnly(false); }
    }

    [Fact]
    public void KeyNamesAreWrittenEscapedAndAFloodOfWrongKeysMakesOneShortLine()
    {
        // These 5000 plain keys and the three odd ones before them make the 5003 wrong keys
        // counted below, and coin is the one good key. The odd ones stand first so that they fall
        // among the keys named in full and not among those only counted.
        var wrong = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\": \"x\""));
        File.WriteAllText(MainFile, "{ \"coin\": 5, \"evil\\nforged line\": \"x\", \"esc\\u001B[2J\": [1], \"quote\\\"\": {\n\"a\": 1}, " + wrong + " }");
        var store = Open();
        Assert.Equal(5, store.GetInt("coin"));
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Length <= Log.MaxLineLength + 100, $"{line.Length} characters");
        // A key holding a line break or an escape character must not forge a second log line or
        // steer a terminal, so such characters may appear only in escaped form.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001B', line);
        Assert.Contains("key \"evil\\nforged line\" is not", line);
        Assert.Contains("key \"esc\\u001B[2J\" is not", line);
        Assert.Contains("key \"quote\\\"\" is not", line);
        Assert.Contains($"and {5003 - SettingsStore.NamedBadKeys} more keys of the wrong type left out; the other 1 keys are used", line);
    }
}
