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
        for (var n = 1; n <= 20; n++)
        {
            var key = StoredKeys.BurgerListLevel(n);
            if (Store.GetInt(key) == 1 && Find(key)?.GetComponent<UIButton>() is { } button) button.Interactable = true;
        }
    }

    /// <summary>A level button: the clicked button's name is the level number.</summary>
    public void SelectLevel()
    {
        if (Runtime.Ui.SelectedObject is not { } clicked) return;
        PlayState.Instance.name = clicked.Name;
        PlayButtonSound();
        Store.SetInt(clicked.Name, 1);
        Runtime.LoadSceneAsync(KitchenScene);
    }

    public void rate()
    {
        PlayButtonSound();
        ParentalGate.OpenWebPage(Runtime, StorePrefix + ApplicationId);
    }

    public void more()
    {
        PlayButtonSound();
        ParentalGate.OpenWebPage(Runtime, DeveloperPage);
    }

    public void policy()
    {
        PlayButtonSound();
        ParentalGate.OpenWebPage(Runtime, PolicyPage);
    }

    private void PlayButtonSound() => Find(ButtonSound)?.GetComponent<AudioSource>()?.Play();
}
