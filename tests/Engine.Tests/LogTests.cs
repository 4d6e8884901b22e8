/*
 * Checks how the log treats its file: when the file fails or is not a plain one, the log does
 * without it and keeps the lines in memory, and each call gives one line of bounded length. The
 * tests write through a quiet log and compare its kept lines with what they expect or with the
 * disk.
 */
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void LogFileTheDiskRefusesIsGivenUpQuietlyAndLinesAreStillKept()
    {
        using var disk = new FullDisk();
        using var log = TestWorld.QuietLog();
        log.OpenFile(disk.File("little-diner.log"));
        Assert.True(log.HasFile);
        disk.Fill();

        // The disk is already full, so the file is given up on the way, and the single complaint
        // shows that later writes do not repeat it.
        for (var i = 0; i < 100; i++) log.Write($"line {i}");
        Assert.False(log.HasFile);
        Assert.Contains("line 99", log.Lines);
        Assert.Single(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public async Task LogFileIsNeverOpenedThroughALinkOrOntoAPipe(string what)
    {
        using var dir = new TempDir();
        var victim = dir.File("profile");
        if (what == "link") File.WriteAllText(victim, "export PATH=/usr/bin\n");
        var path = dir.File("little-diner.log");
        if (what == "pipe") Assert.Equal(0, FullDisk.Run("mkfifo", path).Code);
        else File.CreateSymbolicLink(path, victim);

        using var log = TestWorld.QuietLog();
        await Task.Run(() => log.OpenFile(path)).WaitAsync(TimeSpan.FromMinutes(1)); // a pipe would hold it for ever
        log.Write("key \"x\nrm -rf ~\" is not a 32-bit integer");
        Assert.False(log.HasFile);
        Assert.Contains(log.Lines, l => l.Contains($"log file {path} cannot be opened", StringComparison.Ordinal) && l.Contains(what == "pipe" ? "not a regular file" : "is a link", StringComparison.Ordinal));
        if (what == "link") Assert.Equal("export PATH=/usr/bin\n", File.ReadAllText(victim));
        // Opening through a dangling link would have created its target, so the target must still
        // be missing.
        if (what == "dangling link") Assert.False(File.Exists(victim));
    }

    [Fact]
    public void EveryLineIsOneLineOfBoundedLength()
    {
        using var dir = new TempDir();
        using var log = TestWorld.QuietLog();
        log.OpenFile(dir.File("little-diner.log"));
        log.Write("one\ntwo\r\u001B[31mred\u2028\u202Eevil\ttab \\n stays");
        log.Write(new string('k', 100_000));
        log.Write("café and 🍔 stay as they are");
        // Control, line-breaking and direction characters become escapes, while the backslash and
        // n typed in the text stay as they are.
        Assert.Equal("one\\ntwo\\r\\u001B[31mred\\u2028\\u202Eevil\\ttab \\n stays", log.Lines[0]);
        // The cut comes after MaxLineLength characters and the rest is counted in the note.
        Assert.Equal(new string('k', Log.MaxLineLength) + $"... ({100_000 - Log.MaxLineLength} more characters left out)", log.Lines[1]);
        Assert.Equal("café and 🍔 stay as they are", log.Lines[2]);
        Assert.Equal(log.Lines.Select(l => l + "\n"), File.ReadAllLines(dir.File("little-diner.log")).Select(l => l + "\n"));
    }
}
