using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void LogFileTheDiskRefusesIsGivenUpQuietlyAndLinesAreStillKept()
    {
        using var log = TestWorld.QuietLog();
        log.OpenFile("/dev/full"); // every write to it fails as on a full disk
        Assert.True(log.HasFile);

        for (var i = 0; i < 100; i++) log.Write($"line {i}");
        Assert.False(log.HasFile);
        Assert.Contains("line 99", log.Lines);
        Assert.Single(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }
}
