using LittleDiner.Engine.Core;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// The first frame a scene reached on the road is drawn with shows it as it is: its components
/// have started, so no frame shows the scene file's defaults.
/// </summary>
public sealed class FirstFrameTests : CounterKitchenTest
{
    [Theory]
    [InlineData("Burger", "Grill3Lock")]
    [InlineData("DonutKitchen", "Grill3Lock-donut")]
    public void A_kitchen_opened_after_the_loading_screens_ad_shows_its_own_counters_and_purchases_from_its_first_frame(string kitchen, string bought)
    {
        Runtime.Store.SetInt("consent", 1);
        Runtime.Store.SetInt(StoredKeys.Coin, 3210);
        Runtime.Store.SetInt(bought, 1);
        if (kitchen != "Burger") Runtime.Store.SetInt(StoredKeys.KitchenBought(Kitchens.ForScene(kitchen)!.Price), 1);
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 6));
        Frames(5); // the menu's banner is up

        GameManager3.Instance.name = "8";
        GameManager3.Instance.SceneName = kitchen;
        Runtime.LoadScene("BurgerLoading");
        // Stops right after the frame at whose end the kitchen was built: the one the window draws next.
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == kitchen, 20), "the kitchen opened");

        Assert.Equal("3210", Label("TextCoin"));
        Assert.Equal("0", Label("TargetCoin")); // no heart won yet (the hearts have no goal of their own)
        Assert.Equal(0f, Find(bought).LocalScale.X);
        var banners = Runtime.Find(DesktopAdsOverlay.RootName)?.Children.Where(c => c.Name.StartsWith("Banner ", StringComparison.Ordinal) && c.ActiveInHierarchy);
        Assert.Empty(banners ?? Enumerable.Empty<GameObject>());
    }
}
