using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Game.Tests.TestSupport;
using Xunit.Abstractions;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Guide;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Shell;
using LittleDiner.Game.Stations;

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

    /// <summary>
    /// The holders a machine fills by itself, each with whether it is filling or waiting for its
    /// machine now, read the way each kitchen's machine tells an empty one: the counter's glasses
    /// (owned, until they show the full glass at full size), the donut kitchen's juice cups (smaller
    /// than a full cup) and the pizza kitchen's glasses (showing the empty glass).
    /// </summary>
    private IEnumerable<(GameObject Holder, bool Filling)> SelfFillingHolders()
    {
        if (Runtime.FindObjectOfType<ServingCounter>() is { } counter)
            for (var i = 0; i < counter.Drink.Count; i++)
                if (counter.Owns(HolderKind.Drink, i) && counter.Drink[i].Parent is { } slot)
                    yield return (slot, !(GlassMachine.IsFull(counter.Drink[i]) && counter.Drink[i].LocalScale.X >= 0.99f));
        if (Runtime.FindObjectOfType<DonutManager>() != null && Runtime.Find("Drink") is { } cups)
            for (var i = 0; i < cups.ChildCount; i++)
                if (cups.GetChild(i) is { ChildCount: > 0 } place) yield return (place, place.GetChild(0).LocalScale.X < DonutManager.FullCup);
        if (Runtime.FindObjectOfType<PizzaKitchenManager>() != null)
            foreach (var name in new[] { "drink1", "drink2", "drink3" })
                if (Runtime.Find(name) is { } glass)
                    yield return (glass, SceneParts.SpriteName(glass) == PizzaKitchenManager.EmptyGlassName
                        && (name == "drink3" || new Progress(Runtime.Store).IsOfferUnlocked(name == "drink1" ? StoredKeys.PizzaOffers.Drink1 : StoredKeys.PizzaOffers.Drink2)));
    }

    /// <summary>Every frame the hand shows, it stands over no holder filling now; returns how many frames it showed.</summary>
    private int AssertClearOfFillingHolders(int frames)
    {
        var guide = Guide;
        var shown = 0;
        for (var frame = 0; frame < frames && guide.IsGuiding; frame++)
        {
            Frame();
            if (!guide.Shows) continue;
            shown++;
            var hand = HandBox(guide);
            foreach (var (holder, filling) in SelfFillingHolders())
                if (filling && holder != guide.Target && holder.ActiveInHierarchy)
                    Assert.True(hand.Overlap(WorldBox.Of(holder)) == 0,
                        $"{Runtime.Clock.GameTime:F2} s: the hand, pointing at {guide.Target!.Name} from {guide.Side}, stands over {holder.Name} while it fills");
        }
        return shown;
    }

    // A child's pace, tapping what the hand shows every second and a half, and every fourth tap a
    // full glass or cup astray (served to whoever wants it, or refused): every frame the hand shows,
    // it stands over no holder that its machine is still filling.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_hand_never_stands_over_a_holder_its_machine_is_filling(string scene)
    {
        Open(scene);
        var guide = Guide;
        var waited = false;
        for (var tap = 0; guide.IsGuiding; tap++)
        {
            Assert.True(tap < 60, "the hand was still guiding after 90 s");
            AssertClearOfFillingHolders(90);
            waited |= SelfFillingHolders().Any(h => h.Filling);
            if (!guide.IsGuiding) break;
            var astray = tap % 4 == 3 ? SelfFillingHolders().FirstOrDefault(h => !h.Filling && h.Holder != guide.Target).Holder : null;
            if (astray != null) Host.Tap(astray);
            else if (guide.Target is { } target) Host.Tap(target);
        }
        Assert.True(waited, "no holder was filling during the play");
    }

    // Wherever a kitchen's scene puts its cups or glasses, the hand keeps off one being filled: here
    // they stand on every side of the first thing it shows, all empty. It waits, and shows again once
    // a machine has filled one, over the full one if it must.
    [Theory]
    [InlineData("DonutKitchen")]
    [InlineData("PizzaKitchen")]
    public void Holders_filling_on_every_side_of_the_target_keep_the_hand_off_them(string scene)
    {
        Open(scene);
        var guide = Guide;
        // The drink of the first order served first, so the hand shows something else.
        for (var taps = 0; ; taps++)
        {
            Assert.True(taps < 5 && Host.RunUntil(() => guide.Target != null, 60), "the hand showed nothing");
            if (!SelfFillingHolders().Any(h => h.Holder == guide.Target)) break;
            Host.Tap(guide.Target!);
            Frames(30);
        }
        // A served glass lands with its customer and is back in its place, empty, before it is moved.
        Run(3f);
        var target = WorldBox.AtRest(guide.Target!);
        var screen = new WorldBox(Vector2.Zero, new Vector2(1280, 720) * 10f / 720 / 2);
        var sides = new Queue<HandSide>(new[] { HandSide.Below, HandSide.Right, HandSide.Left, HandSide.Above }
            .Where(side => HandPlacement.Swept(target, side, guide.Size, 0.3f, 1.15f).Inside(screen)));
        var moved = 0;
        foreach (var (holder, _) in SelfFillingHolders().ToList())
        {
            if (sides.Count == 0) break;
            if (!Empty(holder) || !SelfFillingHolders().Single(h => h.Holder == holder).Filling) continue;
            var at = HandPlacement.Box(target, sides.Dequeue(), guide.Size, HandPlacement.Gap + 0.07f).Centre;
            var shift = at - WorldBox.Of(holder).Centre;
            holder.Position += new Vector3(shift, 0);
            moved++;
        }
        Assert.True(moved > 0 && sides.Count == 0, $"{moved} holders moved, {sides.Count} sides left free");
        Assert.True(AssertClearOfFillingHolders(60 * 12) > 0, "the hand did not come back once a holder was full");
    }

    // Empties a juice cup or a pizza glass as a served one is; false for a glass slot, which has its own cycle.
    private bool Empty(GameObject holder)
    {
        if (holder.Parent?.Name == "Drink")
        {
            Runtime.Tweens.KillTweensOf(holder.GetChild(0));
            holder.GetChild(0).LocalScale = Vector3.Zero;
            return true;
        }
        if (holder.Name.StartsWith("drink", StringComparison.Ordinal) && Runtime.FindObjectOfType<PizzaKitchenManager>() is { emptyglass: { } empty })
        {
            holder.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite = empty;
            return true;
        }
        return false;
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
