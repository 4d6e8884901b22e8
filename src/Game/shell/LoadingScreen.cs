using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The loading screen between the level choice and the kitchen: a four-second bar, an
/// interstitial at three seconds, then the kitchen named by the play state. A kitchen that is
/// not in this build sends the player back to the selection screen.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string FallbackScene = "SelectionBurger";

    protected override void Start()
    {
        StartRoutine(LoadKitchen());
        Mediation.Instance?.RequestInterstitial();
    }

    private IEnumerator<Wait> LoadKitchen()
    {
        Find("load")?.ScaleX(1, 4).SetEase(Ease.Linear);
        yield return Wait.ForSeconds(3);
        Mediation.Instance?.ShowInterstitial();
        yield return Wait.ForSeconds(1);
        var kitchen = PlayState.Instance.SceneName;
        if (Runtime.SceneExists(kitchen))
        {
            Runtime.Log.Write($"opening \"{kitchen}\" at level {PlayState.Instance.name}");
            Runtime.LoadSceneAsync(kitchen);
        }
        else
        {
            Runtime.Log.Write($"scene \"{kitchen}\" is not in this build; back to \"{FallbackScene}\"");
            Runtime.LoadSceneAsync(FallbackScene);
        }
    }
}
