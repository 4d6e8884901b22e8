using LittleDiner.Desktop.Input;
using LittleDiner.Desktop.Window;

namespace LittleDiner.Desktop.Tests;

public sealed class FrameTimingTests
{
    [Theory]
    [InlineData(new[] { 1f / 60f }, 1)]
    [InlineData(new[] { 1f / 120f, 1f / 120f }, 1)]          // a fast display steps every other frame
    [InlineData(new[] { 1f / 30f }, 2)]
    [InlineData(new[] { 0.1f }, FrameStepper.MaxStepsPerFrame)] // a long frame runs a few steps, not six
    [InlineData(new[] { 0f, -1f, float.NaN }, 0)]
    public void FrameTimeBecomesWholeSteps(float[] frames, int expectedTotal)
    {
        var stepper = new FrameStepper();
        var total = frames.Sum(stepper.Advance);
        Assert.Equal(expectedTotal, total);
    }

    [Fact]
    public void DebtBeyondTheStepLimitIsDroppedNotCarried()
    {
        var stepper = new FrameStepper();
        Assert.Equal(FrameStepper.MaxStepsPerFrame, stepper.Advance(5f)); // a breakpoint or a dragged window
        Assert.Equal(0f, stepper.Debt);
        Assert.Equal(1, stepper.Advance(1f / 60f)); // and the next frame is an ordinary one
    }

    [Fact]
    public void QuickTapBetweenTwoStepsReachesTheEngineAsPressThenRelease()
    {
        var latch = new PointerLatch();
        latch.Observe(pressedThisFrame: true); // went down this frame ...
        // ... and was already up again when the next step ran.
        Assert.True(latch.HeldForStep(heldNow: false));
        Assert.False(latch.HeldForStep(heldNow: false));
        // A held button stays held; nothing is invented without a press.
        Assert.True(latch.HeldForStep(heldNow: true));
        Assert.False(latch.HeldForStep(heldNow: false));
    }
}
