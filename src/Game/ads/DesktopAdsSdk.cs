using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Ads;

/// <summary>
/// The advertising SDK on the desktop: nothing is fetched from anywhere; every ad is drawn with
/// the game's own art by <see cref="DesktopAdsOverlay"/> on a screen canvas that survives scene
/// loads and sits above the game. Requests load at once. Banners appear at their position,
/// interstitials cover the game until closed, rewarded videos count down and grant their reward
/// only when they ran to the end, and the consent dialog shows the privacy status.
/// </summary>
public sealed class DesktopAdsSdk : IAdsSdk
{
    /// <summary>Seconds a rewarded "video" runs before it grants its reward.</summary>
    public const float RewardedVideoSeconds = 5f;

    private readonly Runtime _runtime;
    private readonly HashSet<string> _interstitialsLoaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rewardedLoaded = new(StringComparer.Ordinal);
    private DesktopAdsOverlay? _overlay;
    private bool _initialized;
    private bool _gdprForced;

    public DesktopAdsSdk(Runtime runtime) => _runtime = runtime;

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action? ConsentDialogLoaded;

    /// <summary>
    /// Not known before the SDK is started; then, with no location on the desktop, the regulation
    /// is taken as not applying unless it was forced.
    /// </summary>
    public bool? IsGdprApplicable => _gdprForced ? true : _initialized ? false : null;

    public ConsentStatus CurrentConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The overlay that draws the ads (made on first use).</summary>
    public DesktopAdsOverlay Overlay
    {
        get
        {
            if (_overlay == null || _overlay.IsDestroyed || _overlay.GameObject.IsDestroyed)
            {
                _overlay = DesktopAdsOverlay.Create(_runtime);
                _overlay.RewardCompleted += unit => RewardedVideoReceivedReward?.Invoke(unit, "reward", 1);
                _overlay.ConsentAnswered += consented => CurrentConsentStatus = consented ? ConsentStatus.Consented : ConsentStatus.Denied;
            }
            return _overlay;
        }
    }

    private void Note(string line) => _runtime.Log.Write("ads: " + line);

    public void Initialize(string adUnit)
    {
        _initialized = true;
        Note($"started with ad unit {adUnit}");
    }

    public void LoadBannerPlugins(IReadOnlyList<string> adUnits) { }
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnits) { }
    public void RegisterRewardedVideoPlugin(string adUnit) { }

    public void CreateBanner(string adUnit, BannerPosition position) => Overlay.PlaceBanner(adUnit, position);
    public void ShowBanner(string adUnit) => Overlay.SetBannerShown(adUnit, true);
    public void HideBanner(string adUnit) => Overlay.SetBannerShown(adUnit, false);
    public void DestroyBanner(string adUnit) => Overlay.RemoveBanner(adUnit);

    public void RequestInterstitial(string adUnit, string keywords, string userDataKeywords) => _interstitialsLoaded.Add(adUnit);

    public void ShowInterstitial(string adUnit)
    {
        if (!_interstitialsLoaded.Remove(adUnit))
        {
            Note($"interstitial {adUnit} is not loaded");
            return;
        }
        Overlay.ShowInterstitial(adUnit);
        Note($"interstitial {adUnit} shown; the game waits until it is closed");
    }

    public void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string keywords,
        string? userDataKeywords, double latitude, double longitude, string customerId)
    {
        _rewardedLoaded.Add(adUnit);
        RewardedVideoLoaded?.Invoke(adUnit);
    }

    public void ShowRewardedVideo(string adUnit, string? customData)
    {
        if (!_rewardedLoaded.Remove(adUnit))
        {
            Note($"rewarded video {adUnit} is not loaded");
            return;
        }
        Overlay.ShowRewardedVideo(adUnit, RewardedVideoSeconds);
        Note($"rewarded video {adUnit} shown for {RewardedVideoSeconds:0} s");
    }

    public bool IsShowingRewardedVideo => _overlay is { IsDestroyed: false } overlay && !overlay.GameObject.IsDestroyed && overlay.IsShowingRewardedVideo;

    public void ForceGdprApplicable() => _gdprForced = true;

    public void LoadConsentDialog() => ConsentDialogLoaded?.Invoke();

    public void ShowConsentDialog() => Overlay.ShowConsentDialog(IsGdprApplicable, CurrentConsentStatus);

    public void GrantConsent() => CurrentConsentStatus = ConsentStatus.Consented;

    public void RevokeConsent() => CurrentConsentStatus = ConsentStatus.Denied;

    public void ShowNativeAlert(string title, string message, string button) => Overlay.ShowAlert(title, message, button);
}
