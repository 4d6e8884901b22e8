using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The first screen: the consent panel until a grown-up has answered once, then the loading bar
/// and the main menu four seconds later (the children's pictures first, when more than one plays). "Yes" is asked behind the grown-ups' gate; "no" needs no
/// gate (it is the safe answer) and the whole game plays on with it.
/// </summary>
public sealed class Splash : Component
{
    public const string SceneName = "Splash";
    public const string NextScene = "MainMenu";
    /// <summary>The consent panel (yes, no and privacy-policy buttons).</summary>
    public GameObject? Consent;
    /// <summary>The privacy policy page.</summary>
    public string PolicyLink = "";

    /// <summary>Whether a grown-up answered the consent question in an earlier run, either way.</summary>
    public static bool Answered(Engine.Storage.SettingsStore store) => new Progress(store).Consent != ConsentAnswer.None;

    protected override void Awake()
    {
        if (!Answered(Store))
        {
            Consent?.SetActive(true);
            return;
        }
        Consent?.SetActive(false);
        StartRoutine(LoadMenu());
    }

    /// <summary>The yes button: only a grown-up who passes the gate gives consent.</summary>
    public bool GiveConsent() => ParentalGate.Ask(Runtime, Accept);

    /// <summary>The no button: remembered, and the game goes on exactly as after a yes.</summary>
    public void RefuseConsent()
    {
        if (Consent is not { ActiveSelf: true }) return; // answered already
        StartRoutine(LoadMenu());
        Consent?.SetActive(false);
        new Progress(Store).DeclineConsent();
    }

    private void Accept()
    {
        if (Consent is not { ActiveSelf: true }) return; // answered already
        StartRoutine(LoadMenu());
        Consent?.SetActive(false);
        new Progress(Store).GiveConsent();
        Mediation.Instance?.GrantConsent();
    }

    public bool policy() => ParentalGate.OpenWebPage(Runtime, PolicyLink);

    private IEnumerator<Wait> LoadMenu()
    {
        Find("load")?.ScaleX(1, 4).SetEase(Ease.Linear);
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(3);
        // Brothers and sisters each pick their own picture first; a child alone goes straight on.
        Runtime.LoadSceneAsync(Profiles.Of(Store).Count > 1 ? ChildPicker.SceneName : NextScene);
    }
}
