using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Ads;

/// <summary>Where the desktop banner stands on the road: never over an order bubble or anything a child taps.</summary>
public sealed class BannerPlacementTests : GameTest
{
    private List<ScreenBox> ShownBanners()
    {
        var overlay = Runtime.Find(DesktopAdsOverlay.RootName);
        var boxes = new List<ScreenBox>();
        if (overlay == null) return boxes;
        foreach (var child in overlay.Children)
            if (child.Name.StartsWith("Banner ", StringComparison.Ordinal) && child.ActiveInHierarchy)
                boxes.Add(CanvasBox(child, DesktopAdsOverlay.BannerSize));
        return boxes;
    }

    // The canvas is laid out in design pixels with the origin at the centre and y up.
    private static ScreenBox CanvasBox(GameObject o, Vector2 size)
    {
        var p = o.LocalPosition;
        return new ScreenBox(640 + p.X - size.X / 2, 360 - p.Y - size.Y / 2, 640 + p.X + size.X / 2, 360 - p.Y + size.Y / 2);
    }

    [Fact]
    public void The_banner_is_on_the_menu_and_covers_no_order_bubble_or_touch_area_in_the_kitchen()
    {
        Runtime.Store.SetInt("consent", 1);
        Runtime.Store.SetInt("pace", 1);
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 6));
        Frame();
        var onMenu = Assert.Single(ShownBanners());
        foreach (var button in new[] { "PlayButton", "PromoButton", "GrownUpsButton" })
            Assert.False(onMenu.Overlaps(ScreenBox.OfCanvas(Find(button))), $"the banner covers {button}");

        GameManager3.Instance.name = "20";
        Load("Burger");
        var bubbles = Enumerable.Range(1, 4).Select(i => Find($"Character{i}-bubble")).ToArray();
        Assert.True(Host.RunUntil(() => bubbles.All(b => b.LocalScale.X > 0.59f), 60), "four customers with open orders");

        var gameplay = bubbles.Select(b => ScreenBox.Of(Host, b, b.GetComponent<SpriteRenderer>()!.Sprite!.Size)).ToList();
        var boxes = new List<BoxCollider>();
        Runtime.FindObjectsOfType(boxes);
        gameplay.AddRange(boxes.Where(b => b.Enabled && b.GameObject.ActiveInHierarchy).Select(b => ScreenBox.Of(Host, b.GameObject, new Vector2(b.Size.X, b.Size.Y))));
        foreach (var banner in ShownBanners())
            foreach (var thing in gameplay)
                Assert.False(banner.Overlaps(thing), $"the banner {banner} covers {thing}");
    }

    [Fact]
    public void Four_open_order_bubbles_show_items_a_child_can_read_and_cover_neither_one_another_nor_the_kitchen_controls()
    {
        Runtime.Store.SetInt("pace", 1);
        GameManager3.Instance.name = "20";
        Load("Burger");
        var bubbles = Enumerable.Range(1, 4).Select(i => Find($"Character{i}-bubble")).ToArray();
        Assert.True(Host.RunUntil(() => bubbles.All(b => b.LocalScale.X > 0.59f && b.Position.X > -10), 60), "four customers with open orders");
        Run(1f);

        var boxes = bubbles.Select(b => ScreenBox.Of(Host, b, b.GetComponent<SpriteRenderer>()!.Sprite!.Size)).ToArray();
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"two order bubbles overlap: {boxes[i]} and {boxes[j]}");

        var controls = new[] { "heart", "TargetCoin", "coin", "TextCoin", "HomeBtn", "PauseBtn", "GoalBar", "GoalStar" }
            .Select(n => (n, ScreenBox.OfCanvas(Find(n)))).ToArray();
        Assert.False(ScreenBox.OfCanvas(Find("HomeBtn")).Overlaps(ScreenBox.OfCanvas(Find("PauseBtn"))), "the pause button covers the house");
        foreach (var box in boxes)
            foreach (var (name, control) in controls)
                Assert.False(box.Overlaps(control), $"the order bubble {box} covers {name} {control}");

        // Each ordered item at least 50 pixels wide at 1280x720, so that its toppings are told apart.
        for (var i = 1; i <= 4; i++)
            for (var k = 0; k < 3; k++)
            {
                var item = Find($"Character{i}-order{k}");
                var width = ScreenBox.Of(Host, item, item.GetComponent<SpriteRenderer>()!.Sprite!.Size);
                Assert.True(width.Right - width.Left >= 50, $"{item.Name} is only {width.Right - width.Left:0} pixels wide");
            }
    }
}
