using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The kitchen shop: the pizza, donut and fish kitchens as pictures, each with a price tag. A
/// picture is usable once its kitchen was bought or freed by the previous kitchen's last level.
/// A purchase takes the coins, hides the tag and opens the picture at once, with sparkles over it
/// and a happy sound. A usable picture's bobbing play arrow opens that kitchen's level board. A
/// touch that can buy or open nothing (a price tag too dear, a picture still locked) is answered
/// with a small shake and the soft sound.
/// </summary>
public sealed class ManageKitchen : Component
{
    public const string CoinLabel = "TEXT";
    public const string SelectionScene = "SelectionBurger";

    /// <summary>The sparkles thrown over a picture just bought, and the happy sound that goes with them.</summary>
    public const string BoughtSparkles = "p_bought", BoughtSound = "s_match";

    /// <summary>The kitchens on sale, as their pictures stand on the screen.</summary>
    private static readonly Kitchen[] OnSale = { Kitchens.Pizza, Kitchens.Donut, Kitchens.Fish };

    protected override void Start()
    {
        ShowCoins();
        // Freed by the previous kitchen's last level first, then bought; a kitchen may be both.
        var progress = new Progress(Store);
        foreach (var kitchen in OnSale)
            if (progress.IsKitchenFreed(kitchen))
                ShowUnlocked(kitchen);
        foreach (var kitchen in OnSale)
            if (progress.IsKitchenBought(kitchen))
                ShowUnlocked(kitchen);
    }

    // A price tag too dear, or a picture still locked, answers false: the button shakes its head.

    public bool Coin1000() => Buy(1000);
    public bool Coin2000() => Buy(2000);
    public bool Coin3000() => Buy(3000);

    /// <summary>A usable picture's play arrow (its number is the kitchen's price): back to the kitchen choice with that kitchen's levels open.</summary>
    public bool OpenKitchen(int price)
    {
        if (Kitchens.ForPrice(price) is not { } kitchen || !new Progress(Store).IsKitchenOpen(kitchen)) return false;
        PlayButtonSound();
        PlayState.Instance.KitchenToOpen = kitchen;
        Runtime.LoadSceneAsync(SelectionScene);
        return true;
    }

    /// <summary>The back button: the kitchen choice as it was.</summary>
    public void back()
    {
        PlayButtonSound();
        Runtime.LoadSceneAsync(SelectionScene);
    }

    /// <summary>Buys the kitchen of that price; false only when the coins do not reach it (a tag of no kitchen, or an open one, is no refusal).</summary>
    private bool Buy(int price)
    {
        if (Kitchens.ForPrice(price) is not { } kitchen) return true;
        var progress = new Progress(Store);
        if (!progress.CanAfford(price)) return false;
        // A kitchen that is open already is not sold again: those coins would buy nothing.
        if (!progress.TryBuyKitchen(kitchen)) return true;
        ShowCoins();
        ShowUnlocked(kitchen);
        Celebrate(kitchen);
        return true;
    }

    /// <summary>The child sees at once what the coins bought: sparkles burst over the picture, with a happy sound.</summary>
    private void Celebrate(Kitchen kitchen)
    {
        if (Find(kitchen.Scene) is { } picture && Find(BoughtSparkles) is { } sparkles)
        {
            sparkles.Position = new Vector3(picture.Position.X, picture.Position.Y, sparkles.Position.Z);
            sparkles.GetComponent<ParticleEmitter>()?.Play();
        }
        SceneParts.PlaySound(Runtime, BoughtSound);
    }

    private void ShowCoins()
    {
        if (Find(CoinLabel)?.GetComponent<UIText>() is { } label)
            label.Text = new Progress(Store).Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Full colour, the play arrow bobbing, the price tag and the padlock gone.</summary>
    private void ShowUnlocked(Kitchen kitchen)
    {
        if (Find(kitchen.Scene) is not { } picture) return;
        var arrow = picture.ChildCount > 0 ? picture.GetChild(0) : null;
        if (arrow?.GetComponent<DownArrowEffect1>() is { } bob) bob.Enabled = true;
        foreach (var o in new[] { picture, arrow })
            if (o?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Color4.White;
        if (Find(PriceTag(kitchen)) is { } tag) tag.LocalScale = Vector3.Zero;
        picture.FindChild(KitchenLockLook.LockChild)?.SetActive(false);
    }

    /// <summary>A kitchen's price tag carries the key its purchase is kept under as its name.</summary>
    private static string PriceTag(Kitchen kitchen) => StoredKeys.KitchenBought(kitchen.Price);

    private void PlayButtonSound() => Find(SelectionManager.ButtonSound)?.GetComponent<AudioSource>()?.Play();
}
