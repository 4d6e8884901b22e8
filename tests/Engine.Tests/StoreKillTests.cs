using LittleDiner.StoreStress;

namespace LittleDiner.Engine.Tests;

/// <summary>
/// Kills a real process that writes the settings store as fast as it can, at random moments, and
/// checks after every kill that the folder holds the last write the store acknowledged, whole
/// (tests/StoreStress; `bench -- kill` runs the same trial at scale).
/// </summary>
public sealed class StoreKillTests
{
    [Fact]
    public void KilledAtAnyMomentTheStoreHoldsTheLastAcknowledgedWrite()
    {
        var report = KillTrial.Run(kills: 30, seed: Environment.TickCount, parallel: 3, limit: TimeSpan.FromMinutes(3));
        Assert.True(report.Failures.Count == 0, report.ToString());
        Assert.Equal(30, report.Kills);
        Assert.True(report.Advanced >= 10, $"only {report.Advanced} of 30 runs wrote anything: {report}");
    }

    [Fact]
    public void AStoreThatAcknowledgesWritesItDidNotMakeFailsTheTrial()
    {
        // The writer acknowledges every batch but writes only every tenth: the trial must notice.
        var report = KillTrial.Run(kills: 12, seed: Environment.TickCount, parallel: 1, limit: TimeSpan.FromMinutes(2), throttle: 10);
        Assert.True(report.Failures.Count == 1, report.ToString());
        Assert.Contains("was acknowledged", report.Failures[0]);
        Assert.Contains("seed", report.Failures[0]);
    }
}
