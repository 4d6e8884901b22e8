/*
 * Tests the static AdsManager operations with and without a Mediation facade in the scene, and the
 * ads test panel that drives them. AdsTest swaps in a recording SDK, so the outcome is read from
 * the list of calls in Sdk.Calls and from warnings in the log. Starting a facade or a panel makes
 * calls of its own, so tests clear the list before the action they check.
 */
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;

namespace LittleDiner.Game.Tests.Ads;

public sealed class AdsManagerTests : AdsTest
{
    /// <summary>
    /// The bool says whether the operation logs the missing-facade warning; the three consent
    /// operations marked false stay silent instead.
    /// </summary>
    public static TheoryData<string, bool> Operations => new()
    {
        { nameof(AdsManager.ShowAdvertisement), true },
        { nameof(AdsManager.ShowBanner), true },
        { nameof(AdsManager.HideBanner), true },
        { nameof(AdsManager.DestroyBanner), true },
        { nameof(AdsManager.ShowRewarded), true },
        { nameof(AdsManager.ForceGDPR), true },
        { nameof(AdsManager.ShowConsent), false },
        { nameof(AdsManager.GrantConsent), false },
        { nameof(AdsManager.RevokeConsent), false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Without_a_facade_the_operations_warn_or_do_nothing(string operation, bool warns)
    {
        LoadScene(Scenes.With());
        // The operations are static and take no arguments, hence the two nulls. nameof keeps the
        // names in the tables in step with a rename.
        typeof(AdsManager).GetMethod(operation)!.Invoke(null, null);
        // Checks both directions: a warning from a silent operation fails as well as a missing
        // one.
        Assert.Equal(warns, Log.Contains("Mediation Instance Not Found !"));
        Assert.Empty(Sdk.Calls);
    }

    [Theory]
    [InlineData(nameof(AdsManager.ShowAdvertisement), new[] { "ShowInterstitial(i1)", "RequestInterstitial(i1,'','')" })]
    [InlineData(nameof(AdsManager.HideBanner), new[] { "HideBanner(b1)" })]
    [InlineData(nameof(AdsManager.ForceGDPR), new[] { "ForceGdprApplicable()", "ShowNativeAlert(Consent|GDPR Forced !|Ok)" })]
    [InlineData(nameof(AdsManager.GrantConsent), new[] { "GrantConsent()", "ShowNativeAlert(Consent|Granted Consent !|Ok)" })]
    [InlineData(nameof(AdsManager.RevokeConsent), new[] { "RevokeConsent()", "ShowNativeAlert(Consent|Revoked Consent !|Ok)" })]
    public void With_a_facade_they_forward(string operation, string[] expected)
    {
        StartFacade();
        typeof(AdsManager).GetMethod(operation)!.Invoke(null, null);
        // Compares the whole list in order. Showing an interstitial must also request the next one
        // for the same unit, and i1 and b1 are the default units of FacadeObject.
        Assert.Equal(expected, Sdk.Calls);
        Assert.False(Log.Contains("Mediation Instance Not Found !"));
    }

    [Fact]
    public void The_ads_test_build_opens_the_test_panel_after_3_seconds_which_asks_for_everything_in_order()
    {
        Load("AdsBoot");
        Run(2.9f);
        Assert.Equal("AdsBoot", Runtime.ActiveSceneName);
        // Drops the calls of the boot scene's start-up, so the list below begins with what follows
        // the scene change at 3 s.
        Sdk.Clear();
        Run(0.2f);
        Assert.Equal("AdsDemo", Runtime.ActiveSceneName);
        // Gives the new scene one more frame to make its requests before they are read.
        Frame();
        Assert.Equal(new[]
        {
            "ForceGdprApplicable()", "ShowNativeAlert(Consent|GDPR Forced !|Ok)",
            "LoadConsentDialog()",
            "CreateBanner(4d7e1b9a3c62f085e1a7d2c94b30f6e8,TopLeft)",
            "RequestInterstitial(a93f0c5e7b184d26f3e9a0b1c7d45e62,'','')",
            $"RequestRewardedVideo(0e6b2d8f4a1c97e35b0d6f2a8c4e1b79,null,'{Mediation.RewardedKeywords}',null,37.7833,122.4167,customer101)",
        }, Sdk.Calls);
        // The test panel's own facade gave way to the one from the boot scene.
        Assert.Equal("Mediation", Mediation.Instance!.Name);
        // The boot scene's facade is still the instance after AdsBoot was left, so its object has
        // to be kept across scene changes.
        Assert.True(Mediation.Instance.GameObject.Persistent);
    }

    [Theory]
    [InlineData("InterstitialButton", "ShowInterstitial(")]
    [InlineData("ShowBannerButton", "ShowBanner(")]
    [InlineData("HideBannerButton", "HideBanner(")]
    [InlineData("DestroyBannerButton", "DestroyBanner(")]
    [InlineData("ShowRewardedButton", "ShowRewardedVideo(")]
    [InlineData("RevokeConsentButton", "RevokeConsent()")]
    public void The_test_panel_buttons_drive_the_facade(string button, string firstCall)
    {
        // Loaded without the boot scene, so the panel works with its own facade here.
        Load("AdsDemo");
        Frame();
        Sdk.Clear();
        Tap(button);
        // Matches a prefix, which leaves out the ad unit ids set in the scene, and looks at the
        // first call only.
        Assert.StartsWith(firstCall, Sdk.Calls[0]);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_leaderboard_test_scene()
    {
        Load("AdsDemo");
        Frame();
        Tap("LeaderBoardButton");
        Assert.Equal("LeaderBoardDemo", Runtime.ActiveSceneName);
    }
}
