/*
 * Plays the game's scenes and compares screen rectangles, so that the desktop ad banner is caught
 * when it covers something a player reads or taps. Each test sets up the stored answers or the
 * kitchen choice first, loads scenes next, and only then measures. Banners are picked up among the
 * children of the persistent roots, turned into rectangles by CanvasBox, and checked against
 * buttons, colliders or order bubbles measured through ScreenBox. The last test leaves the banner
 * out and checks the order bubbles against one another and the kitchen's controls.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Ads;

/// <summary>Where the desktop banner stands on the road: never over an order bubble or anything a child taps.</summary>
public sealed class BannerPlacementTests : GameTest
{
    /// <summary>
    /// Looks only at direct children of the persistent roots, by the name prefix "Banner ". A
    /// banner that is switched off is left out, so the list may be empty and an overlap check over
    /// it then passes without comparing anything.
    /// </summary>
    private List<GameObject> ShownBannerObjects()
    {
        var shown = new List<GameObject>();
        foreach (var root in Runtime.PersistentRoots)
            foreach (var child in root.Children)
                if (child.Name.StartsWith("Banner ", StringComparison.Ordinal) && child.ActiveInHierarchy)
                    shown.Add(child);
        return shown;
    }

    private List<ScreenBox> ShownBanners() => ShownBannerObjects().Select(b => CanvasBox(b, DesktopAdsOverlay.BannerSize)).ToList();

    /// <summary>Everything of the screen a child or grown-up can touch that is drawn below the banners: UI buttons and the world's touch areas.</summary>
    private List<(string Name, ScreenBox Box)> TouchAreasBelow(GameObject banner)
    {
        var bannerCanvas = banner.GetComponentInParent<Canvas>()!.SortingOrder;
        var areas = new List<(string, ScreenBox)>();
        var buttons = new List<UIButton>();
        Runtime.FindObjectsOfType(buttons);
        // Only buttons on a canvas with a strictly lower sorting order count as being under the
        // banner; a button on the same or a higher canvas, or on none, is left out.
        foreach (var b in buttons.Where(b => b.IsActiveAndEnabled && b.GameObject.ActiveInHierarchy && b.Canvas is { } c && c.SortingOrder < bannerCanvas))
            areas.Add((b.GameObject.Path, ScreenBox.OfCanvas(b.GameObject, b.Size)));
        var boxes = new List<BoxCollider>();
        Runtime.FindObjectsOfType(boxes);
        // A collider whose own x scale is 0 takes up no room on the screen, so it is not a touch
        // area here.
        foreach (var b in boxes.Where(b => b.IsActiveAndEnabled && b.GameObject.ActiveInHierarchy && b.GameObject.LocalScale.X > 0))
            areas.Add((b.GameObject.Path, ScreenBox.Of(Host, b.GameObject, new Vector2(b.Size.X, b.Size.Y))));
        return areas;
    }

    /// <summary>
    /// The screen's name only goes into the failure message. The touch areas are gathered anew for
    /// each banner, because which buttons lie below depends on that banner's canvas.
    /// </summary>
    private void AssertNothingUnderTheBanner(string screen)
    {
        foreach (var banner in ShownBannerObjects())
        {
            var box = CanvasBox(banner, DesktopAdsOverlay.BannerSize);
            foreach (var (name, area) in TouchAreasBelow(banner))
                Assert.False(box.Overlaps(area), $"{screen}: the banner {box} covers {name} {area}");
        }
    }

    [Fact]
    public void No_screen_shows_the_banner_over_a_button_or_a_touch_area_and_the_menu_and_kitchen_choice_still_show_it()
    {
        // The consent answer is stored before Splash loads, and the test then waits for Splash to
        // move on to the menu by itself.
        new Progress(Runtime.Store).DeclineConsent();
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 6));
        Frame();
        Assert.Single(ShownBanners());

        // The scenes are read from the assets folder, so a new scene file is tested without being
        // listed here; sorting keeps the order the same from run to run.
        foreach (var scene in Directory.GetFiles(Path.Combine(AssetsDir, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order())
        {
            Load("MainMenu"); // the banner is put up here, and every other screen is reached from it
            Frame();
            // The kitchen and level are set after the menu has loaded and before the next scene
            // does, so each scene starts from the same choice.
            GameManager3.Instance.SceneName = "Burger";
            GameManager3.Instance.name = "1";
            Load(scene!);
            Run(1.5f);
            AssertNothingUnderTheBanner(scene!);
            // With no banner shown the check above has nothing to compare, so these two screens
            // must also prove that they do show one.
            if (scene is "MainMenu" or "SelectionBurger") Assert.Single(ShownBanners());
        }

        // The kitchen choice with a level board open, and the grown-ups' corner behind the gate.
        Load("SelectionBurger");
        Frame();
        Tap("BurgerBtn");
        Run(1.5f);
        AssertNothingUnderTheBanner("the burger kitchen's level board");
        Load("GrownUps");
        Frame();
        AssertNothingUnderTheBanner("the grown-ups' corner");
        // Checked by name, because the general check leaves out buttons whose canvas is not below
        // the banner's.
        Assert.False(ShownBanners().Any(b => b.Overlaps(ScreenBox.OfCanvas(Find("CornerHome")))), "the banner covers the corner's only way back");
    }

    [Fact]
    public void The_grown_ups_gate_is_drawn_over_the_banner_so_its_cover_dims_it()
    {
        new Progress(Runtime.Store).DeclineConsent();
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 6));
        Frame();
        Tap("GrownUpsButton");
        var banner = Assert.Single(ShownBannerObjects());
        var cover = Find("GateCover");
        Assert.True(cover.ActiveInHierarchy);
        // Strictly lower: equal sorting orders would fail too.
        Assert.True(banner.GetComponentInParent<Canvas>()!.SortingOrder < cover.GetComponentInParent<Canvas>()!.SortingOrder,
            "the banner is drawn above the gate's dark cover");
    }

    // The canvas is laid out in design pixels with the origin at the centre and y up.
    private static ScreenBox CanvasBox(GameObject o, Vector2 size)
    {
        var p = o.LocalPosition;
        // Moves the origin to the top left corner of a 1280x720 screen and turns y downwards. An
        // object at (-400, 322) has its centre at 640 - 400 = 240 across and 360 - 322 = 38 down,
        // and the edges lie half the size away on each side.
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
        // A bubble counts as open once its x scale passes 0.59, and all four must be open in the
        // same frame, so that the banner is tested against the fullest counter.
        Assert.True(Host.RunUntil(() => bubbles.All(b => b.LocalScale.X > 0.59f), 60), "four customers with open orders");

        var gameplay = bubbles.Select(b => ScreenBox.Of(Host, b, b.GetComponent<SpriteRenderer>()!.Sprite!.Size)).ToList();
        var boxes = new List<BoxCollider>();
        Runtime.FindObjectsOfType(boxes);
        // Unlike TouchAreasBelow, this keeps colliders with a scale of 0 as well; only disabled or
        // inactive ones are dropped.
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
        // The position test keeps a full-sized bubble that is still far off to the left from
        // counting as open.
        Assert.True(Host.RunUntil(() => bubbles.All(b => b.LocalScale.X > 0.59f && b.Position.X > -10), 60), "four customers with open orders");
        Run(1f);

        var boxes = bubbles.Select(b => ScreenBox.Of(Host, b, b.GetComponent<SpriteRenderer>()!.Sprite!.Size)).ToArray();
        // Starting j after i compares each pair once and no bubble with itself: four bubbles give
        // six pairs.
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
                // The variable holds the item's whole screen rectangle; its width is right minus
                // left, taken below.
                var width = ScreenBox.Of(Host, item, item.GetComponent<SpriteRenderer>()!.Sprite!.Size);
                Assert.True(width.Right - width.Left >= 50, $"{item.Name} is only {width.Right - width.Left:0} pixels wide");
            }
    }
}
