using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;
using Xunit.Abstractions;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// Where the arrow over a Relaxed level's new item stands at 1280x720, in every kitchen: on the
/// screen, over none of the order items and none of the controls, and its tip nearest the new item.
/// </summary>
public sealed class NewItemArrowPlacementTests(ITestOutputHelper output) : GameTest(3)
{
    private static readonly string[] CounterControls = { "heart", "TargetCoin", "coin", "TextCoin", "HomeBtn", "PauseBtn", "GoalBar", "GoalStar" };
    private static readonly string[] PizzaControls =
        { "GoalBar", "GoalStar", "heartIcon", "heartText", "timeRing", "coinIcon", "coinText", "HomeBtn", "PauseBtn" };
    private const int NewPizzaTopping = 2; // tomato, new on level 4

    [Theory]
    [InlineData("Burger", "3")]
    [InlineData("FishKitchen", "3")]
    [InlineData("DonutKitchen", "3")]
    [InlineData("PizzaKitchen", "4")]
    public void The_arrow_points_at_the_new_item_from_clear_of_the_order_and_the_controls(string scene, string level)
    {
        LevelPace.ThisRun = Pace.Relaxed;
        GameManager3.Instance.name = level;
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        Frame();
        var pizza = scene == "PizzaKitchen";
        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        var newItem = controls.NewItemToPoint;
        if (pizza) Assert.Equal(NewPizzaTopping, Runtime.FindObjectOfType<PizzaCharacterManager>()!.NewToppingToPoint);
        else Assert.NotNull(newItem);
        Assert.True(Host.RunUntil(() => controls.NewItemArrow != null, 400), "no order showed the new item");

        var arrow = controls.NewItemArrow!;
        AssertClearAndPointing(arrow, pizza, nearest => pizza
            ? nearest.Name.EndsWith("-pizza", StringComparison.Ordinal) && nearest.GetChild(NewPizzaTopping).LocalScale.X > 0
            : nearest.GetComponent<SpriteRenderer>()!.Sprite!.Name == newItem);
    }

    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    [InlineData("DonutKitchen")]
    [InlineData("PizzaKitchen")]
    public void Wherever_the_new_item_stands_in_four_open_orders_its_arrow_is_clear_of_them_and_of_the_controls(string scene)
    {
        LevelPace.ThisRun = Pace.Relaxed; // patient enough for four customers at once
        GameManager3.Instance.name = "20";
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        var pizza = scene == "PizzaKitchen";
        var customers = Enumerable.Range(1, 4).Select(i => Find((pizza ? "PizzaCustomer" : "Character") + i)).ToArray();
        Assert.True(Host.RunUntil(() => customers.All(c => c.LocalPosition.X > -10 && c.GetChild(1).LocalScale.X > 0.59f), 120), "four customers with open orders");
        Run(0.5f);

        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        foreach (var place in OpenOrderItems(pizza))
        {
            controls.PointAt(place, Find(place.Name[..place.Name.IndexOf('-')] + "-bubble"));
            Run(0.35f);
            AssertClearAndPointing(controls.NewItemArrow!, pizza, nearest => nearest == place);
        }
    }

    // Over a whole bob and more, while the arrow moves and so may a bubble: the arrow stays on the
    // screen, covers no order item and no control, and its tip is nearest the item it shows.
    private void AssertClearAndPointing(GameObject arrow, bool pizza, Func<GameObject, bool> isPointed)
    {
        var size = arrow.GetComponent<SpriteRenderer>()!.Sprite!.Size;
        var hud = (pizza ? PizzaControls : CounterControls).Select(n => (n, box: ScreenBox.OfCanvas(Find(n)))).ToArray();
        for (var frame = 0; frame < 50; frame++, Frame())
        {
            var items = OpenOrderItems(pizza);
            var box = ScreenBox.Of(Host, arrow, size);
            Assert.True(box.Left >= 0 && box.Top >= 0 && box.Right <= 1280 && box.Bottom <= 720, $"the arrow {box} reaches off the screen");
            foreach (var (name, control) in hud)
                Assert.False(box.Overlaps(control), $"the arrow {box} covers {name} {control}");
            foreach (var item in items)
                Assert.False(box.Overlaps(BoxOf(item)), $"the arrow {box} covers {item.Name} {BoxOf(item)}");

            // The down arrow's tip is the bottom middle of its picture, wherever it is turned.
            var tip = ScreenPoint(Vector3.Transform(new Vector3(0, -size.Y / 2, 0), arrow.LocalToWorld));
            var nearest = items.MinBy(i => Vector2.Distance(tip, Centre(BoxOf(i))))!;
            Assert.True(isPointed(nearest), $"the arrow's tip {tip} is nearest {nearest.Name} {BoxOf(nearest)}, not the item it shows");
            if (frame == 0) output.WriteLine($"arrow {box}, pointing at {nearest.Name} {BoxOf(nearest)}");
        }
    }

    // The items of every order whose bubble is open.
    private List<GameObject> OpenOrderItems(bool pizza)
    {
        var items = new List<GameObject>();
        for (var i = 1; i <= 4; i++)
        {
            var customer = pizza ? "PizzaCustomer" + i : "Character" + i;
            if (Find(customer + "-bubble").LocalScale.X < 0.5f) continue;
            var names = pizza ? new[] { "-pizza", "-fries", "-drink" } : new[] { "-order0", "-order1", "-order2" };
            items.AddRange(names.Select(n => Find(customer + n)).Where(o => o.LocalScale.X > 0));
        }
        return items;
    }

    private ScreenBox BoxOf(GameObject o) => ScreenBox.Of(Host, o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);

    private static Vector2 Centre(ScreenBox b) => new((b.Left + b.Right) / 2, (b.Top + b.Bottom) / 2);

    private Vector2 ScreenPoint(Vector3 world)
    {
        var probe = Runtime.Find("arrow-tip-probe") ?? Runtime.CreateObject("arrow-tip-probe");
        probe.Position = world;
        return Host.ScreenPointOf(probe);
    }
}
