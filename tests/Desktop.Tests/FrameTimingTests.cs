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

    /// <summary>The engine's view, step by step, of what the window received: D a press, U a release, - a step with nothing new.</summary>
    [Theory]
    [InlineData("DU", false, "DU-")]     // a click between two frames: held for one step, then released
    [InlineData("DUDU", false, "DUDU-")] // a double tap within one slow frame: two clicks, in order
    [InlineData("D", true, "D--")]       // an ordinary press that is still held stays held
    [InlineData("", false, "---")]       // nothing is invented without a press
    public void EveryPressAndReleaseReachesTheEngineInOrder(string received, bool heldNow, string expected)
    {
        var queue = new PointerQueue();
        var runtime = new LittleDiner.Engine.Core.Runtime();
        var at = new System.Numerics.Vector2(100, 200);
        foreach (var c in received) queue.Add(c == 'D', at);
        var seen = "";
        for (var step = 0; step < expected.Length; step++)
        {
            var (held, position) = queue.ForStep(heldNow, at);
            runtime.Input.SetPointer(position, held);
            runtime.Step(1f / 60f);
            seen += runtime.Input.MouseDown ? "D" : runtime.Input.MouseUp ? "U" : "-";
            Assert.Equal(at, runtime.Input.MousePosition);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AReleaseWaitsForTheStepAfterItsPressEvenWhenFramesRunNoStep()
    {
        var queue = new PointerQueue();
        var down = new System.Numerics.Vector2(10, 10);
        var up = new System.Numerics.Vector2(30, 10);
        queue.Add(true, down);
        queue.Add(false, up); // both arrived during frames that ran no step
        Assert.Equal((true, down), queue.ForStep(heldNow: false, positionNow: up));
        Assert.Equal((false, up), queue.ForStep(heldNow: false, positionNow: up));
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void TheWindowLibrarysCallbackSetterIsFoundInTheShippedRaylib()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), $"no raylib at {library}");
        var symbols = ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCursorPos", "noSuchFunction");
        Assert.Equal(new[] { "GetWindowHandle", "glfwGetCursorPos", "glfwSetMouseButtonCallback" }, symbols.Keys.Order());
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));

        var notElf = Path.Combine(Path.GetTempPath(), $"ld-notelf-{Guid.NewGuid():N}");
        File.WriteAllText(notElf, "just text, not a library at all................................................");
        try { Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(notElf, "x")); }
        finally { File.Delete(notElf); }
    }
}
