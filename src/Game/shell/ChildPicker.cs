using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// "Who is playing?" without words: a big animal picture for each child (and the name a grown-up
/// typed, if any, for the grown-up). A tap on one makes that child's progress the game's, then the
/// main menu. Shown after the splash when more than one child plays, and from the menu's child button.
/// </summary>
public sealed class ChildPicker : Component
{
    public const string SceneName = "Children";
    public const string MenuScene = "MainMenu";
    public const string ButtonSound = "s_btn";

    /// <summary>The picture of the child in that slot: "Child1" .. "Child4".</summary>
    public static string ButtonOf(int slot) => "Child" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An animal's picture.</summary>
    public static string AnimalSprite(int animal) => "animal_" + (animal + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const float Size = 250, Spacing = 300;

    protected override void Awake()
    {
        var profiles = Profiles.Of(Store);
        var slots = profiles.Slots;
        // Sky and hills with no diner: nothing of the menu's building peeks out between the cards.
        UiBuilder.Picture(GameObject, "PickerBackground", "selection_bg", new Vector2(1280, 720), Vector2.Zero, 0);
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var at = new Vector2((i - (slots.Count - 1) / 2f) * Spacing, 20);
            var card = UiBuilder.Button(GameObject, ButtonOf(slot), "child_card", new Vector2(Size + 20, Size + 70), at, 2, () => Pick(slot));
            UiBuilder.Picture(card, "Animal", AnimalSprite(profiles.Animal(slot)), new Vector2(Size - 30, Size - 30), new Vector2(0, 20), 3);
            UiBuilder.Text(card, "Name", profiles.Name(slot), 34, new Vector2(0, -(Size / 2) - 2), new Vector2(Size, 44), 3);
        }
    }

    private void Pick(int slot)
    {
        Find(ButtonSound)?.GetComponent<AudioSource>()?.Play();
        Profiles.Of(Store).Choose(slot);
        Runtime.LoadSceneAsync(MenuScene);
    }
}
