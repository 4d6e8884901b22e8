using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// A simpler level list for the burger kitchen alone: buttons "1" to "20", usable when the key of
/// the same name is 1; a level button opens the burger kitchen straight away.
/// </summary>
public sealed class SelectionBurger : Component
{
    public static readonly string KitchenScene = Kitchens.Burger.Scene;
    public const string ButtonSound = "s_btn";

    public string StorePrefix = "";
    public string ApplicationId = "";
    public string DeveloperPage = "";
    public string PolicyPage = "";

    protected override void Start()
    {
        var progress = new Progress(Store);
        for (var n = 1; n <= Kitchens.LastLevel; n++)
            if (progress.IsBurgerListLevelOpen(n) && Find(StoredKeys.BurgerListLevel(n))?.GetComponent<UIButton>() is { } button) button.Interactable = true;
    }

    /// <summary>A level button: the clicked button's name is the level number.</summary>
    public void SelectLevel()
    {
        if (Runtime.Ui.SelectedObject is not { } clicked) return;
        PlayState.Instance.name = clicked.Name;
        PlayButtonSound();
        if (int.TryParse(clicked.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level))
            new Progress(Store).OpenBurgerListLevel(level);
        Runtime.LoadSceneAsync(KitchenScene);
    }

    public bool rate()
    {
        PlayButtonSound();
        return ParentalGate.OpenWebPage(Runtime, StorePrefix + ApplicationId);
    }

    public bool more()
    {
        PlayButtonSound();
        return ParentalGate.OpenWebPage(Runtime, DeveloperPage);
    }

    public bool policy()
    {
        PlayButtonSound();
        return ParentalGate.OpenWebPage(Runtime, PolicyPage);
    }

    private void PlayButtonSound() => Find(ButtonSound)?.GetComponent<AudioSource>()?.Play();
}
