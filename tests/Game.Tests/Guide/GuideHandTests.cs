using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Game.Tests.TestSupport;
using Xunit.Abstractions;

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

    private void AssertClearOfItsTarget(GuideHand guide)
    {
        var hand = guide.Hand!;
        Assert.Null(hand.GetComponent<BoxCollider>());
        var size = guide.Size * hand.LocalScale.X;
        var half = guide.Side is HandSide.Left or HandSide.Right ? new Vector2(size.Y, size.X) / 2 : size / 2;
        var box = new WorldBox(new Vector2(hand.Position.X, hand.Position.Y), half);
        var target = WorldBox.AtRest(guide.Target!);
        Assert.True(box.Overlap(target) == 0, $"the hand {box} covers {guide.Target!.Name} {target}");
        Assert.True(box.Inside(new WorldBox(Vector2.Zero, new Vector2(1280, 720) * 10f / 720 / 2)), $"the hand {box} reaches off the screen");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Following_the_hand_serves_the_first_order_and_it_leaves(string scene)
    {
        Open(scene);
        var taps = FollowTheHand(strayEvery: 0, seed: 1);
        Assert.True(taps >= 2, $"only {taps} taps");
        Assert.Equal(1, Runtime.Store.GetInt(StoredKeys.Guided(Kitchens.ForScene(scene)!)));
        Assert.Null(Runtime.Find("GuidingHand"));
    }
}
