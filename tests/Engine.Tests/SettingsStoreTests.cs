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

    [Theory]
    [InlineData("{ \"coin\": 7, ")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[7]")]
    [InlineData("{ \"coin\": 7.5 }")]
    [InlineData("{ \"coin\": \"7\" }")]
    [InlineData("{ \"coin\": 99999999999 }")]
    public void DamagedFileIsNamedInTheLogAndTheLastGoodCopyIsUsed(string damage)
    {
        var store = Open();
        store.SetInt("coin", 5);
        store.Flush();
        store.SetInt("coin", 7);
        store.Flush();
        File.WriteAllText(MainFile, damage);

        var recovered = Open();
        Assert.Equal(5, recovered.GetInt("coin"));
        Assert.Contains(_log.Lines, l => l.Contains(MainFile, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(damage, File.ReadAllText(MainFile + ".damaged"));

        // The good copy goes back in place, and stays the backup should the file be damaged again.
        recovered.Flush();
        Assert.Equal(5, Open().GetInt("coin"));
        File.WriteAllText(MainFile, damage);
        Assert.Equal(5, Open().GetInt("coin"));
    }

    [Fact]
    public void FileAndBackupBothDamagedStartAfreshAndSaysSo()
    {
        File.WriteAllText(MainFile, "{ broken");
        File.WriteAllText(MainFile + ".bak", "also broken");
        var store = Open();
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Contains(_log.Lines, l => l.Contains(MainFile + ".bak", StringComparison.Ordinal));

        store.SetInt("coin", 3);
        store.Flush();
        Assert.Equal(3, Open().GetInt("coin"));
    }

    [Fact]
    public void FailedWriteIsLoggedAndRetriedWithNothingLost()
    {
        var store = Open();
        store.SetInt("coin", 9);
        Directory.CreateDirectory(MainFile + ".tmp"); // the temporary file cannot be created
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Contains(_log.Lines, l => l.Contains(MainFile, StringComparison.Ordinal));
        Assert.Equal(0, Open().GetInt("coin"));

        Directory.Delete(MainFile + ".tmp");
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(9, Open().GetInt("coin"));
    }
}
