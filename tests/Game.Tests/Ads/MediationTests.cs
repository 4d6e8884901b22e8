/*
 * Checks which SDK calls the Mediation facade makes, in which order and under which conditions.
 * The SDK here records each call as text in Sdk.Calls, so a test starts the facade, triggers an
 * operation and compares the recorded lines. Tests that load the scene themselves also see the
 * start-up calls, while StartFacade hands over a facade whose start-up calls are no longer in the
 * list. Sdk.Clear separates the steps within a test. The last tests cover Mediation.Instance,
 * which outlives a scene change but not the engine run it belongs to.
 */
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;

namespace LittleDiner.Game.Tests.Ads;

public sealed class MediationTests : AdsTest
{
    /// <summary>
    /// The end of an expected rewarded request, from the argument after the unit on. The keywords
    /// come from the facade's own constant, so changing them there needs no change here.
    /// </summary>
    private const string Rewarded = ",null,'" + Mediation.RewardedKeywords + "',null,37.7833,122.4167,customer101)";

    [Fact]
    public void Start_up_initialises_with_the_first_banner_unit_then_loads_plug_ins_for_every_unit()
    {
        LoadScene(Scenes.With(FacadeObject("""["b1","b2"]""", """["i1","i2"]""", """["r1","r2"]""")));
        // Loading the scene alone must not reach the SDK; the calls come with the first frame.
        Assert.Empty(Sdk.Calls); // nothing before the facade starts
        Frame();
        Assert.Equal(new[]
        {
            "Initialize(b1)", "LoadBannerPlugins(b1,b2)", "LoadInterstitialPlugins(i1,i2)",
            "RegisterRewardedVideoPlugin(r1)", "RegisterRewardedVideoPlugin(r2)",
        }, Sdk.Calls);
        Frames(10);
        Assert.Equal(5, Sdk.Calls.Count); // once only
    }

    /// <summary>
    /// Each row pairs a method of the facade with its calls in exact order. Showing goes through
    /// all units first and only then asks for the next ads, so two units give show, show, request,
    /// request.
    /// </summary>
    public static TheoryData<string, string[]> Operations => new()
    {
        { nameof(Mediation.RequestBanner), new[] { "CreateBanner(b1,BottomLeft)", "CreateBanner(b2,BottomLeft)" } },
        { nameof(Mediation.ShowBanner), new[] { "ShowBanner(b1)", "ShowBanner(b2)", "CreateBanner(b1,BottomLeft)", "CreateBanner(b2,BottomLeft)" } },
        { nameof(Mediation.HideBanner), new[] { "HideBanner(b1)", "HideBanner(b2)" } },
        { nameof(Mediation.DestroyBanner), new[] { "DestroyBanner(b1)", "DestroyBanner(b2)" } },
        { nameof(Mediation.RequestInterstitial), new[] { "RequestInterstitial(i1,'','')", "RequestInterstitial(i2,'','')" } },
        { nameof(Mediation.ShowInterstitial), new[] { "ShowInterstitial(i1)", "ShowInterstitial(i2)", "RequestInterstitial(i1,'','')", "RequestInterstitial(i2,'','')" } },
        { nameof(Mediation.RequestRewarded), new[] { "RequestRewardedVideo(r1" + Rewarded, "RequestRewardedVideo(r2" + Rewarded } },
        { nameof(Mediation.ShowRewarded), new[] { "ShowRewardedVideo(r1,null)", "ShowRewardedVideo(r2,null)", "RequestRewardedVideo(r1" + Rewarded, "RequestRewardedVideo(r2" + Rewarded } },
        { nameof(Mediation.GrantConsent), new[] { "GrantConsent()" } },
        { nameof(Mediation.RevokeConsent), new[] { "RevokeConsent()", "ShowNativeAlert(GDPR Ads Consent|GDPR Ads Consent Has Been Revoked|Ok)" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_makes_one_sdk_call_per_unit_in_array_order(string operation, string[] expected)
    {
        var facade = StartFacade(FacadeObject("""["b1","b2"]""", """["i1","i2"]""", """["r1","r2"]""", "BottomLeft"));
        // The operation is called by its method name, which lets one test body serve the whole
        // table.
        Assert.Equal(1, facade.GameObject.SendMessage(operation));
        Assert.Equal(expected, Sdk.Calls);
    }

    [Fact]
    public void No_interstitial_is_shown_twice_within_three_minutes_and_the_next_is_still_asked_for()
    {
        var facade = StartFacade();
        facade.ShowInterstitial();
        // Game time stands still from here on, so only real time can end the gap.
        Runtime.Clock.Hold(facade); // as an ad holds the game: the gap counts real time
        Run(60);
        Sdk.Clear();
        facade.ShowInterstitial();
        // The skipped showing leaves just the new request in the list.
        Assert.Equal(new[] { "RequestInterstitial(i1,'','')" }, Sdk.Calls);
        Assert.True(Log.Contains("interstitial skipped"));
        // Brings the time since the first showing to 179 of the 180 seconds, so the ad must still
        // be skipped; the 1.5 seconds after that make it 180.5. The skipped tries do not restart
        // the gap.
        Run((float)Mediation.InterstitialGapSeconds - 60 - 1);
        facade.ShowInterstitial();
        Assert.DoesNotContain("ShowInterstitial(i1)", Sdk.Calls);
        Run(1.5f);
        facade.ShowInterstitial();
        Assert.Contains("ShowInterstitial(i1)", Sdk.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Empty_or_missing_unit_lists_make_their_operations_do_nothing(bool missing)
    {
        var facade = StartFacade(FacadeObject("[]", "[]", "[]"));
        // The lists are set to null only after the facade has started, so this covers the
        // operations and not the start-up.
        if (missing) facade._bannerAdUnits = facade._interstitialAdUnits = facade._rewardedVideoAdUnits = null;
        foreach (var op in new[] { "RequestBanner", "ShowBanner", "HideBanner", "DestroyBanner", "RequestInterstitial", "ShowInterstitial", "RequestRewarded", "ShowRewarded" })
            facade.GameObject.SendMessage(op);
        Assert.Empty(Sdk.Calls);
        Assert.True(facade.IsAdUnitArrayNullOrEmpty(facade._bannerAdUnits));
        Assert.False(facade.IsAdUnitArrayNullOrEmpty(new[] { "x" }));
    }

    [Fact]
    public void With_no_banner_unit_the_sdk_still_starts_with_a_unit_of_another_kind()
    {
        LoadScene(Scenes.With(FacadeObject("[]", """["i1"]""", """["r1"]""")));
        Frame();
        // Both an interstitial and a rewarded unit are at hand, and the interstitial one is taken
        // first.
        Assert.Equal("Initialize(i1)", Sdk.Calls[0]);
    }

    /// <summary>
    /// The dialog needs both conditions: GDPR known to apply, and a status other than Consented.
    /// Not knowing (null) counts as not applying.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentStatus.Unknown, false)]
    [InlineData(false, ConsentStatus.Unknown, false)]
    [InlineData(true, ConsentStatus.Consented, false)]
    [InlineData(true, ConsentStatus.Unknown, true)]
    [InlineData(true, ConsentStatus.Denied, true)]
    public void Consent_dialog_only_where_gdpr_is_known_to_apply_and_consent_is_not_given(bool? applies, ConsentStatus status, bool shown)
    {
        var facade = StartFacade();
        Sdk.IsGdprApplicable = applies;
        Sdk.CurrentConsentStatus = status;
        facade.ShowConsent();
        Assert.Equal(shown, Sdk.Calls.Contains("ShowConsentDialog()"));

        Sdk.Clear();
        facade.LoadConsent();
        // Loading depends on GDPR alone. With GDPR applying and consent already given, the dialog
        // is loaded here although ShowConsent did not show it.
        Assert.Equal(applies == true, Sdk.Calls.Contains("LoadConsentDialog()"));
    }

    [Fact]
    public void The_consent_dialog_is_shown_when_the_sdk_reports_it_loaded()
    {
        StartFacade();
        Sdk.IsGdprApplicable = true;
        // The test calls nothing on the facade itself; the SDK's event alone must lead to the
        // dialog.
        Sdk.RaiseConsentDialogLoaded();
        Assert.Equal(new[] { "ShowConsentDialog()" }, Sdk.Calls);
    }

    [Fact]
    public void A_later_scene_with_its_own_facade_keeps_the_first_one()
    {
        var first = StartFacade();
        // The second facade has a banner unit of its own, "other", so the request at the end shows
        // whose units are in use.
        LoadScene(Scenes.With(FacadeObject("""["other"]""", name: "SecondFacade")), "Second");
        Frames(3);
        Assert.Same(first, Mediation.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        // Within the three frames the later facade's whole object is gone, not just its component.
        Assert.Null(Runtime.Find("SecondFacade"));
        Assert.Empty(Sdk.Calls); // the second one never started the SDK again
        first.RequestBanner();
        Assert.Equal(new[] { "CreateBanner(b1,TopCenter)" }, Sdk.Calls);
    }

    [Fact]
    public void The_facade_of_an_earlier_engine_run_is_not_live()
    {
        StartFacade();
        // Creating another host starts a new engine run, and from then on Instance must answer
        // null although the first facade was not destroyed by the test.
        using var other = new LittleDiner.Engine.Core.HeadlessHost(DataDir, 0, AssetsDir);
        Assert.Null(Mediation.Instance);
    }
}
