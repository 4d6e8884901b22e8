using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Game.Tests.TestSupport;
using Xunit.Abstractions;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Guide;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Guide;

/// <summary>
/// The guiding hand on a first visit: following it tap by tap serves the first order in every
/// kitchen, also when the child taps something else in between; it stands clear of what it points
/// at and on the screen, takes no tap, pulses with its sound after 5 s without a tap, and leaves
/// for good once that order is served, until the grown-ups' "show me how" brings it back.
/// </summary>
public sealed class GuideHandTests(ITestOutputHelper output) : GameTest(5)
{
    public static TheoryData<string> Scenes => new() { "Burger", "FishKitchen", "DonutKitchen", "PizzaKitchen" };

    private GuideHand Guide => Runtime.FindObjectOfType<GuideHand>()!;

    private void Open(string scene, Runtime? runtime = null)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        Frame();
    }

    /// <summary>
    /// Taps what the hand points at until it leaves; every <paramref name="strayEvery"/>th step a
    /// tap on some other control of the kitchen comes first. Returns the taps that followed the hand.
    /// </summary>
    private int FollowTheHand(int strayEvery, int seed)
    {
        var random = new Random(seed);
        var guide = Guide;
        var controls = new List<GameObject>();
        var followed = 0;
        for (var step = 1; guide.IsGuiding; step++)
        {
            Assert.True(step < 80, "the hand was still guiding after 80 steps");
            Assert.True(Host.RunUntil(() => guide.Target != null || !guide.IsGuiding, 60), "the hand showed nothing to tap for 60 s");
            if (!guide.IsGuiding) break;
            AssertClearOfItsTarget(guide);
            if (strayEvery > 0 && step % strayEvery == 0)
            {
                controls.Clear();
                CollectControls(controls);
                var stray = controls[random.Next(controls.Count)];
                output.WriteLine($"{Runtime.Clock.GameTime,6:F1} stray {stray.Name}");
                Host.Tap(stray);
                Frames(30);
                continue;
            }
            var target = guide.Target!;
            output.WriteLine($"{Runtime.Clock.GameTime,6:F1} {target.Name} ({guide.Side})");
            Host.Tap(target);
            followed++;
            Frames(30);
        }
        return followed;
    }

    private void CollectControls(List<GameObject> into)
    {
        foreach (var name in new[] { "bg", "Buttons" })
            if (Runtime.Find(name) is { } row)
                for (var i = 0; i < row.ChildCount; i++)
                    if (row.GetChild(i).Name is not ("BinButton" or "BinBtn")) into.Add(row.GetChild(i));
    }

    private static WorldBox HandBox(GuideHand guide)
    {
        var hand = guide.Hand!;
        var size = guide.Size * hand.LocalScale.X;
        var half = guide.Side is HandSide.Left or HandSide.Right ? new Vector2(size.Y, size.X) / 2 : size / 2;
        return new WorldBox(new Vector2(hand.Position.X, hand.Position.Y), half);
    }

    private void AssertClearOfItsTarget(GuideHand guide)
    {
        var hand = guide.Hand!;
        // A picture in the world, on no canvas and with no touch area: it never takes a tap.
        Assert.Null(hand.GetComponent<BoxCollider>());
        Assert.Null(hand.Parent);
        var box = HandBox(guide);
        var target = WorldBox.AtRest(guide.Target!);
        Assert.True(box.Overlap(target) == 0, $"the hand {box} covers {guide.Target!.Name} {target}");
        Assert.True(box.Inside(new WorldBox(Vector2.Zero, new Vector2(1280, 720) * 10f / 720 / 2)), $"the hand {box} reaches off the screen");
        // Nor does it hide a station button, or at a counter kitchen (where the counter leaves room
        // between the plates and the buttons) a plate with something on it.
        var buttons = new List<GameObject>();
        CollectControls(buttons);
        foreach (var name in new[] { "Plate1", "Plate2", "BinButton", "BinBtn" })
            if (Runtime.Find(name) is { } plate && (plate.ChildCount == 0 || plate.GetChild(0).LocalScale.X > 0.05f)) buttons.Add(plate);
        foreach (var button in buttons)
            if (button != guide.Target && WorldBox.Of(button).Overlap(box) > 0.01f)
                Assert.Fail($"the hand {box}, pointing at {guide.Target!.Name}, covers {button.Name} {WorldBox.Of(button)}");
    }

    // The kitchen, a tap astray before every n-th step (0: none), and the pace (a new data folder plays Relaxed).
    public static TheoryData<string, int, Pace> ScenesAndStrays => new()
    {
        { "Burger", 0, Pace.Classic }, { "FishKitchen", 0, Pace.Classic }, { "DonutKitchen", 0, Pace.Classic }, { "PizzaKitchen", 0, Pace.Classic },
        { "Burger", 3, Pace.Classic }, { "FishKitchen", 3, Pace.Classic }, { "DonutKitchen", 3, Pace.Classic }, { "PizzaKitchen", 3, Pace.Classic },
        { "Burger", 2, Pace.Relaxed }, { "FishKitchen", 2, Pace.Relaxed }, { "DonutKitchen", 2, Pace.Relaxed }, { "PizzaKitchen", 2, Pace.Relaxed },
    };

    [Theory]
    [MemberData(nameof(ScenesAndStrays))]
    public void Following_the_hand_serves_the_first_order_and_then_it_leaves(string scene, int strayEvery, Pace pace)
    {
        LevelPace.ThisRun = pace;
        Open(scene);
        var first = Host.RunUntil(() => Guide.Guided != null, 60) ? Guide.Guided! : throw new InvalidOperationException("no customer");
        var taps = FollowTheHand(strayEvery, seed: scene.Length);
        Assert.True(taps >= 2, $"only {taps} taps");
        Assert.Same(first, Guide.Guided);
        Assert.Equal(1, Runtime.Store.GetInt(StoredKeys.Guided(Kitchens.ForScene(scene)!)));
        Assert.Null(Runtime.Find("GuidingHand"));
        // The next customer gets no hand.
        Assert.False(Host.RunUntil(() => Runtime.Find("GuidingHand") != null, 20));
    }

    // In the burger kitchen the first order's drink is served first; its glass then pours again
    // right above the fries button, which the hand shows while the patty grills.
    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    public void The_hand_never_stands_over_a_glass_that_is_filling(string scene)
    {
        Open(scene);
        var guide = Guide;
        var counter = Runtime.FindObjectOfType<ServingCounter>()!;
        var waitedForAGlass = false;
        for (var frame = 0; guide.IsGuiding; frame++)
        {
            Assert.True(frame < 60 * 90, "the hand was still guiding after 90 s");
            Frame();
            if (!guide.Shows) continue;
            foreach (var glass in counter.Drink)
            {
                var slot = glass.Parent!;
                if (GlassMachine.IsFull(glass) && glass.LocalScale.X >= 0.99f || slot == guide.Target || !slot.ActiveInHierarchy) continue;
                if (!counter.Owns(HolderKind.Drink, counter.Drink.IndexOf(glass))) continue;
                waitedForAGlass = true;
                Assert.True(HandBox(guide).Overlap(WorldBox.Of(slot)) == 0,
                    $"{Runtime.Clock.GameTime:F2} s: the hand, pointing at {guide.Target!.Name}, stands over {slot.Name} while its glass fills");
            }
            // A child's pace: the hand's tap every second and a half.
            if (frame % 90 == 0) Host.Tap(guide.Target!);
        }
        Assert.True(waitedForAGlass, "no glass filled while the hand showed");
    }

    [Fact]
    public void A_first_customer_who_leaves_unserved_hands_the_guide_to_the_next_one()
    {
        Open("Burger");
        var guide = Guide;
        var customers = Runtime.FindObjectOfType<CharacterManager>()!.Customer;
        bool Waiting(GameObject c) => c.Position.X > -10 && c.GetChild(1).LocalScale.X >= 0.3f;
        Assert.True(Host.RunUntil(() => customers.Count(Waiting) == 2, 90), "no second customer came");
        var first = guide.Guided!;
        var second = customers.Single(c => Waiting(c) && c != first);

        // The first one walks off without its order.
        Runtime.Tweens.KillTweensOf(first);
        first.LocalPosition = first.LocalPosition with { X = -15 };
        Frame();
        Assert.Same(second, guide.Guided);
        Assert.True(guide.IsGuiding);
        Assert.Equal(0, Runtime.Store.GetInt(StoredKeys.Guided(Kitchens.Burger)));
    }

    [Fact]
    public void After_five_seconds_without_a_tap_the_hand_pulses_with_a_soft_sound()
    {
        Open("Burger");
        var guide = Guide;
        Assert.True(Host.RunUntil(() => guide.Target != null, 60), "the hand showed nothing");
        Runtime.Audio.ClearHistory();
        Run(GuideHand.IdleSeconds - 0.3f);
        Assert.DoesNotContain(GuideHand.HintSound, Runtime.Audio.History);
        var biggest = 0f;
        for (var t = 0f; t < 0.8f; t += Host.Step, Frame()) biggest = Math.Max(biggest, guide.Hand!.LocalScale.X);
        Assert.Single(Runtime.Audio.History, GuideHand.HintSound);
        Assert.True(biggest > 1.1f, $"the hand grew only to {biggest:0.00}");

        // A tap anywhere starts the wait again.
        Run(GuideHand.IdleSeconds - 2f);
        Host.TapAt(new Vector2(640, 120));
        Run(GuideHand.IdleSeconds - 0.5f);
        Assert.Single(Runtime.Audio.History, GuideHand.HintSound);
        Run(1f);
        Assert.Equal(2, Runtime.Audio.History.Count(s => s == GuideHand.HintSound));
    }

    [Fact]
    public void A_kitchen_once_shown_shows_no_hand_after_a_relaunch_until_show_me_how_brings_it_back_in_every_kitchen()
    {
        Open("FishKitchen");
        FollowTheHand(strayEvery: 0, seed: 1);
        Frame(); // the store writes at the end of a frame
        Host.Dispose();

        using var relaunched = new HeadlessHost(DataDir, Seed, AssetsDir);
        bool HandIn(string scene)
        {
            GameManager3.Instance.SceneName = scene;
            Assert.True(relaunched.Load(scene));
            relaunched.Frame();
            return relaunched.RunUntil(() => relaunched.Runtime.Find("GuidingHand") is { } hand && hand.GetComponent<Engine.Rendering.SpriteRenderer>()!.Visible, 30);
        }
        Assert.False(HandIn("FishKitchen"));
        Assert.True(HandIn("Burger"), "the burger kitchen, never guided, lost its hand");

        Assert.True(relaunched.Load(GrownUpsCorner.SceneName));
        relaunched.Frame();
        relaunched.Tap("ShowMeHow");
        relaunched.Frame();
        foreach (var kitchen in Kitchens.All) Assert.Equal(0, relaunched.Runtime.Store.GetInt(StoredKeys.Guided(kitchen)));
        Assert.True(HandIn("FishKitchen"), "\"show me how\" did not bring the hand back");
    }
}
