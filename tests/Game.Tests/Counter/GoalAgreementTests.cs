using System.Globalization;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// The hearts, the goal bar and the result panel agree: no screen says the goal is reached on a
/// level that fails, and the goal bar's star lights exactly on the levels that complete.
/// </summary>
public sealed class GoalAgreementTests : CounterKitchenTest
{
    private KitchenControls Controls => Get<KitchenControls>("Canvas");

    /// <summary>Sends a waiting customer away content, as the serving counter does when its three items arrived.</summary>
    private void ServeNextCustomer()
    {
        var served = Customers.TargetHeart;
        WaitFor(() => Customers.Customer.Any(Ordering), 120, "a customer ordering");
        var customer = Customers.Customer.First(Ordering);
        SetOrder(customer.Name, "order_complete", "order_complete", "order_complete");
        Customers.CheckOrderComplete();
        Assert.Equal(served + 1, Customers.TargetHeart);
    }

    private static bool Ordering(Engine.Core.GameObject c) =>
        c.Position.X > -10 && c.GetChild(1).LocalScale.X >= 0.59f && c.GetChild(1).GetChild(1).GetChild(0).GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite?.Name != "order_complete";

    /// <summary>A label of the form "n/m" claims its goal once n reaches m.</summary>
    private static bool ClaimsItsGoal(string label)
    {
        var parts = label.Split('/');
        return parts.Length == 2 && int.Parse(parts[0], CultureInfo.InvariantCulture) >= int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(4, false)] // 236 of 240: hearts for half the customers, and a few coins short
    [InlineData(0, true)]
    public void The_hearts_the_goal_bar_and_the_result_say_the_same(int coinsShort, bool completes)
    {
        OpenKitchen("1");
        Frame();
        // Hearts for half the customers (the old heart goal), and the coins banked as the test says.
        for (var k = 0; k < Counter.CustomerCounter / 2; k++) ServeNextCustomer();
        GameManager3.Instance.TargetMoney = Counter.CustomerCounter * KitchenControls.CoinsPerCustomer - coinsShort;
        WaitFor(() => Shows("LevelComplete") || Shows("LevelFailed"), 600, "the level's end");

        Assert.Equal(completes, Shows("LevelComplete"));
        Assert.Equal(completes, Controls.GoalReached);
        Assert.Equal(completes, Controls.GoalFill >= 1f);
        Assert.Equal(completes ? KitchenControls.StarLit : KitchenControls.StarNotYet, Find("GoalStar").GetComponent<UIImage>()!.Sprite!.Name); // lit, or not yet
        if (!completes) Assert.False(ClaimsItsGoal(Label("TargetCoin")), $"the hearts say \"{Label("TargetCoin")}\" on a failed level");
    }
}
