using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game;

/// <summary>
/// The first screen: the consent panel until the player has accepted once, then the loading bar
/// and the main menu four seconds later.
/// </summary>
public sealed class Splash : Component
{
    public const string ConsentKey = StoredKeys.Consent;
    public const string NextScene = "MainMenu";

    /// <summary>The consent panel (accept and privacy-policy buttons).</summary>
    public GameObject? Consent;
    /// <summary>The privacy policy page.</summary>
    public string PolicyLink = "";

    protected override void Awake()
    {
        if (Store.GetInt(ConsentKey) != 1)
        {
            Consent?.SetActive(true);
            return;
        }
        Consent?.SetActive(false);
        StartRoutine(LoadMenu());
    }

    /// <summary>The accept button: there is no refusal, the panel stays until accepted.</summary>
    public void GiveConsent()
    {
        StartRoutine(LoadMenu());
        Consent?.SetActive(false);
        Store.SetInt(ConsentKey, 1);
    }

    public void policy() => WebPages.Open(PolicyLink);

    private IEnumerator<Wait> LoadMenu()
    {
        Find("load")?.ScaleX(1, 4).SetEase(Ease.Linear);
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(3);
        Runtime.LoadSceneAsync(NextScene);
    }
}
