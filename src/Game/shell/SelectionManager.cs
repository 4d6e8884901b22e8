using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The kitchen and level choice: a kitchen button opens the swinging level board with that
/// kitchen's 20 level buttons (the unlocked ones usable); a level button remembers the choice in
/// the play state and opens the loading screen. Also home and the three web links.
/// </summary>
public sealed class SelectionManager : Component
{
    public const string LoadingScene = "BurgerLoading";
    public const string MenuScene = "MainMenu";
    public const string ShopScene = "ManageKitchen";
    public const string ButtonSound = "s_btn";

    /// <summary>The pictures of the level numbers "1" to "20", in order.</summary>
    public Sprite[] Levels = Array.Empty<Sprite>();
    /// <summary>The level panel; its child 0 is the board that swings in and out.</summary>
    public GameObject? SelectionLevel;
    public Sprite? Burger;
    public Sprite? Pizza;
    public Sprite? Donut;
    public Sprite? Fish;

    /// <summary>The store page is this prefix followed by <see cref="ApplicationId"/>.</summary>
    public string StorePrefix = "";
    public string ApplicationId = "";
    public string DeveloperPage = "";
    public string PolicyPage = "";

    /// <summary>The kitchen buttons that the open board covers (the pizza button stays usable).</summary>
    private static readonly string[] CoveredButtons = { "FishBtn", "BurgerBtn", "DonutBtn" };

    /// <summary>The closing board's delayed switch-off, while it still waits.</summary>
    private Routine? _pendingClose;

    protected override void Start()
    {
        Mediation.Instance?.RequestInterstitial();
        // Sent here from the kitchen shop by a kitchen's picture: its levels open at once.
        if (PlayState.Instance.KitchenToOpen is { } asked)
        {
            PlayState.Instance.KitchenToOpen = null;
            OpenBoardOf(asked);
        }
    }

    private Sprite? IconOf(Kitchen kitchen) =>
        kitchen == Kitchens.Fish ? Fish : kitchen == Kitchens.Pizza ? Pizza : kitchen == Kitchens.Donut ? Donut : Burger;

    /// <summary>The kitchen buttons: which one is known from the tap selection.</summary>
    public void OpenSelectionPanel()
    {
        var touched = Kitchens.ForButton(GetName.ObjName);
        // A kitchen not yet bought (nor freed by the last level before it) leads to the kitchen shop.
        if (touched != null && !new Progress(Store).IsKitchenOpen(touched))
        {
            PlayButtonSound();
            Runtime.LoadSceneAsync(ShopScene);
            return;
        }
        OpenBoardOf(touched);
    }

    private void OpenBoardOf(Kitchen? kitchen)
    {
        SelectionLevelOpen();
        if (kitchen == null) return;
        foreach (var other in Kitchens.All)
            if (Find(other.LevelList) is { } list) list.LocalScale = other == kitchen ? Vector3.One : Vector3.Zero;
        PlayState.Instance.SceneName = kitchen.Scene;
        if (Find("icon")?.GetComponent<UIImage>() is { } icon) icon.Sprite = IconOf(kitchen);
        if (Find(kitchen.LevelList) is { ChildCount: > 0 } levels)
        {
            var grid = levels.GetChild(0);
            for (var k = 0; k < 20 && k < grid.ChildCount && k < Levels.Length; k++)
                if (grid.GetChild(k).GetComponent<UIImage>() is { } image) image.Sprite = Levels[k];
        }
        // Each level button carries its level's key as its name.
        var progress = new Progress(Store);
        for (var n = 1; n <= Kitchens.LastLevel; n++)
        {
            if (Find(StoredKeys.Level(kitchen, n)) is not { } level) continue;
            if (progress.IsLevelOpen(kitchen, n) && level.GetComponent<UIButton>() is { } button) button.Interactable = true;
            ShowStars(level, LevelRecord.BestStars(Store, kitchen, n));
        }
    }

    /// <summary>A completed level's button shows its best stars, full, and the rest of three empty; one never completed shows none.</summary>
    private void ShowStars(GameObject level, int best)
    {
        for (var k = 1; k <= 3; k++)
        {
            if (level.FindChild("Star" + k) is not { } star) continue;
            star.LocalScale = best > 0 ? Vector3.One : Vector3.Zero;
            if (star.GetComponent<UIImage>() is { } image) image.Sprite = Runtime.Sprites.Find(k <= best ? "star" : "star_empty");
        }
    }

    public void SelectionLevelOpen()
    {
        CheckCollider(false);
        if (SelectionLevel == null) return;
        // Reopened while the last close still plays out: its switch-off and slide away must not
        // run later and take the board from under the child.
        if (_pendingClose != null) Helper.Instance?.StopRoutine(_pendingClose);
        _pendingClose = null;
        SelectionLevel.SetActive(true);
        var board = SelectionLevel.GetChild(0);
        Runtime.Tweens.KillTweensOf(board);
        Helper.Instance?.MoveObject(board.Name, -48, -28, 0.58f, 0);
        // At rest its level buttons are where a tap finds them; whoever watches the log can go on.
        Swing(board).OnComplete(() => Runtime.Log.Write("the level board is open"));
    }

    public void SelectionLevelClose()
    {
        if (SelectionLevel != null)
        {
            var board = SelectionLevel.GetChild(0);
            Swing(board);
            Helper.Instance?.MoveObject(board.Name, -100, -500, 0.5f, 0.2f);
            _pendingClose = Helper.Instance?.enable_disable_objects(SelectionLevel, false, 0.51f);
        }
        CheckCollider(true);
    }

    /// <summary>The board tips over and settles back upright; the later turn wins from its start. Returns the settling turn.</summary>
    private static Tween Swing(GameObject board)
    {
        board.RotateTo(new Vector3(0, 0, -50), 0.5f, local: true);
        return board.RotateTo(Vector3.Zero, 0.5f, local: true).SetDelay(0.2f);
    }

    public void CheckCollider(bool flag)
    {
        foreach (var name in CoveredButtons)
            if (Find(name)?.GetComponent<BoxCollider>() is { } box) box.Enabled = flag;
    }

    /// <summary>A level button: its picture's name is the level number.</summary>
    public void LoadScene()
    {
        var level = Runtime.Ui.SelectedObject?.GetComponent<UIImage>()?.Sprite?.Name;
        if (level == null)
        {
            Runtime.Log.Write("level button without a level picture");
            return;
        }
        PlayState.Instance.name = level;
        Runtime.LoadSceneAsync(LoadingScene);
    }

    public void home()
    {
        PlayButtonSound();
        Runtime.LoadSceneAsync(MenuScene);
        Mediation.Instance?.ShowInterstitial();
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
