using System.Globalization;

namespace LittleDiner.Game.Ads;

/// <summary>
/// An advertising SDK that only writes down what it was asked, one line per call, in order
/// (for checking the facade's call sequences). Its privacy answers are set by the test, and its
/// notifications are raised on demand.
/// </summary>
public sealed class RecordingAdsSdk : IAdsSdk
{
    public List<string> Calls { get; } = new();

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action? ConsentDialogLoaded;

    public bool? IsGdprApplicable { get; set; }
    public ConsentStatus CurrentConsentStatus { get; set; } = ConsentStatus.Unknown;

    /// <summary>Whether loading the consent dialog reports it loaded straight away (as a quick SDK would).</summary>
    public bool ConsentDialogLoadsAtOnce { get; set; }

    /// <summary>Called with each call's line as it is made (to look at the game's state at that moment).</summary>
    public Action<string>? OnCall { get; set; }

    public void Clear() => Calls.Clear();

    private void Record(string line)
    {
        Calls.Add(line);
        OnCall?.Invoke(line);
    }

    public void Initialize(string adUnit) => Record($"Initialize({adUnit})");
    public void LoadBannerPlugins(IReadOnlyList<string> adUnits) => Record($"LoadBannerPlugins({string.Join(",", adUnits)})");
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnits) => Record($"LoadInterstitialPlugins({string.Join(",", adUnits)})");
    public void RegisterRewardedVideoPlugin(string adUnit) => Record($"RegisterRewardedVideoPlugin({adUnit})");

    public void CreateBanner(string adUnit, BannerPosition position) => Record($"CreateBanner({adUnit},{position})");
    public void ShowBanner(string adUnit) => Record($"ShowBanner({adUnit})");
    public void HideBanner(string adUnit) => Record($"HideBanner({adUnit})");
    public void DestroyBanner(string adUnit) => Record($"DestroyBanner({adUnit})");

    public void RequestInterstitial(string adUnit, string keywords, string userDataKeywords) =>
        Record($"RequestInterstitial({adUnit},'{keywords}','{userDataKeywords}')");
    public void ShowInterstitial(string adUnit) => Record($"ShowInterstitial({adUnit})");

    public void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string keywords,
        string? userDataKeywords, double latitude, double longitude, string customerId) =>
        Record(string.Create(CultureInfo.InvariantCulture,
            $"RequestRewardedVideo({adUnit},{(mediationSettings == null ? "null" : string.Join("|", mediationSettings))},'{keywords}',{userDataKeywords ?? "null"},{latitude},{longitude},{customerId})"));
    public void ShowRewardedVideo(string adUnit, string? customData) => Record($"ShowRewardedVideo({adUnit},{customData ?? "null"})");
    /// <summary>Whether a test has a rewarded video showing.</summary>
    public bool IsShowingRewardedVideo { get; set; }

    public void ForceGdprApplicable()
    {
        Record("ForceGdprApplicable()");
        IsGdprApplicable = true;
    }

    public void LoadConsentDialog()
    {
        Record("LoadConsentDialog()");
        if (ConsentDialogLoadsAtOnce) ConsentDialogLoaded?.Invoke();
    }

    public void ShowConsentDialog() => Record("ShowConsentDialog()");
    public void GrantConsent() => Record("GrantConsent()");
    public void RevokeConsent() => Record("RevokeConsent()");
    public void ShowNativeAlert(string title, string message, string button) => Record($"ShowNativeAlert({title}|{message}|{button})");

    public void RaiseRewardedVideoLoaded(string adUnit) => RewardedVideoLoaded?.Invoke(adUnit);
    public void RaiseRewardReceived(string adUnit, string label = "reward", float amount = 1) => RewardedVideoReceivedReward?.Invoke(adUnit, label, amount);
    public void RaiseConsentDialogLoaded() => ConsentDialogLoaded?.Invoke();
}
