using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The coins customers leave on the counter, one place each ("Character1" at place 1 to
/// "Character4" at place 4): a coin is shown at the customer's place and its value waits there
/// until it is collected. A coin left where one still waits adds up with it, so none is lost. The
/// values are the serving counter's <c>CounterCoin1</c> to <c>CounterCoin4</c>.
/// </summary>
internal sealed class CounterCoins(ServingCounter counter)
{
    /// <summary>The counter place (1 to 4) of a customer by its name; 0 for another name.</summary>
    public static int PlaceOf(string customer) => customer switch
    {
        "Character1" => 1,
        "Character2" => 2,
        "Character3" => 3,
        "Character4" => 4,
        _ => 0,
    };

    /// <summary>The customer's coin shows on the counter.</summary>
    public void Show(GameObject customer)
    {
        var place = PlaceOf(customer.Name);
        if (place > 0 && counter.Find(CoinManager.CounterCoinName(place)) is { } coin) coin.LocalScale = new Vector3(0.3f);
        else counter.Runtime.Log.Write($"no counter coin \"{customer.Name}-coin\"");
    }

    /// <summary>The customer leaves a coin of that value at its place.</summary>
    public void Leave(string customer, int value)
    {
        var place = PlaceOf(customer);
        if (place > 0) Leave(place, value);
    }

    /// <summary>A coin of that value at place <paramref name="place"/> (1 to 4), added to one still waiting there.</summary>
    public void Leave(int place, int value) => At(place) += value;

    /// <summary>The coin waiting at place <paramref name="place"/> (1 to 4) is taken: its value, and the place is empty.</summary>
    public int Take(int place)
    {
        ref var coin = ref At(place);
        var value = coin;
        coin = 0;
        return value;
    }

    private ref int At(int place)
    {
        switch (place)
        {
            case 1: return ref counter.CounterCoin1;
            case 2: return ref counter.CounterCoin2;
            case 3: return ref counter.CounterCoin3;
            default: return ref counter.CounterCoin4;
        }
    }
}
