/*
 * Drives the engine's scheduler through a small runtime, one frame at a time, and checks which
 * counters on a Timer component moved. World gives a test its runtime and component, Steps
 * advances the frames, and the Timer's routines and operations count what ran. The expected
 * numbers rest on sixty frames to the second at normal speed, so 0.5 seconds is 30 frames.
 * Starting a routine runs it to its first wait at once, before a frame is stepped, which is why
 * some counts begin at 1. SingleWaitTests adds identity checks on routine bodies that the
 * scheduler hands out again.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Engine.Tests;

public sealed class SchedulerTests
{
    /// <summary>
    /// The caller must dispose Rt. A tuple cannot stand in a using, so the tests take it apart
    /// first and then bind rt to a using local.
    /// </summary>
    private static (Runtime Rt, Timer Timer) World()
    {
        var rt = TestWorld.NewRuntime();
        var obj = rt.CreateObject("Clock");
        return (rt, obj.AddComponent<Timer>());
    }

    /// <summary>
    /// At speed 0.5 a frame is worth half as much game time, so one game second takes 60 / 0.5 =
    /// 120 frames, while a real-time wait still ends after 60.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0.5f, 60)]
    public void WaitEndsAfterItsSecondsOfGameOrRealTime(bool realTime, float timeScale, int frames)
    {
        var (rt, timer) = World();
        using var _ = rt;
        rt.Clock.Speed = timeScale;
        timer.StartRoutine(timer.AfterSeconds(1f, realTime));

        // Stopping one frame short pins the end to an exact frame: a wait that ended one frame
        // early or late would fail one of the two checks.
        rt.Steps(frames - 1);
        Assert.Equal(0, timer.Steps);
        rt.Steps(1);
        Assert.Equal(1, timer.Steps);
    }

    [Fact]
    public void TimeScaleZeroStopsGameWaitsButNotRealWaits()
    {
        var (rt, timer) = World();
        using var _ = rt;
        var realTimer = rt.CreateObject("Real").AddComponent<Timer>();
        timer.StartRoutine(timer.AfterSeconds(0.5f, realTime: false));
        realTimer.StartRoutine(realTimer.AfterSeconds(0.5f, realTime: true));

        // The 120 held frames are four times the half-second wait, so game time leaking through
        // the hold would show.
        rt.Clock.Hold(timer);
        rt.Steps(120);
        Assert.Equal(0, timer.Steps);
        Assert.Equal(1, realTimer.Steps);

        rt.Clock.Release(timer);
        rt.Steps(30);
        Assert.Equal(1, timer.Steps);
    }

    [Fact]
    public void FrameWaitResumesOncePerFrame()
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.StartRoutine(timer.EveryFrame());
        Assert.Equal(1, timer.Steps); // runs to its first wait at once
        rt.Steps(3);
        Assert.Equal(4, timer.Steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitOfZeroEndsOnALaterFrame(bool realTime)
    {
        var (rt, timer) = World();
        using var _ = rt;
        rt.Steps(1);
        timer.StartRoutine(timer.ZeroWaits(realTime));
        var started = timer.FramesSeen[0];
        rt.Steps(2);
        // The body records its frame on start, then two steps add one entry each. A zero wait that
        // ended within the same frame would repeat a number, and one that took an extra frame
        // would skip one.
        Assert.Equal([started, started + 1, started + 2], timer.FramesSeen);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable-and-destroy-component")]
    public void RoutineEndsWithItsObject(string how)
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.StartRoutine(timer.EveryFrame());
        rt.Steps(2);
        // The count is 3 here: one from the start and two from the frames.
        var before = timer.Steps;

        switch (how)
        {
            case "destroy": rt.Destroy(timer.GameObject); break;
            case "deactivate": timer.GameObject.SetActive(false); break;
            default: rt.Destroy(timer); break;
        }
        rt.Steps(3);
        // Switching the object back on must not revive the routine; three more frames would push
        // the count out of the range below.
        if (how == "deactivate")
        {
            timer.GameObject.SetActive(true);
            rt.Steps(3);
        }

        Assert.InRange(timer.Steps, before, before + 1);
        Assert.True(timer.Finished, "the routine's finally block ran");
        Assert.Equal(0, rt.Scheduler.RunningRoutines);
    }

    [Fact]
    public void StoppedRoutineHandleDoesNotStopALaterRoutine()
    {
        var (rt, timer) = World();
        using var _ = rt;
        var first = timer.StartRoutine(timer.AfterSeconds(0.1f, realTime: false));
        rt.Steps(10);
        Assert.False(first.IsRunning);

        var other = rt.CreateObject("Other").AddComponent<Timer>();
        other.StartRoutine(other.EveryFrame());
        timer.StopRoutine(first); // a stale handle kept by the first component

        rt.Steps(3);
        // One pass on start plus three frames gives 4. Had the stale handle reached the routine
        // started after it, the count would have stayed at 1.
        Assert.Equal(4, other.Steps);
    }

    [Fact]
    public void InvokeCallsTheOperationAfterItsDelay()
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.Invoke(nameof(Timer.Tick), 0.5f);
        Assert.True(timer.IsInvoking(nameof(Timer.Tick)));
        rt.Steps(29);
        Assert.Equal(0, timer.Ticks);
        rt.Steps(1);
        Assert.Equal(1, timer.Ticks);
        rt.Steps(60);
        Assert.Equal(1, timer.Ticks);
        Assert.False(timer.IsInvoking(nameof(Timer.Tick)));
    }

    [Fact]
    public void InvokeOfZeroWaitsForTheNextFrame()
    {
        var (rt, timer) = World();
        using var _ = rt;
        rt.Steps(1);
        timer.Invoke(nameof(Timer.Tick), 0f);
        Assert.Equal(0, timer.Ticks);
        rt.Steps(1);
        Assert.Equal(1, timer.Ticks);
    }

    [Fact]
    public void InvokeRepeatingCallsAtTheFirstDelayThenEveryInterval()
    {
        var (rt, timer) = World();
        using var _ = rt;
        // In frames, the calls fall on 60, 90 and 120.
        timer.InvokeRepeating(nameof(Timer.Tick), 1f, 0.5f);
        rt.Steps(59);
        Assert.Equal(0, timer.Ticks);
        rt.Steps(1);
        Assert.Equal(1, timer.Ticks);
        rt.Steps(60);
        Assert.Equal(3, timer.Ticks); // at 1.5 and 2.0
    }

    [Fact]
    public void CancelInvokeByNameStopsOnlyThatName()
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.InvokeRepeating(nameof(Timer.Tick), 0.1f, 0.1f);
        timer.InvokeRepeating(nameof(Timer.Tock), 0.1f, 0.1f);
        rt.Steps(6);
        timer.CancelInvoke(nameof(Timer.Tick));
        // The count is read back, not fixed, since adding up 0.1 in floating point may move a call
        // by a frame. Of Tock's roughly 11 calls in 66 frames, only more than 5 are demanded.
        var ticks = timer.Ticks;
        rt.Steps(60);
        Assert.Equal(ticks, timer.Ticks);
        Assert.True(timer.Tocks > 5);

        timer.CancelInvoke();
        var tocks = timer.Tocks;
        rt.Steps(60);
        Assert.Equal(tocks, timer.Tocks);
    }

    [Fact]
    public void TimeScaleZeroStopsInvokes()
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.InvokeRepeating(nameof(Timer.Tick), 0.5f, 0.5f);
        rt.Clock.Hold(timer);
        // Five held seconds would be ten calls at this interval. None may happen during the hold,
        // nor come in a burst after the release.
        rt.Steps(300);
        Assert.Equal(0, timer.Ticks);
        rt.Clock.Release(timer);
        rt.Steps(30);
        Assert.Equal(1, timer.Ticks);
    }

    [Fact]
    public void InvokeOfAMissingOperationIsALogLine()
    {
        var log = TestWorld.QuietLog();
        using var rt = TestWorld.NewRuntime(log: log);
        var timer = rt.CreateObject("Clock").AddComponent<Timer>();
        // The operation is found by its text, so a misspelling compiles. It must neither throw nor
        // stay pending once the delay is over.
        timer.Invoke("Tikc", 0.1f);
        rt.Steps(20);
        Assert.True(log.Contains("Tikc"));
        Assert.False(timer.IsInvoking("Tikc"));
    }

    [Fact]
    public void InvokedOperationThatReturnsARoutineRunsIt()
    {
        var (rt, timer) = World();
        using var _ = rt;
        timer.Invoke(nameof(Timer.Countdown), 0.1f);
        // Six frames reach the delay, and the returned routine runs to its wait. Merely calling
        // the method would leave Steps at 0, as an iterator's body does not begin until it is
        // moved.
        rt.Steps(6);
        Assert.Equal(1, timer.Steps);
        rt.Steps(60);
        Assert.Equal(2, timer.Steps);
    }
}

/// <summary>The single waits of <see cref="Scheduler.After{T}"/>, whose bodies the scheduler keeps and hands out again.</summary>
public sealed class SingleWaitTests
{
    [Fact]
    public void ABodyIsUsedAgainOnlyAfterItsRoutineEndedAndItsOldHandleLeavesTheNewUseAlone()
    {
        using var rt = TestWorld.NewRuntime();
        var owner = rt.CreateObject("Owner").AddComponent<Timer>();
        var first = rt.Scheduler.After(0.1f, static t => t.Steps++, owner);
        var handle = owner.StartRoutine(first);
        // This second body is never started, so its 10 must not show in the counts.
        Assert.NotSame(first, rt.Scheduler.After(0.1f, static t => t.Steps += 10, owner)); // the first one still runs

        rt.Steps(10);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, owner.Steps);

        // The same object comes back with a new action. The final 101 is 1 from the first use plus
        // 100 from the second; a leftover first action would give 2.
        var again = rt.Scheduler.After(0.1f, static t => t.Steps += 100, owner);
        Assert.Same(first, again);
        owner.StartRoutine(again);
        owner.StopRoutine(handle); // the first use's handle leaves the second alone
        rt.Steps(10);
        Assert.Equal(101, owner.Steps); // the second use called its own action, once
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    public void ACallThatStopsItsOwnRoutineEndsBeforeItsBodyIsHandedOut(string how)
    {
        using var rt = TestWorld.NewRuntime();
        var owner = rt.CreateObject("Owner").AddComponent<Timer>();
        // On an object of its own, so that deactivating owner cannot end the routine started here.
        var other = rt.CreateObject("Other").AddComponent<Timer>();
        IEnumerator<Wait>? startedInside = null;
        // The body is still running its call when its routine is stopped. Handing it out at that
        // moment could replace the action and argument the call is using.
        var stopper = rt.Scheduler.After(0.05f, _ =>
        {
            if (how == "deactivate") owner.GameObject.SetActive(false);
            else owner.StopAllRoutines();
            // Started from inside the call that was just stopped: it must get a body of its own.
            startedInside = rt.Scheduler.After(0.05f, static t => t.Steps++, other);
            other.StartRoutine(startedInside);
            owner.Steps++; // after the stop: the call still has what it was given
        }, 0);
        owner.StartRoutine(stopper);
        rt.Steps(10);

        Assert.NotSame(stopper, startedInside);
        Assert.Equal(1, owner.Steps);
        Assert.Equal(1, other.Steps);
        Assert.Same(stopper, rt.Scheduler.After(0.05f, static _ => { }, 0)); // back at rest now that its call returned
        Assert.Equal(0, rt.Scheduler.RunningRoutines);
    }
}

/// <summary>Routines and operations that count what ran.</summary>
public sealed class Timer : Component
{
    public int Steps, Ticks, Tocks;
    public bool Finished;
    public List<long> FramesSeen { get; } = new();

    public void Tick() => Ticks++;
    public void Tock() => Tocks++;

    /// <summary>
    /// Counts on both sides of the wait, so 1 means started and 2 means run to the end.
    /// </summary>
    public IEnumerator<Wait> Countdown()
    {
        Steps++;
        yield return Wait.ForSeconds(1f);
        Steps++;
    }

    public IEnumerator<Wait> AfterSeconds(float seconds, bool realTime)
    {
        yield return realTime ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
        Steps++;
    }

    /// <summary>
    /// Has no end of its own: the finally block is reached when the enumerator is disposed at its
    /// yield, so Finished tells whether a stopped routine was cleaned up.
    /// </summary>
    public IEnumerator<Wait> EveryFrame()
    {
        try
        {
            while (true)
            {
                Steps++;
                yield return Wait.Frame;
            }
        }
        finally { Finished = true; }
    }

    /// <summary>
    /// Notes the frame before waiting, so three entries take two resumes; a third resume ends the
    /// routine.
    /// </summary>
    public IEnumerator<Wait> ZeroWaits(bool realTime)
    {
        for (var i = 0; i < 3; i++)
        {
            FramesSeen.Add(Runtime.Clock.Frame);
            yield return realTime ? Wait.ForRealSeconds(0) : Wait.ForSeconds(0);
        }
    }
}
