/*
 * Exercises the desktop ad SDK through its public calls and through taps on the overlay it draws.
 * A test usually starts the SDK over a scene with one world button, requests an ad, shows it, then
 * runs time or taps and reads the overlay's state, texts and events. An interstitial or rewarded
 * video has to be requested before it can be shown, and while one is open the game clock is held.
 * Countdowns therefore follow real time, which is why tests compare Runtime.Clock with the seconds
 * they run. Banners, the consent dialog and the alert are covered in the same way.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Ads;

/// <summary>The desktop stand-in SDK, drawn on its own canvas: what a player sees and can touch.</summary>
public sealed class DesktopAdsSdkTests : GameTest
{
    // A world button under the middle of the screen, to see whether an ad lets a press through.
    private const string WorldButton = """{ "name": "Below", "box": [4, 4], "components": [ { "type": "GetName" } ] }""";

    /// <summary>
    /// The scene is loaded before the SDK is made, and one frame passes before the test goes on.
    /// Initialize is not called here, so the SDK starts without knowing whether GDPR applies.
    /// </summary>
    private DesktopAdsSdk StartSdk()
    {
        LoadScene(Scenes.With(WorldButton));
        var sdk = new DesktopAdsSdk(Runtime);
        Frame();
        return sdk;
    }

    /// <summary>
    /// The middle of the 1280x720 screen, where the world button "Below" lies.
    /// </summary>
    private void TapCentre() => Host.TapAt(new Vector2(640, 360));

    /// <summary>
    /// Paths start below the overlay's root object, for instance "Interstitial/Close".
    /// </summary>
    private GameObject Overlay(string path) => Runtime.Find(DesktopAdsOverlay.RootName)!.FindChild(path)!;

    [Fact]
    public void An_interstitial_covers_the_game_until_its_close_button_is_tapped()
    {
        var sdk = StartSdk();
        // Nothing was requested yet, so this call must show no ad and leave its reason as the last
        // log line.
        sdk.ShowInterstitial("i1");
        Assert.Contains("interstitial i1 is not loaded", Log.Lines[^1]);

        sdk.RequestInterstitial("i1", "", "");
        sdk.ShowInterstitial("i1");
        Assert.True(sdk.Overlay.IsShowingInterstitial);
        // ObjName is static and keeps the last pressed name, so it is emptied first; a press that
        // got through would set it to "Below".
        GetName.ObjName = "";
        TapCentre();
        Assert.Equal("", GetName.ObjName); // the game below did not get the press

        // The ad stays over the next scene too, until closed.
        LoadScene(Scenes.With(WorldButton), "Next");
        Assert.True(sdk.Overlay.IsShowingInterstitial);
        Host.Tap(Overlay("Interstitial/Close"));
        Assert.False(sdk.Overlay.IsShowingInterstitial);
        TapCentre();
        Assert.Equal("Below", GetName.ObjName);

        // One request, one showing.
        sdk.ShowInterstitial("i1");
        Assert.False(sdk.Overlay.IsShowingInterstitial);
    }

    [Fact]
    public void An_interstitial_closes_itself_after_five_seconds_of_real_time_with_a_countdown_ring()
    {
        var sdk = StartSdk();
        sdk.RequestInterstitial("i1", "", "");
        sdk.ShowInterstitial("i1"); // holds the game: the countdown must not wait for game time
        var ring = Overlay("Interstitial/CountdownRing").GetComponent<UIImage>()!;
        var number = Overlay("Interstitial/CountdownNumber").GetComponent<UIText>()!;
        Frame();
        Assert.Equal("5", number.Text);
        Run(2);
        // Two of the five seconds are gone, so the number reads 3 and the ring is filled to about
        // 3 / 5 = 0.6.
        Assert.Equal("3", number.Text);
        Assert.InRange(ring.FillAmount, 0.55f, 0.65f);
        // Runs to about 4.9 seconds, when the ad must still be open; the next 0.2 seconds carry it
        // past 5.
        Run(DesktopAdsOverlay.InterstitialSeconds - 2 - 0.1f);
        Assert.True(sdk.Overlay.IsShowingInterstitial);
        Run(0.2f);
        Assert.False(sdk.Overlay.IsShowingInterstitial);
        Assert.Equal(1f, Runtime.Clock.TimeScale); // the game goes on

        // The X still closes it at once, and a later one counts from five again.
        sdk.RequestInterstitial("i1", "", "");
        sdk.ShowInterstitial("i1");
        Run(1);
        Host.Tap(Overlay("Interstitial/Close"));
        Assert.False(sdk.Overlay.IsShowingInterstitial);
        sdk.RequestInterstitial("i1", "", "");
        sdk.ShowInterstitial("i1");
        // The ad before this one was closed after 1 second. Had its countdown carried over, 1 +
        // 4.5 = 5.5 seconds would have closed this one already.
        Run(DesktopAdsOverlay.InterstitialSeconds - 0.5f);
        Assert.True(sdk.Overlay.IsShowingInterstitial);
    }

    [Fact]
    public void A_rewarded_video_grants_its_reward_only_when_it_runs_to_the_end()
    {
        var sdk = StartSdk();
        var loaded = new List<string>();
        var rewards = new List<string>();
        // Both handlers are attached before the request, because the loaded event has already been
        // raised when RequestRewardedVideo returns.
        sdk.RewardedVideoLoaded += loaded.Add;
        sdk.RewardedVideoReceivedReward += (unit, _, _) => rewards.Add(unit);

        sdk.RequestRewardedVideo("r1", null, "k", null, 0, 0, "c");
        Assert.Equal(new[] { "r1" }, loaded);
        sdk.ShowRewardedVideo("r1", null);
        Run(2);
        Assert.Equal("3", Overlay("RewardedVideo/Countdown").GetComponent<UIText>()!.Text);
        Host.Tap(Overlay("RewardedVideo/Close"));
        // Longer than a whole video, so a countdown that went on after the close would have
        // granted its reward by now.
        Run(DesktopAdsSdk.RewardedVideoSeconds + 1);
        Assert.Empty(rewards); // closed early: no reward

        sdk.RequestRewardedVideo("r1", null, "k", null, 0, 0, "c");
        sdk.ShowRewardedVideo("r1", null);
        // Stops 0.1 seconds short of the end and then goes 0.1 seconds past it, which pins the
        // reward to the end of the video.
        Run(DesktopAdsSdk.RewardedVideoSeconds - 0.1f);
        Assert.Empty(rewards);
        Run(0.2f);
        Assert.Equal(new[] { "r1" }, rewards);
        Host.Tap(Overlay("RewardedVideo/Close"));
        Assert.False(sdk.Overlay.IsShowingRewardedVideo);
        // Another full length after the close shows that the reward is not granted a second time.
        Run(DesktopAdsSdk.RewardedVideoSeconds);
        Assert.Single(rewards);
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_until_the_last_one_closes_and_leaves_other_holds_alone()
    {
        var sdk = StartSdk();
        // A speed other than 1 lets the end of the test tell a restored time scale (0.5) from one
        // simply reset to 1.
        Runtime.Clock.Speed = 0.5f;
        sdk.RequestInterstitial("i1", "", "");
        sdk.RequestRewardedVideo("r1", null, "k", null, 0, 0, "c");

        sdk.ShowInterstitial("i1");
        var before = Runtime.Clock.GameTime;
        Run(2);
        Assert.Equal(before, Runtime.Clock.GameTime); // customers wait while the ad covers them

        // Opened over the interstitial, so two ads hold the clock at once and closing one must not
        // release the other's hold.
        sdk.ShowRewardedVideo("r1", null);
        Host.Tap(Overlay("Interstitial/Close"));
        Assert.Equal(0f, Runtime.Clock.TimeScale); // the video still covers the game
        var pause = new object(); // the kitchen paused behind the video (the window lost its focus)
        // A hold belongs to the object passed in, and the same object must be passed to Release.
        Runtime.Clock.Hold(pause);
        Host.Tap(Overlay("RewardedVideo/Close"));
        Run(2);
        Assert.Equal(before, Runtime.Clock.GameTime); // the ad's end does not start a paused game
        Runtime.Clock.Release(pause);
        // With both ads closed and the pause released no hold is left, so the time scale returns
        // to the chosen speed.
        Assert.Equal(0.5f, Runtime.Clock.TimeScale);
        Run(1);
        Assert.True(Runtime.Clock.GameTime > before);
    }

    [Fact]
    public void A_video_run_to_its_end_closes_itself_soon_after_and_lets_the_game_go()
    {
        var sdk = StartSdk();
        sdk.RequestRewardedVideo("r1", null, "k", null, 0, 0, "c");
        sdk.ShowRewardedVideo("r1", null);
        // Just past the end: the reward text is up, yet the video stays open and still holds the
        // game.
        Run(DesktopAdsSdk.RewardedVideoSeconds + 0.1f);
        Assert.Equal("Reward earned!", Overlay("RewardedVideo/Countdown").GetComponent<UIText>()!.Text);
        Assert.True(sdk.Overlay.IsShowingRewardedVideo);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        // The extra 0.1 seconds run above carry this past the moment when the video closes itself.
        Run(DesktopAdsOverlay.RewardShownSeconds);
        Assert.False(sdk.Overlay.IsShowingRewardedVideo); // no X to find
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_countdown_runs_while_the_game_is_paused()
    {
        var sdk = StartSdk();
        var rewards = 0;
        sdk.RewardedVideoReceivedReward += (_, _, _) => rewards++;
        // This hold is in place before the video opens and is not released, so game time stands
        // still and only real time can bring the countdown to its end.
        Runtime.Clock.Hold(sdk);
        sdk.RequestRewardedVideo("r1", null, "k", null, 0, 0, "c");
        sdk.ShowRewardedVideo("r1", null);
        Run(DesktopAdsSdk.RewardedVideoSeconds + 0.1f);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// Offsets are from the centre of the canvas with y up, so the top row lies at 322 and the
    /// bottom row at -322.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TopLeft, -400, 322)]
    [InlineData(BannerPosition.TopCenter, 0, 322)]
    [InlineData(BannerPosition.BottomRight, 400, -322)]
    public void Banners_sit_at_their_position_and_let_presses_through(BannerPosition position, float x, float y)
    {
        var sdk = StartSdk();
        sdk.CreateBanner("b1", position);
        var banner = sdk.Overlay.BannerOf("b1")!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(x, banner.LocalPosition.X, 0.5f);
        Assert.Equal(y, banner.LocalPosition.Y, 0.5f);
        // The whole banner is on the screen.
        Assert.InRange(MathF.Abs(x) + DesktopAdsOverlay.BannerSize.X / 2, 0, 640);
        // The centre's distance plus half the banner must stay within half the screen: with y at
        // 322, half the height may be at most 360 - 322 = 38.
        Assert.InRange(MathF.Abs(y) + DesktopAdsOverlay.BannerSize.Y / 2, 0, 360);
        // The same spot in screen pixels: (-400, 322) becomes (240, 38). No UI element may answer
        // there, even though the banner is drawn on it.
        Assert.Null(Runtime.UiHit(new Vector2(640 + x, 360 - y)));
    }

    [Fact]
    public void A_banner_over_a_touch_area_stands_aside_until_the_screen_has_room_for_it()
    {
        var sdk = StartSdk();
        sdk.CreateBanner("b1", BannerPosition.Centered); // right over the world button
        var banner = sdk.Overlay.BannerOf("b1")!;
        var below = Find("Below");
        // No frame has run since the banner was created, so the touch area below is already looked
        // for at creation.
        Assert.False(banner.ActiveSelf);
        // IsBannerShown tells what was asked for, not what can be seen: it stays true while the
        // banner stands aside.
        Assert.True(sdk.Overlay.IsBannerShown("b1"));
        below.SetActive(false);
        // The room on the screen is looked at again as frames run, so the banner comes back
        // without another ShowBanner.
        Frame();
        Assert.True(banner.ActiveSelf);
        Assert.Equal(0, banner.LocalPosition.Y, 0.5f);
        below.SetActive(true);
        Frame();
        Assert.False(banner.ActiveSelf);
        // Hiding withdraws the request itself, so the room that is freed next must not bring the
        // banner back.
        sdk.HideBanner("b1");
        below.SetActive(false);
        Frame();
        Assert.False(banner.ActiveSelf); // hidden because it was asked to be
    }

    [Fact]
    public void Banners_hide_show_and_are_destroyed_per_unit()
    {
        var sdk = StartSdk();
        sdk.CreateBanner("b1", BannerPosition.TopCenter);
        sdk.CreateBanner("b2", BannerPosition.BottomCenter);
        sdk.HideBanner("b1");
        Assert.False(sdk.Overlay.BannerOf("b1")!.ActiveSelf);
        Assert.True(sdk.Overlay.BannerOf("b2")!.ActiveSelf);
        sdk.ShowBanner("b1");
        Assert.True(sdk.Overlay.BannerOf("b1")!.ActiveSelf);
        sdk.DestroyBanner("b1");
        // The frame gives the destruction time to take effect before BannerOf is asked.
        Frame();
        Assert.Null(sdk.Overlay.BannerOf("b1"));
        sdk.ShowBanner("b1"); // nothing to show: no crash, nothing appears
        Assert.Null(sdk.Overlay.BannerOf("b1"));
    }

    [Fact]
    public void The_consent_dialog_shows_the_privacy_status_and_records_the_answer()
    {
        var sdk = StartSdk();
        // Three states: null until Initialize is called, then false or true.
        Assert.Null(sdk.IsGdprApplicable);
        sdk.ShowConsentDialog();
        Assert.Equal("GDPR applies: not known yet", Overlay("ConsentDialog/Applies").GetComponent<UIText>()!.Text);
        Assert.Equal("Consent: Unknown", Overlay("ConsentDialog/Status").GetComponent<UIText>()!.Text);
        // A tap on an answer both records it and closes the dialog.
        Host.Tap(Overlay("ConsentDialog/No"));
        Assert.Equal(ConsentStatus.Denied, sdk.CurrentConsentStatus);
        Assert.False(sdk.Overlay.IsShowingConsentDialog);

        sdk.Initialize("b1");
        Assert.False(sdk.IsGdprApplicable);
        sdk.ForceGdprApplicable();
        Assert.True(sdk.IsGdprApplicable);
        // Opened a second time to show that its texts are filled in from the current state and not
        // kept from the first showing.
        sdk.ShowConsentDialog();
        Assert.Equal("GDPR applies: yes", Overlay("ConsentDialog/Applies").GetComponent<UIText>()!.Text);
        Assert.Equal("Consent: Denied", Overlay("ConsentDialog/Status").GetComponent<UIText>()!.Text);
        Host.Tap(Overlay("ConsentDialog/Yes"));
        Assert.Equal(ConsentStatus.Consented, sdk.CurrentConsentStatus);

        // Consent can also change without the dialog, through these two calls.
        sdk.RevokeConsent();
        Assert.Equal(ConsentStatus.Denied, sdk.CurrentConsentStatus);
        sdk.GrantConsent();
        Assert.Equal(ConsentStatus.Consented, sdk.CurrentConsentStatus);
    }

    [Fact]
    public void The_alert_shows_its_texts_and_closes_with_its_one_button()
    {
        var sdk = StartSdk();
        sdk.ShowNativeAlert("Consent", "Granted Consent !", "Ok");
        Assert.Equal("Consent", Overlay("NativeAlert/Title").GetComponent<UIText>()!.Text);
        Assert.Equal("Granted Consent !", Overlay("NativeAlert/Message").GetComponent<UIText>()!.Text);
        Assert.Equal("Ok", Overlay("NativeAlert/Button/Label").GetComponent<UIText>()!.Text);
        Host.Tap(Overlay("NativeAlert/Button"));
        Assert.False(sdk.Overlay.IsShowingAlert);
    }

    [Fact]
    public void The_facade_drives_the_desktop_sdk_by_default()
    {
        // The component is given no ad units and no SDK, so the facade has to fall back on its own
        // defaults for both.
        LoadScene(Scenes.With("""{ "name": "Mediation", "components": [ { "type": "Mediation" } ] }"""));
        Frame();
        var facade = Mediation.Instance!;
        Assert.IsType<DesktopAdsSdk>(facade.Sdk);
        // The interstitial can open only if the default unit list holds at least one unit, as
        // showing needs a loaded one.
        facade.RequestInterstitial();
        facade.ShowInterstitial();
        Assert.True(((DesktopAdsSdk)facade.Sdk!).Overlay.IsShowingInterstitial);
    }
}
