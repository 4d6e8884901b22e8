using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

/// <summary>Operations called by name that answer whether they could act.</summary>
public sealed class OperationAnswerTests
{
    private sealed class Station : Component
    {
        public int Calls;
        public bool Full;
        public bool Cook() { Calls++; return !Full; }
        public bool Pick(int n) { Calls += n; return n != 0; }
        public void Wave() => Calls++;
    }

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
        Assert.Equal(0, go.SendMessage("Missing", null, out refused));
        Assert.False(refused);
    }
}
