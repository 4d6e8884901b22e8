using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// Base of every counter kitchen's tests: the real kitchen scene (the burger kitchen unless a test
/// names another) at a chosen level, taps on its buttons and holders by name, and a look at what
/// lies where.
/// </summary>
public abstract class CounterKitchenTest(int seed = 7) : GameTest(seed)
{
    protected PlaceHolderManager Counter => Runtime.FindObjectOfType<PlaceHolderManager>()!;
    protected CharacterManager Customers => Runtime.FindObjectOfType<CharacterManager>()!;

    /// <summary>The kitchen scene the tests open.</summary>
    protected virtual string Scene => "Burger";

    /// <summary>Loads the kitchen at a level ("" as when it is opened without a level choice), with those upgrades bought.</summary>
    protected void OpenKitchen(string level = "1", params string[] boughtKeys)
    {
        foreach (var key in boughtKeys) Runtime.Store.SetInt(key, 1);
        GameManager3.Instance.name = level;
        GameManager3.Instance.SceneName = Scene;
        Load(Scene);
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

    /// <summary>Waits until the customer stands at the counter with its order bubble open.</summary>
    protected void WaitForCustomer(string customer, float seconds = 40)
    {
        var c = Find(customer);
        WaitFor(() => c.Position.X > -10 && c.GetChild(1).LocalScale.X >= 0.59f, seconds, customer + " ordering");
    }

    /// <summary>Gives a waiting customer a known order (the order places show sprites by name).</summary>
    protected void SetOrder(string customer, string place0, string place1, string place2)
    {
        var names = new[] { place0, place1, place2 };
        for (var k = 0; k < 3; k++)
            Find(customer + "-order" + k).GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get(names[k]);
    }

    protected string OrderPlace(string customer, int k) => SpriteOf(customer + "-order" + k);

    /// <summary>Cooks a patty and puts it into a fresh bun: the plate then holds "burger-beef".</summary>
    protected void MakeBurgerBase()
    {
        Press("BurgerBunBtn");
        Press("PattyBtn");
        var grill = Counter.Grill.First(g => SpriteOf(g) == "meat-raw" && g.LocalScale.X > 0);
        WaitFor(() => SpriteOf(grill) == "meat-cooked", 4, "the patty cooking");
        Run(0.3f);
        Press(grill.Name);
    }

    protected double Now => Runtime.Clock.GameTime;
}
