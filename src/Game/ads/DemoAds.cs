using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Ads;

/// <summary>
/// The ads test panel: when its scene starts it forces the privacy regulation on and asks for the
/// consent dialog and one ad of each kind; its buttons drive the facade through <see cref="AdsManager"/>.
/// </summary>
public sealed class DemoAds : Component
{
    /// <summary>The leaderboard test scene opened by the leaderboard button.</summary>
    public string LeaderBoardScene = "LeaderBoardDemo";

    protected override void Start()
    {
        AdsManager.ForceGDPR();
        var facade = Mediation.Instance;
        if (facade == null) return;
        facade.LoadConsent();
        facade.RequestBanner();
        facade.RequestInterstitial();
        facade.RequestRewarded();
    }

    public void Interstitial() => AdsManager.ShowAdvertisement();
    public void ShowBanner() => AdsManager.ShowBanner();
    public void HideBanner() => AdsManager.HideBanner();
    public void DestroyBanner() => AdsManager.DestroyBanner();
    public void ShowRewarded() => AdsManager.ShowRewarded();
    public void ForceGDPR() => AdsManager.ForceGDPR();
    public void ShowConsent() => AdsManager.ShowConsent();
    public void GrantConsent() => AdsManager.GrantConsent();
    public void RevokeConsent() => AdsManager.RevokeConsent();

    public void LeaderBoard() => Runtime.LoadScene(LeaderBoardScene);
}
