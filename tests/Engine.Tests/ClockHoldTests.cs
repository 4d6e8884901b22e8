using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

/// <summary>The game clock's holds: each owner holds and lets go of its own, and a destroyed owner's hold goes with it.</summary>
public sealed class ClockHoldTests
{
    private const string TwoScenes = """{ "objects": [ { "name": "Pause" } ] }""";

    [Fact]
    public void Game_time_runs_only_while_no_owner_holds_it_and_each_lets_go_of_its_own()
    {
        using var rt = TestWorld.NewRuntime();
        var pause = new object();
        var ad = new object();
        rt.Clock.Hold(pause);
        rt.Clock.Hold(pause); // twice is one hold
        rt.Clock.Hold(ad);
        rt.Clock.Release(ad); // the ad ends: the pause still holds the game
        rt.Steps(60);
        Assert.Equal(0, rt.Clock.GameTime);
        Assert.True(rt.Clock.IsHeldBy(pause));
        Assert.False(rt.Clock.IsHeldBy(ad));

        rt.Clock.Release(pause);
        rt.Clock.Speed = 0.5f;
        rt.Steps(60);
        Assert.Equal(0.5, rt.Clock.GameTime, 3);
        Assert.Equal(2.0, rt.Clock.RealTime, 3); // real time ran all along
    }

    [Fact]
    public void A_hold_goes_with_its_destroyed_owner_and_a_kept_one_survives_the_scene()
    {
        using var rt = TestWorld.WithScenes(new Dictionary<string, string> { ["A"] = TwoScenes, ["B"] = TwoScenes });
        Assert.True(rt.LoadSceneNow("A"));
        var kept = rt.CreateObject("Overlay");
        rt.DontDestroyOnLoad(kept);
        var question = rt.CreateObject("Question").AddComponent<Timer>();
        var pause = rt.Find("Pause")!;
        rt.Clock.Hold(pause);
        rt.Clock.Hold(question);
        rt.Clock.Hold(kept);

        rt.Destroy(question.GameObject);
        rt.Steps(1);
        Assert.False(rt.Clock.IsHeldBy(question));
        Assert.True(rt.Clock.IsHeldBy(pause));

        rt.LoadScene("B"); // the scene with its pause is left
        rt.Steps(1);
        Assert.False(rt.Clock.IsHeldBy(pause));
        Assert.Equal(0f, rt.Clock.TimeScale); // the kept overlay still holds the game in the new scene
        rt.Clock.Release(kept);
        Assert.Equal(1f, rt.Clock.TimeScale);
    }
}
