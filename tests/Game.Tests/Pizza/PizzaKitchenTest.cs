using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>
/// Base of the pizza kitchen tests: the real "PizzaKitchen" scene, taps on its buttons, ovens,
/// plates, fries and glasses by name, and a look at what each place shows.
/// </summary>
public abstract class PizzaKitchenTest(int seed = 5) : GameTest(seed)
{
    protected PizzaKitchenManager Kitchen => Runtime.FindObjectOfType<PizzaKitchenManager>()!;
    protected PizzaCharacterManager Customers => Runtime.FindObjectOfType<PizzaCharacterManager>()!;

    /// <summary>Loads the kitchen with these places already unlocked by video.</summary>
    protected void OpenKitchen(params string[] unlocked)
    {
        foreach (var key in unlocked) Runtime.Store.SetInt(key, 1);
        GameManager3.Instance.SceneName = "PizzaKitchen";
        Load("PizzaKitchen");
        Frame();
    }

    /// <summary>Taps and waits the few frames a sprite button's press takes.</summary>
    protected void Press(string name)
    {
        Tap(name);
        Frames(8);
    }

    protected static string SpriteOf(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
    protected string SpriteOf(string name) => SpriteOf(Find(name));
    /// <summary>A place holds something (a pizza in an oven or on a plate, a fries portion).</summary>
    protected bool Holds(string name) => Find(name).LocalScale.X >= 0.1f;
    protected string Label(string name) => Find(name).GetComponent<UIText>()!.Text;
    /// <summary>How full the clock's face is: the time left of the level, 1 at its start, 0 at its end.</summary>
    protected float ClockLeft => Find("timeFill").GetComponent<UIImage>()!.FillAmount;
    protected bool Touchable(string name) => Find(name).GetComponent<BoxCollider>()!.Enabled;
    protected bool PanelShown(string name) => Find(name).LocalScale.X > 0.5f;
    protected int Key(string key) => Runtime.Store.GetInt(key);
    protected double Now => Runtime.Clock.GameTime;

    /// <summary>The topping layers a pizza shows (0 cheese, 1 meat, 2 tomato, 3 olive, 4 mushroom, 5 chicken).</summary>
    protected static int[] Layers(GameObject pizza) =>
        Enumerable.Range(0, 6).Where(k => pizza.GetChild(k).LocalScale.X > 0).ToArray();

    protected int[] Layers(string pizza) => Layers(Find(pizza));

    protected static string Customer(int slot) => "PizzaCustomer" + (slot + 1);
    protected GameObject OrderedPizza(int slot) => Find(Customer(slot) + "-pizza");

    protected void WaitFor(Func<bool> condition, float seconds, string what)
    {
        if (!Host.RunUntil(condition, seconds)) Assert.Fail($"{what} did not happen within {seconds} s");
    }

    /// <summary>Waits until the customer of that slot stands at the counter with its bubble open.</summary>
    protected void WaitForCustomer(int slot, float seconds = 60)
    {
        var c = Find(Customer(slot));
        WaitFor(() => c.LocalPosition.X > -10 && c.GetChild(1).LocalScale.X >= 0.69f, seconds, Customer(slot) + " waiting");
    }

    /// <summary>Gives a customer a known pizza order: exactly these layers.</summary>
    protected void SetPizzaOrder(int slot, params int[] layers)
    {
        var pizza = OrderedPizza(slot);
        pizza.GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get("pizza");
        pizza.LocalScale = new Vector3(0.3f, 0.3f, 0f);
        for (var k = 0; k < 6; k++) pizza.GetChild(k).LocalScale = layers.Contains(k) ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Dough, these toppings, then into an oven.</summary>
    protected void BuildAndBake(params int[] toppings)
    {
        Press("DoughBtn");
        foreach (var k in toppings) Press(ToppingButtons[k]);
        Press("BakeBtn");
    }

    protected static readonly string[] ToppingButtons = { "CheeseBtn", "MeatBtn", "TomatoBtn", "OliveBtn", "MushroomBtn", "ChickenBtn" };

    /// <summary>Bakes a pizza with these toppings and moves it from its oven to a plate; returns the plate's number.</summary>
    protected int BakeOntoPlate(params int[] toppings)
    {
        var before = Enumerable.Range(1, 3).Where(n => Holds("plate_pizza" + n)).ToHashSet();
        var ovensBefore = Enumerable.Range(1, 3).Where(n => Holds("owen_pizza" + n)).ToHashSet();
        BuildAndBake(toppings);
        var oven = Enumerable.Range(1, 3).First(n => Holds("owen_pizza" + n) && !ovensBefore.Contains(n));
        WaitFor(() => Touchable("owen_pizza" + oven), 3.5f, "the bake");
        Press("owen_pizza" + oven);
        Run(0.2f); // the oven empties
        return Enumerable.Range(1, 3).First(n => Holds("plate_pizza" + n) && !before.Contains(n));
    }
}
