using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Ads;

/// <summary>
/// The one door to advertising. It lives on an object of the first scene, survives every scene
/// load, owns the ad-unit identifiers and the banner position, and turns each request of the game
/// into SDK calls, one per configured ad unit. Callers reach it through <see cref="Instance"/>.
/// </summary>
public sealed class Mediation : Component
{
    /// <summary>Keyword text sent with every rewarded-video request.</summary>
    public const string RewardedKeywords = "kids,cooking,restaurant";
    public const double RewardedLatitude = 37.7833;
    public const double RewardedLongitude = 122.4167;
    public const string RewardedCustomerId = "customer101";

    private static Mediation? _instance;

    /// <summary>
    /// The live facade of the running game, or null. A facade whose object was destroyed, or that
    /// belongs to an earlier run of the engine, is not live.
    /// </summary>
    public static Mediation? Instance
    {
        get
        {
            var i = _instance;
            if (i == null || i.IsDestroyed || i.GameObject.IsDestroyed) return null;
            if (Runtime.Current != null && i.GameObject.Runtime != Runtime.Current) return null;
            return i;
        }
        private set => _instance = value;
    }

    public BannerPosition bannerPosition = BannerPosition.TopCenter;
    public string[]? _bannerAdUnits = { "4d7e1b9a3c62f085e1a7d2c94b30f6e8" };
    public string[]? _interstitialAdUnits = { "a93f0c5e7b184d26f3e9a0b1c7d45e62" };
    public string[]? _rewardedVideoAdUnits = { "0e6b2d8f4a1c97e35b0d6f2a8c4e1b79" };

    /// <summary>The SDK this facade talks to (made when the facade becomes the live one).</summary>
    public IAdsSdk? Sdk { get; private set; }

    protected override void Awake() => MakeSingleton();

    /// <summary>
    /// The first facade becomes the live one and is kept across scene loads; a later one (a scene
    /// that holds its own facade) is switched off and destroyed at once, so the first one stays.
    /// </summary>
    public void MakeSingleton()
    {
        if (Instance == null)
        {
            Instance = this;
            Runtime.DontDestroyOnLoad(GameObject);
            Sdk = AdsSdk.Factory(Runtime);
            Sdk.ConsentDialogLoaded += OnConsentDialogLoaded;
        }
        else if (Instance != this)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        if (Instance != this || Sdk == null) return;
        var banners = _bannerAdUnits ?? Array.Empty<string>();
        // The SDK starts with the first banner unit; with no banner units, with the first unit there is.
        Sdk.Initialize(banners.Concat(_interstitialAdUnits ?? Array.Empty<string>()).Concat(_rewardedVideoAdUnits ?? Array.Empty<string>()).FirstOrDefault() ?? "");
        Sdk.LoadBannerPlugins(banners);
        Sdk.LoadInterstitialPlugins(_interstitialAdUnits ?? Array.Empty<string>());
        if (!IsAdUnitArrayNullOrEmpty(_rewardedVideoAdUnits))
            foreach (var unit in _rewardedVideoAdUnits!) Sdk.RegisterRewardedVideoPlugin(unit);
    }

    protected override void OnDestroy()
    {
        if (Sdk != null) Sdk.ConsentDialogLoaded -= OnConsentDialogLoaded;
        if (_instance == this) _instance = null;
    }

    private void OnConsentDialogLoaded() => ShowConsent();

    // ---- banners ----

    public void RequestBanner() => ForEach(_bannerAdUnits, unit => Sdk!.CreateBanner(unit, bannerPosition));

    public void ShowBanner()
    {
        ForEach(_bannerAdUnits, unit => Sdk!.ShowBanner(unit));
        RequestBanner();
    }

    public void HideBanner() => ForEach(_bannerAdUnits, unit => Sdk!.HideBanner(unit));

    public void DestroyBanner() => ForEach(_bannerAdUnits, unit => Sdk!.DestroyBanner(unit));

    // ---- interstitials ----

    public void RequestInterstitial() => ForEach(_interstitialAdUnits, unit => Sdk!.RequestInterstitial(unit, "", ""));

    /// <summary>No interstitial comes sooner than this many seconds (real time) after the last one shown.</summary>
    public const double InterstitialGapSeconds = 180;

    private double? _lastInterstitialAt;

    /// <summary>
    /// Shows every interstitial unit (whether loaded is the SDK's business), then asks for the next
    /// ones. Within three minutes of the last one shown, a child is not stopped again: nothing is
    /// shown, and the next ones are still asked for.
    /// </summary>
    public void ShowInterstitial()
    {
        var now = Runtime.Clock.RealTime;
        if (_lastInterstitialAt is { } last && now - last < InterstitialGapSeconds)
        {
            Runtime.Log.Write($"ads: interstitial skipped, the last one was {now - last:0} s ago");
        }
        else if (Sdk != null && !IsAdUnitArrayNullOrEmpty(_interstitialAdUnits))
        {
            _lastInterstitialAt = now;
            ForEach(_interstitialAdUnits, unit => Sdk!.ShowInterstitial(unit));
        }
        RequestInterstitial();
    }

    // ---- rewarded videos ----

    public void RequestRewarded() => ForEach(_rewardedVideoAdUnits, unit =>
        Sdk!.RequestRewardedVideo(unit, null, RewardedKeywords, null, RewardedLatitude, RewardedLongitude, RewardedCustomerId));

    public void ShowRewarded()
    {
        ForEach(_rewardedVideoAdUnits, unit => Sdk!.ShowRewardedVideo(unit, null));
        RequestRewarded();
    }

    // ---- consent ----

    public void LoadConsent()
    {
        if (Sdk?.IsGdprApplicable == true) Sdk.LoadConsentDialog();
    }

    /// <summary>Shows the consent dialog only where the regulation is known to apply and consent is not given.</summary>
    public void ShowConsent()
    {
        if (Sdk?.IsGdprApplicable != true) return;
        if (Sdk.CurrentConsentStatus is ConsentStatus.Unknown or ConsentStatus.Denied) Sdk.ShowConsentDialog();
    }

    public void GrantConsent() => Sdk?.GrantConsent();

    public void RevokeConsent()
    {
        if (Sdk == null) return;
        Sdk.RevokeConsent();
        Sdk.ShowNativeAlert("GDPR Ads Consent", "GDPR Ads Consent Has Been Revoked", "Ok");
    }

    public bool IsAdUnitArrayNullOrEmpty(string[]? units) => units == null || units.Length == 0;

    private void ForEach(string[]? units, Action<string> call)
    {
        if (Sdk == null || IsAdUnitArrayNullOrEmpty(units)) return;
        foreach (var unit in units!) call(unit);
    }
}
