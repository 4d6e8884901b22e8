/*
 * Checks easing curves, single tweens and tween sequences by comparing object values after a
 * counted number of fixed steps. EasingTests calls Easing directly and needs no runtime. The other
 * two classes build a Runtime and one object for a test, start tweens on that object and then move
 * time on with Seconds, which turns seconds into whole 1/60 s frames and steps the runtime.
 * Between steps a test may change the object by hand to see how a waiting or running tween reacts.
 * Many tests set the linear curve, so that the expected value is a plain proportion of the elapsed
 * time.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Tweening;
using static LittleDiner.Engine.Tests.TestWorld;

namespace LittleDiner.Engine.Tests;

public sealed class EasingTests
{
    // Values from the classic (t, b, c, d) forms of the curves with b = 0, c = 1, d = 1.
    [Theory]
    [InlineData(Ease.Linear, 0.300000f, 0.800000f)]
    [InlineData(Ease.InSine, 0.108993f, 0.690983f)]
    [InlineData(Ease.OutSine, 0.453990f, 0.951057f)]
    [InlineData(Ease.InOutSine, 0.206107f, 0.904508f)]
    [InlineData(Ease.InQuad, 0.090000f, 0.640000f)]
    [InlineData(Ease.OutQuad, 0.510000f, 0.960000f)]
    [InlineData(Ease.InOutQuad, 0.180000f, 0.920000f)]
    [InlineData(Ease.InCubic, 0.027000f, 0.512000f)]
    [InlineData(Ease.OutCubic, 0.657000f, 0.992000f)]
    [InlineData(Ease.InOutCubic, 0.108000f, 0.968000f)]
    [InlineData(Ease.InQuart, 0.008100f, 0.409600f)]
    [InlineData(Ease.OutQuart, 0.759900f, 0.998400f)]
    [InlineData(Ease.InOutQuart, 0.064800f, 0.987200f)]
    [InlineData(Ease.InQuint, 0.002430f, 0.327680f)]
    [InlineData(Ease.OutQuint, 0.831930f, 0.999680f)]
    [InlineData(Ease.InOutQuint, 0.038880f, 0.994880f)]
    [InlineData(Ease.InExpo, 0.007812f, 0.250000f)]
    [InlineData(Ease.OutExpo, 0.875000f, 0.996094f)]
    [InlineData(Ease.InOutExpo, 0.031250f, 0.992188f)]
    [InlineData(Ease.InCirc, 0.046061f, 0.400000f)]
    [InlineData(Ease.OutCirc, 0.714143f, 0.979796f)]
    [InlineData(Ease.InOutCirc, 0.100000f, 0.958258f)]
    [InlineData(Ease.InBack, -0.080200f, 0.294198f)]
    [InlineData(Ease.OutBack, 0.907132f, 1.046451f)]
    [InlineData(Ease.InOutBack, -0.078833f, 1.092556f)]
    [InlineData(Ease.InElastic, -0.003906f, -0.125000f)]
    [InlineData(Ease.OutElastic, 0.875000f, 1.001953f)]
    [InlineData(Ease.InOutElastic, 0.023939f, 1.003906f)]
    [InlineData(Ease.InBounce, 0.069375f, 0.697500f)]
    [InlineData(Ease.OutBounce, 0.680625f, 0.940000f)]
    [InlineData(Ease.InOutBounce, 0.045000f, 0.886250f)]
    public void CurveStartsAt0EndsAt1AndMatchesTheStandardFormula(Ease ease, float at03, float at08)
    {
        // The ends are compared exactly, because a tween that finishes on its curve's last value
        // must land on its goal without a rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The two samples fall in different halves, so both branches of an InOut curve are tried:
        // InOutQuad gives 2 * 0.3² = 0.18 at 0.3 and 1 - 2 * 0.2² = 0.92 at 0.8.
        Near(at03, Easing.Evaluate(ease, 0.3f), 1e-4f);
        Near(at08, Easing.Evaluate(ease, 0.8f), 1e-4f);
    }

    [Fact]
    public void EveryCurveIsInTheTable()
    {
        // Reads the Ease argument back out of the InlineData rows by reflection and compares that
        // set with the enum, so a curve added to Ease without a row in the table above fails here.
        var tested = typeof(EasingTests).GetMethod(nameof(CurveStartsAt0EndsAt1AndMatchesTheStandardFormula))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.GetData(null!).First()[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), tested);
    }

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeOutQuad", Ease.OutQuad)]
    [InlineData("ease out back", Ease.OutBack)]
    [InlineData("ease-out-elastic", Ease.OutElastic)]
    [InlineData("InOutSine", Ease.InOutSine)]
    public void CurveIsFoundByItsStandardName(string name, Ease expected)
    {
        // The rows differ in letter case, in the "ease" prefix and in spaces or hyphens between
        // the words; the parser has to see through all three.
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// "42" is here because Enum.TryParse accepts any number that fits the underlying type, so a
    /// parser that handed the text straight to it would return a curve that does not exist.
    /// </summary>
    [Theory]
    [InlineData("wobbly")]
    [InlineData("")]
    [InlineData("42")]
    public void UnknownCurveNameIsRefused(string name) => Assert.False(Easing.TryParse(name, out _));
}

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no tween or
    /// clock state carries over from one to the next.
    /// </summary>
    private readonly Runtime _rt = NewRuntime();
    private readonly GameObject _obj;

    public TweenTests() => _obj = _rt.CreateObject("Item");

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Rounds to whole frames: 0.25 s is 15 steps and 0.43 s would be 26. Less than half a frame
    /// gives no step at all.
    /// </summary>
    private void Seconds(float s) => _rt.Steps(FramesFor(s));

    [Fact]
    public void DefaultCurveIsEaseOutQuad()
    {
        _obj.MoveX(10f, 1f);
        Seconds(0.5f);
        // OutQuad at half time is 1 - 0.5² = 0.75, hence 7.5 where a linear move would give 5.
        Near(7.5f, _obj.Position.X);
        Seconds(0.5f);
        Near(10f, _obj.Position.X, 1e-5f);
        // Sixty float steps must be enough to end a one-second tween; rounding in the summed time
        // may not keep it alive for one more frame.
        Assert.False(_rt.Tweens.IsTweening(_obj));
    }

    [Fact]
    public void AHandleKeptAfterItsTweenEndedCannotDriveTheTweenThatReusesIt()
    {
        var first = _obj.MoveX(10f, 0.1f);
        var done = 0;
        first.OnComplete(() => done++);
        Seconds(0.5f);
        Assert.False(first.IsActive);

        // Tweens are pooled: the next one takes the ended one's place. The old handle stays dead.
        var second = _obj.MoveY(4f, 1f).SetEase(Ease.Linear);
        // Any of these calls reaching the second tween would show below: the delay would hold y
        // back, the endless loops would keep it active and the callback would add 100 to done.
        first.SetDelay(5f).SetEase(Ease.OutBounce).SetLoops(-1).OnComplete(() => done += 100);
        first.Kill();
        Assert.True(second.IsActive);
        Assert.Null(first.TargetObject);
        Seconds(1f);
        Near(4f, _obj.Position.Y);
        Assert.False(second.IsActive);
        // The 1 comes from the first tween's own completion, before its handle went dead.
        Assert.Equal(1, done);

        // A handle that was never made is as harmless.
        default(Tween).SetDelay(1f).Kill();
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadAfterIt()
    {
        _obj.MoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Seconds(0.25f);
        Assert.Equal(0f, _obj.Position.X);
        _obj.Position = new Vector3(4f, 0, 0); // moved by the game while the tween waits
        // The delay ends after the first 0.25 s, and the other 0.5 s is half the move: 4 + (10 -
        // 4) * 0.5 = 7. A start value read when the tween was made would give 5.
        Seconds(0.25f + 0.5f);
        Near(7f, _obj.Position.X);
        Seconds(0.5f);
        Near(10f, _obj.Position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f, true)]
    [InlineData(LoopType.Restart, 2, 2.0f, 10f, false)]
    [InlineData(LoopType.PingPong, 2, 1.5f, 5f, true)]
    [InlineData(LoopType.PingPong, 2, 1.25f, 7.5f, true)]
    [InlineData(LoopType.PingPong, 2, 2.0f, 0f, false)]
    [InlineData(LoopType.PingPong, 3, 3.0f, 10f, false)]
    [InlineData(LoopType.Restart, -1, 10.25f, 2.5f, true)]
    [InlineData(LoopType.PingPong, -1, 11.25f, 7.5f, true)]
    public void LoopsRestartOrPingPong(LoopType type, int loops, float at, float x, bool stillRunning)
    {
        // The loop count is in single legs, not round trips, so two ping-pong legs end at 0 and
        // three at 10. At 11.25 s eleven legs are done and the twelfth runs backwards: 10 - 2.5 =
        // 7.5. A count of -1 never ends.
        _obj.MoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Seconds(at);
        Near(x, _obj.Position.X);
        Assert.Equal(stillRunning, _rt.Tweens.IsTweening(_obj));
    }

    // Scale tweens of an item on a plate as the kitchens start them; the goal told at every frame
    // must be the scale the item is left at when they have all run.
    [Theory]
    [InlineData("pop-in")]
    [InlineData("pop-in, then a shrink waiting in a chain")]
    [InlineData("a long grow, then a short shrink")]
    [InlineData("one axis")]
    [InlineData("ping-pong twice")]
    public void TheScaleGoalIsTheScaleTheTweensLeave(string tweens)
    {
        switch (tweens)
        {
            case "pop-in":
                // OutBack passes 1.5 on its way and comes back, so the goal must be the end value
                // and not the peak.
                _obj.ScaleTo(new Vector3(1.5f), 0.2f).SetEase(Ease.OutBack);
                break;
            case "pop-in, then a shrink waiting in a chain":
                _obj.ScaleTo(new Vector3(1.5f), 0.2f);
                // The shrink has no length and starts only after 0.43 s, when the pop-in is long
                // over, yet the goal told on the first frame must already include it.
                _obj.Sequence().AppendInterval(0.43f).Append(_obj.ScaleXY(0, 0, 0f));
                break;
            case "a long grow, then a short shrink":
                _obj.ScaleTo(new Vector3(2f), 1f);
                // The shrink is started last but lasts 0.1 s against the grow's 1 s, so the order
                // of starting alone does not settle the goal. The scale that is left decides what
                // was right.
                _obj.ScaleTo(Vector3.Zero, 0.1f);
                break;
            case "one axis":
                _obj.LocalScale = new Vector3(0, 0.5f, 1f);
                // The goal must be told during the delay too, with y and z taken from the object:
                // (1.2, 0.5, 1).
                _obj.ScaleX(1.2f, 0.3f).SetDelay(0.1f);
                break;
            default:
                _obj.LocalScale = Vector3.One;
                // The second leg runs back, so the goal is the starting scale 1 although the tween
                // was given 2.
                _obj.ScaleTo(new Vector3(2f), 0.2f).SetLoops(2, LoopType.PingPong);
                break;
        }
        var told = new List<Vector3>();
        // Asks before stepping, so the first goal is told before any tween has run. The loop ends
        // only when no goal is reported any more.
        while (_rt.Tweens.TryGetScaleGoal(_obj, out var goal))
        {
            told.Add(goal);
            Seconds(1f / 60);
        }
        // Without this check, a goal that was never told would leave the loop below with nothing
        // to compare and the test would pass.
        Assert.NotEmpty(told);
        foreach (var goal in told) Near(_obj.LocalScale, goal);
    }

    [Fact]
    public void SpeedBasedLegLastsItsDistanceOverTheSpeed()
    {
        _obj.Position = new Vector3(1f, 1f, 0);
        _obj.MoveTo(new Vector3(4f, 5f, 0), 2f).SetSpeedBased().SetEase(Ease.Linear); // 5 units at 2 per second
        Seconds(1.25f);
        Near(new Vector3(2.5f, 3f, 0), _obj.Position);
        // 147 of the 150 frames have run by now, so the leg must still be going; the last three
        // frames end it. Together the two checks pin the length to 2.5 s.
        Seconds(1.2f);
        Assert.True(_rt.Tweens.IsTweening(_obj));
        Seconds(0.05f);
        Assert.False(_rt.Tweens.IsTweening(_obj));
        Near(new Vector3(4f, 5f, 0), _obj.Position);
    }

    [Fact]
    public void SpeedBasedOneAxisMoveCountsOnlyItsAxis()
    {
        _obj.Position = new Vector3(0, 4f, 0);
        _obj.MoveX(3f, 1f).SetSpeedBased().SetEase(Ease.Linear); // 3 units at 1 per second, whatever y is
        Seconds(1.5f);
        // Measuring from (0, 4) to (3, 0) would make the distance 5, and x would be only 0.9 here.
        Near(1.5f, _obj.Position.X);
        Seconds(1.5f);
        Near(new Vector3(3f, 4f, 0), _obj.Position);
        Assert.False(_rt.Tweens.IsTweening(_obj));
    }

    [Fact]
    public void SpeedBasedRotationLastsDegreesOverSpeed()
    {
        _obj.LocalEulerAngles = new Vector3(0, 0, 30f);
        // Axis 2 is z. The turn is 120 - 30 = 90 degrees at 45 per second, so it takes 2 s and
        // stands at 75 after one.
        _obj.RotateAxisTo(2, 120f, 45f).SetSpeedBased().SetEase(Ease.Linear);
        Seconds(1f);
        Near(75f, _obj.LocalEulerAngles.Z);
        Seconds(1f);
        Near(120f, _obj.LocalEulerAngles.Z);
        Assert.False(_rt.Tweens.IsTweening(_obj));
    }

    [Theory]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(90f, 90f, 0.5f, 90f)]
    public void RotateToTurnsTheShorterWay(float from, float to, float at, float angle)
    {
        _obj.LocalEulerAngles = new Vector3(0, 0, from);
        _obj.RotateTo(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        Seconds(at);
        // Compared as a direction, since halfway from 350 to 10 may be held as 0 or 360.
        SameAngle(angle, _obj.LocalEulerAngles.Z);
        Seconds(1f);
        // Compared as a plain number: the object must end with the angle it was given, 350 and not
        // -10.
        Near(to, _obj.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void WorldRotateToUnderAParentTurnsTheShorterWay()
    {
        var parent = _rt.CreateObject("Board");
        parent.LocalEulerAngles = new Vector3(0, 0, 40f);
        var child = _rt.CreateObject("Arrow", parent); // world angle 40
        child.RotateTo(new Vector3(0, 0, 20f), 1f, local: false).SetEase(Ease.Linear);
        Seconds(0.5f);
        SameAngle(30f, child.EulerAngles.Z);
        Seconds(0.5f);
        SameAngle(20f, child.EulerAngles.Z);
        // World 20 under a parent at 40 is local -20, the same direction as 340. Turning the long
        // way to local 340 would put the world angle at 210 halfway.
        SameAngle(340f, child.LocalEulerAngles.Z);
    }

    [Fact]
    public void OneAxisTweensLeaveTheOtherAxes()
    {
        _obj.Position = new Vector3(1f, 2f, 3f);
        _obj.LocalScale = new Vector3(1f, 2f, 1f);
        _obj.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        _obj.MoveY(8f, 1f);
        _obj.ScaleX(3f, 1f);
        _obj.RotateAxisTo(2, 90f, 1f);
        // The last x written by hand is 29. A tween that wrote the whole position back would undo
        // it, and the final check would find another x.
        for (var i = 0; i < 30; i++)
        {
            _obj.Position = _obj.Position with { X = i }; // the game moves x while y is tweened
            _rt.Steps(1);
        }
        Seconds(1f);
        Near(new Vector3(29f, 8f, 3f), _obj.Position);
        Near(new Vector3(3f, 2f, 1f), _obj.LocalScale);
        Near(new Vector3(10f, 20f, 90f), _obj.LocalEulerAngles);
    }

    [Fact]
    public void JumpReachesItsHeightAtTheMidpointAndLands()
    {
        _obj.LocalPosition = new Vector3(2f, 1f, 0);
        _obj.LocalJump(_obj.LocalPosition, 0.5f, 1, 1f);
        Seconds(0.5f);
        // No curve is set, yet the peak falls at half the time. A height driven by OutQuad
        // progress would be at 0.75 of its arc by then and already coming down.
        Near(new Vector3(2f, 1.5f, 0), _obj.LocalPosition);
        Seconds(0.5f);
        Near(new Vector3(2f, 1f, 0), _obj.LocalPosition);
    }

    [Fact]
    public void TwoJumpsPeakAtAQuarterAndThreeQuarters()
    {
        // Each jump takes half the second and covers two units, so the object is at height 1 over
        // x = 1 and x = 3 and touches the ground at x = 2.
        _obj.Jump(new Vector3(4f, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        Seconds(0.25f);
        Near(new Vector3(1f, 1f, 0), _obj.Position);
        Seconds(0.25f);
        Near(new Vector3(2f, 0f, 0), _obj.Position);
        Seconds(0.25f);
        Near(new Vector3(3f, 1f, 0), _obj.Position);
    }

    [Fact]
    public void TweenDiesWithItsTarget()
    {
        var completed = false;
        _obj.MoveX(10f, 1f).OnComplete(() => completed = true);
        Seconds(0.25f);
        _rt.Destroy(_obj);
        // Runs well past the tween's planned end, so a completion that still fired after the
        // target's death would be caught.
        Seconds(1.5f);
        Assert.Equal(0, _rt.Tweens.Count);
        Assert.False(completed);
    }

    [Fact]
    public void OfTwoTweensOnOneValueTheLaterStartedWins()
    {
        _obj.MoveX(-10f, 1f).SetEase(Ease.Linear);
        Seconds(0.25f);
        _obj.MoveX(10f, 0.5f).SetEase(Ease.Linear);
        // The later tween's first frame is frame 16, which already counts towards its time: 15 of
        // its 30 frames are done here, giving about 3.67.
        Seconds(0.25f);
        // The later tween read its start in the frame it began, after the earlier one had moved to -16/6.
        Near(-16f / 6f + (10f + 16f / 6f) * 0.5f, _obj.Position.X);
        Seconds(0.25f);
        // The first tween alone would be at -7.5 at this moment, so 10 shows that the later one
        // has the last word.
        Near(10f, _obj.Position.X);
    }

    [Fact]
    public void CompletionCallbackRunsOnceAtTheEnd()
    {
        var calls = 0;
        _obj.ScaleTo(2f, 0.5f).OnComplete(() => calls++);
        Seconds(0.4f);
        Assert.Equal(0, calls);
        Seconds(1f);
        Assert.Equal(1, calls);
        Near(new Vector3(2f), _obj.LocalScale);
    }

    [Fact]
    public void FadeChangesOnlyTheAlphaOfTheSprite()
    {
        var sprite = (SpriteRenderer)_obj.AddComponent(new SpriteRenderer { Color = new Color4(1f, 0.5f, 0.25f, 1f) });
        _obj.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // Takes alpha from the sprite itself, so this compares just red, green and blue, exactly;
        // alpha is checked on the next line with a tolerance.
        Assert.Equal(new Color4(1f, 0.5f, 0.25f, sprite.Color.A), sprite.Color);
        Near(0.5f, sprite.Color.A);
        Seconds(0.5f);
        Assert.Equal(0f, sprite.Color.A);
    }

    [Fact]
    public void GameTimeTweensStopAtTimeScaleZeroAndRealTimeOnesRunOn()
    {
        var other = _rt.CreateObject("Button");
        _obj.MoveX(10f, 1f);
        other.MoveX(10f, 1f).SetUpdateRealTime();
        // The hold comes before the first step, so the game-time tween may not move at all and its
        // x is compared with exactly 0.
        _rt.Clock.Hold(_obj);
        Seconds(2f);
        Assert.Equal(0f, _obj.Position.X);
        Near(10f, other.Position.X);
    }
}

public sealed class TweenSequenceTests : IDisposable
{
    private readonly Runtime _rt = NewRuntime();
    private readonly GameObject _obj;

    public TweenSequenceTests() => _obj = _rt.CreateObject("Item");

    public void Dispose() => _rt.Dispose();

    private void Seconds(float s) => _rt.Steps(FramesFor(s));

    [Fact]
    public void AppendedStepsFollowOneAnotherJoinedOnesRunTogetherAndCallbacksRunInPlace()
    {
        var other = _rt.CreateObject("Other");
        var calls = new List<string>();
        var seq = _obj.Sequence()
            .Append(_obj.MoveX(10f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(_obj.MoveX(0f, 0.5f).SetEase(Ease.Linear))
            .Join(other.MoveX(4f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("end"));
        // 1 + 0.5 + 0.5 s. The joined 0.25 s step lies inside the last leg and the callback takes
        // no time.
        Near(2f, seq.Duration);

        Seconds(0.5f);
        Near(5f, _obj.Position.X);
        // The joined tween was made by its own MoveX call, but once in the sequence it must wait
        // for its place.
        Assert.Equal(0f, other.Position.X);
        Seconds(1f); // at 1.5 s: the first leg ended, the pause is over
        Near(10f, _obj.Position.X);
        Near(0f, other.Position.X);
        Seconds(0.25f); // the second leg and the joined one started together
        Near(5f, _obj.Position.X);
        Near(4f, other.Position.X);
        Assert.Empty(calls);
        Seconds(0.25f);
        Near(0f, _obj.Position.X);
        Assert.Equal(new[] { "end" }, calls);
    }

    [Fact]
    public void AStepsOwnDelayCountsFromItsPlaceAndTheStartValueIsReadWhenItStarts()
    {
        _obj.Sequence()
            .Append(_obj.MoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(_obj.MoveX(6f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear));
        Seconds(0.6f);
        _obj.Position = new Vector3(4f, 0, 0); // moved while the second step waits
        // The second step starts at 0.5 + 0.25 = 0.75 s and reads x = 4 there. At 1 s it is
        // halfway to 6, so x is 5; a start read at 0.5 s would give 4.
        Seconds(0.15f + 0.25f);
        Near(5f, _obj.Position.X);
    }

    [Fact]
    public void ACallbackDiesWithItsOwner()
    {
        var called = false;
        // There is no tween on the object in this sequence, so the callback can only be stopped
        // through the object that Sequence was called on.
        _obj.Sequence().AppendInterval(0.5f).AppendCallback(() => called = true);
        _rt.Destroy(_obj);
        Seconds(1f);
        Assert.False(called);
    }

    [Fact]
    public void LegsWithoutAFixedEndAreRefused()
    {
        // A speed-based leg gets its length from the start value, which is read only when the leg
        // begins, and an endless one has no length. Neither lets the sequence place the step that
        // follows.
        Assert.Throws<InvalidOperationException>(() => _obj.Sequence().Append(_obj.MoveX(1f, 2f).SetSpeedBased()));
        Assert.Throws<InvalidOperationException>(() => _obj.Sequence().Append(_obj.MoveX(1f, 2f).SetLoops(-1)));
    }
}
