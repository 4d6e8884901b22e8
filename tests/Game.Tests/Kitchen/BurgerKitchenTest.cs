using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Kitchen;

/// <summary>
/// Base of the burger kitchen tests: the real "Burger" scene at a chosen level, taps on its
/// buttons and holders by name, and a look at what lies where.
/// </summary>
public abstract class BurgerKitchenTest(int seed = 7) : GameTest(seed)
{
    protected PlaceHolderManager Counter => Runtime.FindObjectOfType<PlaceHolderManager>()!;
    protected CharacterManager Customers => Runtime.FindObjectOfType<CharacterManager>()!;

    /// <summary>Loads the kitchen at a level ("" as when it is opened without a level choice).</summary>
    protected void OpenKitchen(string level = "1", params string[] boughtKeys)
    {
        foreach (var key in boughtKeys) Runtime.Store.SetInt(key, 1);
        GameManager3.Instance.name = level;
        GameManager3.Instance.SceneName = "Burger";
        Load("Burger");
        if (boughtKeys.Length > 0) ShowBoughtUpgrades();
    }

    /// <summary>What the upgrades shop does when the kitchen starts: bought locks go, bought plates show.</summary>
    protected void ShowBoughtUpgrades()
    {
        foreach (var lockObject in Find("Lock").Children)
            if (Runtime.Store.GetInt(lockObject.Name) == 1) lockObject.LocalScale = Vector3.Zero;
        for (var n = 3; n <= 6; n++)
            if (Runtime.Store.GetInt("Plate" + n + "Lock") == 1) Find("Plate" + n).LocalScale = new Vector3(0.8f, 0.8f, 0f);
    }

    /// <summary>Taps a button or holder and waits the few frames its press animation takes.</summary>
    protected void Press(string name)
    {
        Tap(name);
        Frames(8);
    }

    protected static string SpriteOf(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
    protected string SpriteOf(string name) => SpriteOf(Find(name));
    protected string PlateItem(int plate) => SpriteOf(Find("Plate" + plate).GetChild(0));
    protected bool Shows(string name) => Find(name).LocalScale.X > 0;
    protected string Label(string name) => Find(name).GetComponent<UIText>()!.Text;

    /// <summary>Steps until the condition holds; fails the test with the message when it does not within the time.</summary>
    protected void WaitFor(Func<bool> condition, float seconds, string what)
    {
        if (!Host.RunUntil(condition, seconds)) Assert.Fail($"{what} did not happen within {seconds} s");
    }
}
