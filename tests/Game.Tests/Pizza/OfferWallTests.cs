using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The pizza kitchen's video offers, with rewarded videos played by the desktop ads stand-in.</summary>
public sealed class OfferWallTests : PizzaKitchenTest
{
    private static readonly string[] Free = { "chips3_place-ads", "drink1_place-ads", "owen_pizza3-ads", "plate3-ads" };
    private static readonly string[] Covering = { "chips2_place-ads", "drink2_place-ads", "owen_pizza2-ads", "plate2-ads" };

    /// <summary>Starts the ads facade (as the splash screen does) and opens the kitchen.</summary>
    private DesktopAdsSdk OpenWithAds()
    {
        LoadScene(Scenes.With("""{ "name": "Mediation", "components": [ { "type": "Mediation" } ] }"""), "Boot");
        Frame();
        OpenKitchen();
        return (DesktopAdsSdk)AdsSdk.Current!;
    }

    private GameObject Overlay(string path) => Runtime.Find(DesktopAdsOverlay.RootName)!.FindChild(path)!;
    private bool Away(string offer) => Find(offer).Position == OfferWall.Away;
    private bool ButtonOn(string name) => Get<SpriteButton>(name).Enabled;

    [Fact]
    public void On_the_first_visit_the_four_free_places_are_open_and_the_other_four_covered()
    {
        OpenKitchen();
        foreach (var offer in Free)
        {
            Assert.Equal(1, Key(offer));
            Assert.True(Away(offer), offer + " is gone");
        }
        foreach (var offer in Covering)
        {
            Assert.Equal(0, Key(offer));
            Assert.False(Away(offer), offer + " still covers its place");
        }
        Assert.True(ButtonOn("drink1"));
        Assert.True(ButtonOn("plate3"));
        Assert.True(ButtonOn("drink3"));
        Assert.False(ButtonOn("drink2"));
        Assert.False(ButtonOn("plate2"));
        Assert.True(Log.Contains("Mediation Instance Not Found !"), "without a facade the request is skipped with a note");
    }

    [Fact]
    public void A_video_watched_to_its_end_unlocks_its_place_for_good()
    {
        var sdk = OpenWithAds();
        Tap("owen_pizza2-ads");
        Frames(3);
        Assert.Equal("owen_pizza2-ads", GetName.ObjName);
        Assert.True(sdk.Overlay.IsShowingRewardedVideo);
        Assert.Equal(0, Runtime.Clock.TimeScale); // the kitchen waits behind the video
        Run(DesktopAdsSdk.RewardedVideoSeconds - 0.2f);
        Assert.Equal(0, Key("owen_pizza2-ads"));
        Run(0.4f);
        Assert.Equal(1, Key("owen_pizza2-ads"));
        Assert.True(Away("owen_pizza2-ads"));
        Host.Tap(Overlay("RewardedVideo/Close"));
        Assert.Equal(1, Runtime.Clock.TimeScale);

        BuildAndBake(0);
        Assert.True(Holds("owen_pizza2"), "the unlocked oven takes the first pizza");

        // Another visit: the place stays open, and a next video is ready for the next offer.
        OpenKitchen();
        Assert.True(Away("owen_pizza2-ads"));
        Tap("plate2-ads");
        Frames(3);
        Assert.True(sdk.Overlay.IsShowingRewardedVideo);
        Run(DesktopAdsSdk.RewardedVideoSeconds + 0.2f);
        Assert.Equal(1, Key("plate2-ads"));
        Assert.True(ButtonOn("plate2"));
    }

    [Fact]
    public void A_video_closed_early_unlocks_nothing()
    {
        var sdk = OpenWithAds();
        Tap("drink2_place-ads");
        Frames(3);
        Run(2);
        Assert.Equal("3", Overlay("RewardedVideo/Countdown").GetComponent<UIText>()!.Text);
        Host.Tap(Overlay("RewardedVideo/Close"));
        Assert.False(sdk.Overlay.IsShowingRewardedVideo);
        Run(DesktopAdsSdk.RewardedVideoSeconds + 1);
        Assert.Equal(0, Key("drink2_place-ads"));
        Assert.False(Away("drink2_place-ads"));
        Assert.False(ButtonOn("drink2"));
    }

    [Fact]
    public void A_reward_that_arrives_while_the_offers_are_disabled_is_not_handled()
    {
        var sdk = OpenWithAds();
        var wall = Runtime.FindObjectOfType<OfferWall>()!;
        Tap("chips2_place-ads");
        Frames(3);
        wall.Enabled = false;
        Run(DesktopAdsSdk.RewardedVideoSeconds + 0.5f);
        Assert.Equal(0, Key("chips2_place-ads"));
        Assert.False(Away("chips2_place-ads"));
        Host.Tap(Overlay("RewardedVideo/Close"));

        // Enabled again, it listens again.
        wall.Enabled = true;
        Tap("chips2_place-ads");
        Frames(3);
        Run(DesktopAdsSdk.RewardedVideoSeconds + 0.5f);
        Assert.Equal(1, Key("chips2_place-ads"));
        Assert.True(Away("chips2_place-ads"));
    }

    /// <summary>
    /// Two fingers on two offers, in one frame or a few frames apart, held briefly or a while: one
    /// video plays, the other offer shakes, and the reward unlocks the offer that opened the video,
    /// not the one touched last.
    /// </summary>
    [Fact]
    public void Two_fingers_on_two_offers_play_one_video_whose_reward_unlocks_the_offer_that_opened_it()
    {
        var (first, second) = ("owen_pizza2-ads", "plate2-ads");
        foreach (var hold in new[] { 1, 10 })
            for (var frames = 0; frames <= 12; frames += 3)
            {
                var situation = $"held {hold} frames, {frames} frames apart";
                foreach (var key in new[] { first, second }) Runtime.Store.SetInt(key, 0);
                var sdk = OpenWithAds();
                Runtime.Audio.ClearHistory();
                TwoFingers(Find(first), Find(second), frames, hold);
                Frames(3);
                Assert.True(sdk.Overlay.IsShowingRewardedVideo, situation);
                // A second finger that landed before the video showed is refused; a later one lands on the video.
                if (frames < hold) Assert.True(Runtime.Audio.History.Contains(TapRefusal.SoftSound), $"{situation}: the second offer was not refused");
                Run(DesktopAdsSdk.RewardedVideoSeconds + DesktopAdsOverlay.RewardShownSeconds + 0.5f);

                var unlocked = new[] { first, second }.Where(k => Key(k) == 1).ToList();
                Assert.True(unlocked.Count == 1, $"{situation}: unlocked {string.Join(", ", unlocked)}");
                // The finger that lifts first opens its video; in the same frame either may.
                if (frames > 0) Assert.Equal(first, unlocked[0]);
                Assert.True(Away(unlocked[0]), situation);
                Assert.False(sdk.Overlay.IsShowingRewardedVideo, $"{situation}: a second video followed");
            }
    }

    [Fact]
    public void An_offer_touched_without_ads_shakes_and_unlocks_nothing()
    {
        OpenKitchen();
        AssertTapRefused("owen_pizza2-ads", "no ads to show a video", Array.Empty<string>(), () => $"{Key("owen_pizza2-ads")} {Away("owen_pizza2-ads")}");
    }
}
