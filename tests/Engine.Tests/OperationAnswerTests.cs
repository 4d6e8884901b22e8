/*
 * Checks that an operation called by name can refuse: a method that returns false counts as a
 * refusal, while true or no return value does not. The first tests send messages straight to an
 * object and read the receiver count and the refusal flag. The last goes the whole way through a
 * tapped screen button and its static refusal event.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Tests;

/// <summary>Operations called by name that answer whether they could act.</summary>
public sealed class OperationAnswerTests
{
    private sealed class Station : Component
    {
        /// <summary>
        /// Pick adds its argument here, so the count also shows that the argument arrived.
        /// </summary>
        public int Calls;
        public bool Full;
        public bool Cook() { Calls++; return !Full; }
        public bool Pick(int n) { Calls += n; return n != 0; }
        public void Wave() => Calls++;
    }

    /// <summary>
    /// A second receiver for Cook that agrees, so the two answers differ.
    /// </summary>
    private sealed class Other : Component
    {
        public bool Cook() => true;
    }

    [Theory]
    // operation, argument, the station full, what the message reports as refused, the station's calls
    [InlineData("Cook", null, false, false, 1)]
    [InlineData("Cook", null, true, true, 1)]
    [InlineData("Pick", 3, false, false, 3)]
    [InlineData("Pick", 0, false, true, 0)]
    [InlineData("Wave", null, true, false, 1)] // an operation that answers nothing never refuses
    public void AFalseAnswerIsReportedAsARefusal(string operation, int? argument, bool full, bool refused, int calls)
    {
        using var rt = TestWorld.NewRuntime();
        var go = rt.CreateObject("Station");
        var station = go.AddComponent<Station>();
        station.Full = full;
        // The return value counts the receivers, refusing or not; the refusal comes only through
        // the out value.
        Assert.Equal(1, go.SendMessage(operation, argument, out var wasRefused));
        Assert.Equal(refused, wasRefused);
        Assert.Equal(calls, station.Calls);
    }

    [Fact]
    public void OneRefusingReceiverOfSeveralRefusesTheMessageAndEveryReceiverIsStillCalled()
    {
        using var rt = TestWorld.NewRuntime();
        var go = rt.CreateObject("Station");
        var station = go.AddComponent<Station>();
        go.AddComponent<Other>();
        station.Full = true;
        Assert.Equal(2, go.SendMessage("Cook", null, out var refused));
        Assert.True(refused);
        // No receiver is not a refusal: the count is 0 and the flag, true from the call before, is
        // set back to false.
        Assert.Equal(0, go.SendMessage("Missing", null, out refused));
        Assert.False(refused);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AScreenButtonWhoseOperationRefusesSaysSo(bool full, bool refused)
    {
        const string scene =
            """
            { "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera" } ] },
                { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                    { "name": "BakeButton", "components": [
                        { "type": "UIButton", "Size": [160, 80], "Target": "Oven", "OnClick": "Bake" } ] } ] },
                { "name": "Oven", "components": [ { "type": "FullOven" } ] }
            ] }
            """;
        using var dir = new TempDir();
        using var host = TestWorld.Host(dir, new Dictionary<string, string> { ["Kitchen"] = scene });
        Assert.True(host.Load("Kitchen"), string.Join("\n", host.Log.Lines));
        var oven = host.Find("Oven").GetComponent<FullOven>()!;
        oven.Full = full;
        var button = host.Find("BakeButton").GetComponent<UIButton>()!;
        var answered = 0;
        // Buttons of other worlds in parallel tests refuse too: only this one counts.
        void Count(UIButton b) { if (b == button) answered++; }
        // The event is static and outlives this world, so the finally block must take the handler
        // off again even when a frame or the tap throws.
        UIButton.OperationRefused += Count;
        try
        {
            host.Frame();
            host.Tap("BakeButton");
            host.Frame();
        }
        finally { UIButton.OperationRefused -= Count; }
        // The oven is called in both cases; only a full one makes the button raise the event, and
        // once per tap.
        Assert.Equal(1, oven.Calls);
        Assert.Equal(refused ? 1 : 0, answered);
    }
}

/// <summary>An oven that bakes only while it has room.</summary>
public sealed class FullOven : Component
{
    public bool Full;
    public int Calls;
    public bool Bake() { Calls++; return !Full; }
}
