using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Ads;

/// <summary>
/// The ads test panel's way to the facade: every operation first checks that a facade is live;
/// without one, most of them leave a warning in the log.
/// </summary>
public static class AdsManager
{
    public const string NoFacadeWarning = "Mediation Instance Not Found !";

    public static void ShowAdvertisement() => WithFacade(m => m.ShowInterstitial());
    public static void ShowBanner() => WithFacade(m => m.ShowBanner());
    public static void HideBanner() => WithFacade(m => m.HideBanner());
    public static void DestroyBanner() => WithFacade(m => m.DestroyBanner());
    public static void ShowRewarded() => WithFacade(m => m.ShowRewarded());

    public static void ShowConsent() => Mediation.Instance?.ShowConsent();

    public static void ForceGDPR() => WithFacade(m =>
    {
        m.Sdk?.ForceGdprApplicable();
        m.Sdk?.ShowNativeAlert("Consent", "GDPR Forced !", "Ok");
    });

    public static void GrantConsent()
    {
        if (Mediation.Instance?.Sdk is not { } sdk) return;
        sdk.GrantConsent();
        sdk.ShowNativeAlert("Consent", "Granted Consent !", "Ok");
    }

    public static void RevokeConsent()
    {
        if (Mediation.Instance?.Sdk is not { } sdk) return;
        sdk.RevokeConsent();
        sdk.ShowNativeAlert("Consent", "Revoked Consent !", "Ok");
    }

    private static void WithFacade(Action<Mediation> action)
    {
        if (Mediation.Instance is { } facade) action(facade);
        else (Runtime.Current?.Log ?? Log.Current).Write(NoFacadeWarning);
    }
}
