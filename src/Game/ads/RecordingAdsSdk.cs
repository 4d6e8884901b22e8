using System.Globalization;

namespace LittleDiner.Game;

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

    public void Clear() => Calls.Clear();

    public void Initialize(string adUnit) => Calls.Add($"Initialize({adUnit})");
    public void LoadBannerPlugins(IReadOnlyList<string> adUnits) => Calls.Add($"LoadBannerPlugins({string.Join(",", adUnits)})");
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnits) => Calls.Add($"LoadInterstitialPlugins({string.Join(",", adUnits)})");
    public void RegisterRewardedVideoPlugin(string adUnit) => Calls.Add($"RegisterRewardedVideoPlugin({adUnit})");

    public void CreateBanner(string adUnit, BannerPosition position) => Calls.Add($"CreateBanner({adUnit},{position})");
    public void ShowBanner(string adUnit) => Calls.Add($"ShowBanner({adUnit})");
    public void HideBanner(string adUnit) => Calls.Add($"HideBanner({adUnit})");
    public void DestroyBanner(string adUnit) => Calls.Add($"DestroyBanner({adUnit})");

    public void RequestInterstitial(string adUnit, string keywords, string userDataKeywords) =>
        Calls.Add($"RequestInterstitial({adUnit},'{keywords}','{userDataKeywords}')");
    public void ShowInterstitial(string adUnit) => Calls.Add($"ShowInterstitial({adUnit})");

    public void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string keywords,
        string? userDataKeywords, double latitude, double longitude, string customerId) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture,
            $"RequestRewardedVideo({adUnit},{(mediationSettings == null ? "null" : string.Join("|", mediationSettings))},'{keywords}',{userDataKeywords ?? "null"},{latitude},{longitude},{customerId})"));
    public void ShowRewardedVideo(string adUnit, string? customData) => Calls.Add($"ShowRewardedVideo({adUnit},{customData ?? "null"})");

    public void ForceGdprApplicable()
    {
        Calls.Add("ForceGdprApplicable()");
        IsGdprApplicable = true;
    }

    public void LoadConsentDialog()
    {
        Calls.Add("LoadConsentDialog()");
        if (ConsentDialogLoadsAtOnce) ConsentDialogLoaded?.Invoke();
    }

    public void ShowConsentDialog() => Calls.Add("ShowConsentDialog()");
    public void GrantConsent() => Calls.Add("GrantConsent()");
    public void RevokeConsent() => Calls.Add("RevokeConsent()");
    public void ShowNativeAlert(string title, string message, string button) => Calls.Add($"ShowNativeAlert({title}|{message}|{button})");

    public void RaiseRewardedVideoLoaded(string adUnit) => RewardedVideoLoaded?.Invoke(adUnit);
    public void RaiseRewardReceived(string adUnit, string label = "reward", float amount = 1) => RewardedVideoReceivedReward?.Invoke(adUnit, label, amount);
    public void RaiseConsentDialogLoaded() => ConsentDialogLoaded?.Invoke();
}
