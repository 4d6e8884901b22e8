using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>The main menu: puts up the banner and leads to the kitchen choice and the grown-ups' corner.</summary>
public sealed class MainMenu : Component
{
    public const string SelectionScene = "SelectionBurger";

    /// <summary>The button with the playing child's animal, when more than one child plays.</summary>
    public const string ChildButton = "ChildButton";

    protected override void Awake()
    {
        Mediation.Instance?.RequestBanner();
        Mediation.Instance?.RequestRewarded();
        // Brothers and sisters: the playing child's animal, bottom left, leads back to the pictures.
        var profiles = Profiles.Of(Store);
        if (profiles.Count > 1 && Find("UI") is { } ui)
        {
            var button = UiBuilder.Button(ui, ChildButton, "child_card", new Vector2(140, 170), new Vector2(-540, -250), 8, ChooseChild);
            UiBuilder.Picture(button, "Animal", ChildPicker.AnimalSprite(profiles.Animal(profiles.Active)), new Vector2(120, 120), new Vector2(0, 10), 9);
        }
    }

    /// <summary>The child button: the children's pictures again.</summary>
    public void ChooseChild()
    {
        Runtime.LoadSceneAsync(ChildPicker.SceneName);
    }

    protected override void Start() => Mediation.Instance?.ShowBanner();

    /// <summary>The play button.</summary>
    public void Selection() => Runtime.LoadSceneAsync(SelectionScene);

    /// <summary>The grown-ups' button: the corner opens behind the gate.</summary>
    public bool GrownUps() => ParentalGate.Ask(Runtime, () => Runtime.LoadSceneAsync(GrownUpsCorner.SceneName));
}
