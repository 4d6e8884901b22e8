using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// The counter kitchens' hearts, goal bar and coins at 1280x720: they cover no customer's face,
/// whether it stands at the counter or walks past, no open order bubble and neither the house nor the pause.
/// </summary>
public sealed class CounterHudPlacementTests : CounterKitchenTest
{
    private static readonly string[] Column = { "heart", "TargetCoin", "coin", "TextCoin", "GoalBar", "GoalStar" };
    private string _scene = "Burger";
    protected override string Scene => _scene;

    private ScreenBox Drawn(GameObject o) => ScreenBox.Of(Host, o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);

    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    [InlineData("DonutKitchen")]
    public void The_counters_cover_no_face_no_bubble_and_no_button(string scene)
    {
        _scene = scene;
        OpenKitchen();
        Frame();
        var hud = Column.Select(n => (n, box: ScreenBox.OfCanvas(Find(n)))).ToArray();
        var buttons = new[] { "HomeBtn", "PauseBtn" }.Select(n => (n, box: ScreenBox.OfCanvas(Find(n)))).ToArray();

        var places = Customers.CustomerPlaceHolder;
        for (var i = 0; i < Customers.Customer.Count; i++)
        {
            var customer = Customers.Customer[i];
            var place = places[int.Parse(customer.Name["Character".Length..]) - 1];
            customer.LocalPosition = customer.LocalPosition with { X = place };
            var bubble = customer.GetChild(1);
            bubble.LocalScale = new Vector3(0.6f);
            var standing = Drawn(customer.GetChild(0).GetChild(0));
            // It walks in from the left, off the stage, and out again the same way.
            var walking = standing with { Left = 0 };
            var open = Drawn(bubble);
            foreach (var (name, box) in hud)
            {
                Assert.False(box.Overlaps(walking), $"{name} {box} covers the face of {customer.Name} walking along {walking}");
                Assert.False(box.Overlaps(open), $"{name} {box} covers the order bubble of {customer.Name} {open}");
            }
        }
        foreach (var (name, box) in hud)
        {
            foreach (var (button, at) in buttons) Assert.False(box.Overlaps(at), $"{name} {box} covers {button} {at}");
            Assert.True(box.Left >= 0 && box.Right <= 1280 && box.Top >= 0 && box.Bottom <= 720, $"{name} {box} is off the screen");
        }
    }
}
