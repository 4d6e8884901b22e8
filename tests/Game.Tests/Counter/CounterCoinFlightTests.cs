using System.Numerics;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>A counter coin that is tapped flies to the coin counter on the screen, the one that shows the coins.</summary>
public sealed class CounterCoinFlightTests : GameTest
{
    [Theory]
    [InlineData("Burger", 1)]
    [InlineData("Burger", 2)]
    [InlineData("Burger", 3)]
    [InlineData("Burger", 4)]
    [InlineData("FishKitchen", 2)]
    [InlineData("DonutKitchen", 3)]
    public void A_tapped_counter_coin_flies_to_the_coin_counter(string kitchen, int place)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = kitchen;
        Load(kitchen);
        Frame();
        var coin = Find(CoinManager.CounterCoinName(place));
        Runtime.FindObjectOfType<PlaceHolderManager>()!.LeaveCounterCoin(place, 60);
        coin.LocalScale = new Vector3(0.3f); // a customer paid here
        var counter = ScreenPointOf("coin");

        Tap(coin.Name);
        Run(0.55f); // the flight takes 0.5 s; the coin rests there a moment before it goes back, hidden
        var landed = Host.ScreenPointOf(coin.GetChild(0));
        Assert.True(Vector2.Distance(landed, counter) < 10, $"the coin landed at {landed}, not on the coin counter at {counter}");
        Run(0.1f);
        Assert.Equal(0f, coin.LocalScale.X);
        Assert.Equal(60, GameManager3.Instance.TargetMoney);
    }
}
