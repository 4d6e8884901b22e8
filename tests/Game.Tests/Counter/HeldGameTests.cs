using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// Who holds the game: a kitchen's pause, an ad over the kitchen, a scene left while paused. Each
/// holds it for its own reason, and the end of one never starts a game another still holds.
/// </summary>
public sealed class HeldGameTests : GameTest
{
    public HeldGameTests() : base(seed: 3) { }

    private KitchenControls Controls => Runtime.FindObjectOfType<KitchenControls>()!;

    /// <summary>Starts the desktop ads stand-in (as the splash does) and opens a kitchen at level 1.</summary>
    private DesktopAdsSdk OpenWithAds(string kitchen)
    {
        LoadScene(Scenes.With("""{ "name": "Mediation", "components": [ { "type": "Mediation" } ] }"""), "Boot");
        Frame();
        OpenKitchen(kitchen);
        return (DesktopAdsSdk)AdsSdk.Current!;
    }

    private void OpenKitchen(string kitchen)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = kitchen;
        Load(kitchen);
        Frame();
    }

    [Theory]
    [InlineData("Burger", false)]
    [InlineData("FishKitchen", false)]
    [InlineData("DonutKitchen", false)]
    [InlineData("PizzaKitchen", false)]
    [InlineData("PizzaKitchen", true)]
    public void A_window_left_while_an_ad_covers_the_kitchen_stays_paused_after_the_ad_until_resume(string kitchen, bool rewardedVideo)
    {
        var sdk = OpenWithAds(kitchen);
        if (rewardedVideo)
        {
            Tap("owen_pizza2-ads"); // a video badge
            Frames(3);
            Assert.True(sdk.Overlay.IsShowingRewardedVideo);
        }
        else
        {
            Get<CoinManager>("CoinManager").retry();
            Frames(2);
            Assert.Equal(kitchen, Runtime.ActiveSceneName);
            Assert.True(sdk.Overlay.IsShowingInterstitial);
        }

        Runtime.Focused = false; // the child walks away while the ad shows
        Frame();
        Assert.True(Controls.IsPaused);
        Run(DesktopAdsOverlay.InterstitialSeconds + DesktopAdsSdk.RewardedVideoSeconds);
        if (rewardedVideo) Host.Tap(Runtime.Find(DesktopAdsOverlay.RootName)!.FindChild("RewardedVideo/Close")!);
        Assert.False(sdk.Overlay.IsShowingInterstitial || sdk.Overlay.IsShowingRewardedVideo, "the ad is over");

        var before = Runtime.Clock.GameTime;
        Run(20);
        Assert.Equal(before, Runtime.Clock.GameTime);
        Assert.True(Controls.IsPaused);

        Runtime.Focused = true;
        Tap("ResumeBtn");
        Run(1);
        Assert.False(Controls.IsPaused);
        Assert.True(Runtime.Clock.GameTime > before, "the kitchen runs again after resume");
    }

    [Theory]
    [InlineData("BurgerLoading", "Burger")] // the loading screen opens the kitchen after its bar
    [InlineData("AdsBoot", "AdsDemo")] // the test build's first scene goes on to the ads panel
    [InlineData("MainMenu", null)]
    [InlineData("SelectionBurger", null)]
    [InlineData("GrownUps", null)]
    [InlineData("Trouble", null)]
    public void A_scene_opened_after_a_paused_kitchen_runs(string scene, string? goesOnTo)
    {
        OpenKitchen("Burger");
        GameManager3.Instance.SceneName = "Burger";
        Tap("PauseBtn");
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        Load(scene);
        Frame();
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        if (goesOnTo != null)
            Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == goesOnTo, 10), $"{scene} stayed; it should go on to {goesOnTo}");
    }
}
