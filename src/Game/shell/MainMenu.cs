using LittleDiner.Engine.Core;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>The main menu: puts up the banner and leads to the kitchen choice and the grown-ups' corner.</summary>
public sealed class MainMenu : Component
{
    public const string SelectionScene = "SelectionBurger";

    protected override void Awake()
    {
        Mediation.Instance?.RequestBanner();
        Mediation.Instance?.RequestRewarded();
    }

    protected override void Start() => Mediation.Instance?.ShowBanner();

    /// <summary>The play button.</summary>
    public void Selection() => Runtime.LoadSceneAsync(SelectionScene);

    /// <summary>The grown-ups' button: the corner opens behind the gate.</summary>
    public void GrownUps() => ParentalGate.Ask(Runtime, () => Runtime.LoadSceneAsync(GrownUpsCorner.SceneName));
}
