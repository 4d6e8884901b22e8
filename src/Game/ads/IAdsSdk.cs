namespace LittleDiner.Game.Ads;

/// <summary>The player's answer to the ads consent question, as the advertising SDK knows it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Denied = 1,
    Consented = 2,
}

/// <summary>
/// The advertising SDK as the game uses it: banners, interstitials and rewarded videos per ad unit,
/// the consent dialog with the privacy regulation's status, and a one-button native alert.
/// Only <see cref="Mediation"/> calls it, except the rewarded-unlock offers, which listen to the
/// two rewarded-video notifications themselves.
/// </summary>
public interface IAdsSdk
{
    /// <summary>A rewarded video of this ad unit is loaded and can be shown.</summary>
    event Action<string>? RewardedVideoLoaded;
    /// <summary>The player watched a rewarded video to its end: ad unit, reward label, reward amount.</summary>
    event Action<string, string, float>? RewardedVideoReceivedReward;
    /// <summary>The consent dialog asked for with <see cref="LoadConsentDialog"/> is ready to show.</summary>
    event Action? ConsentDialogLoaded;

    void Initialize(string adUnit);
    void LoadBannerPlugins(IReadOnlyList<string> adUnits);
    void LoadInterstitialPlugins(IReadOnlyList<string> adUnits);
    /// <summary>Creates the rewarded-video plug-in for one ad unit and registers it under that unit.</summary>
    void RegisterRewardedVideoPlugin(string adUnit);

    void CreateBanner(string adUnit, BannerPosition position);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
    void DestroyBanner(string adUnit);

    void RequestInterstitial(string adUnit, string keywords, string userDataKeywords);
    void ShowInterstitial(string adUnit);

    void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string keywords,
        string? userDataKeywords, double latitude, double longitude, string customerId);
    void ShowRewardedVideo(string adUnit, string? customData);
    /// <summary>A rewarded video is on the screen now (until it ends or is closed).</summary>
    bool IsShowingRewardedVideo { get; }

    /// <summary>Whether the privacy regulation applies to this player: null while the SDK does not know yet.</summary>
    bool? IsGdprApplicable { get; }
    ConsentStatus CurrentConsentStatus { get; }
    void ForceGdprApplicable();
    void LoadConsentDialog();
    void ShowConsentDialog();
    /// <summary>Grants consent on the player's behalf through the SDK's partner interface.</summary>
    void GrantConsent();
    /// <summary>Revokes consent through the SDK's partner interface.</summary>
    void RevokeConsent();

    void ShowNativeAlert(string title, string message, string button);
}
