/*
 * Checks what the game remembers of a tap and of the level in play: GetName and GetGameObject keep
 * the last selection in static members, and GameManager3.Instance keeps the play state across
 * scene loads. The scenes are small JSON texts in which a button carries both selection components
 * and a SpriteButton that calls Down on the Recorder. The recorder keeps the selection it saw at
 * each call, so order can be checked as well as outcome.
 */
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Shell;

public sealed class PlayStateTests : GameTest
{
    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single braces stay plain
    /// JSON.
    /// </summary>
    private static string Button(string name, float x) => $$"""
        { "name": "{{name}}", "pos": [{{x}}, 0, 0], "sprite": "button_up", "box": [1, 1],
          "components": [ { "type": "GetName" }, { "type": "GetGameObject" },
                          { "type": "SpriteButton", "targetScale": 1, "targetObject": "Recorder", "ActionDown": "Down" } ] }
        """;

    private static readonly string Scene = Scenes.With(
        Button("FishBtn", -3),
        Button("PizzaBtn", 3),
        """{ "name": "Plain", "pos": [0, 3, 0], "box": [1, 1] }""",
        """{ "name": "Recorder", "components": [ { "type": "CallRecorder" } ] }""");

    [Fact]
    public void The_tap_selection_is_recorded_before_the_handlers_of_the_same_touch()
    {
        LoadScene(Scene);
        var recorder = Get<CallRecorder>("Recorder");

        Tap("FishBtn");
        Tap("PizzaBtn");

        Assert.Equal(new[] { "Down", "Down" }, recorder.Calls);
        // Were the selection recorded after the handlers, the second entry would still be FishBtn.
        Assert.Equal(new[] { "FishBtn", "PizzaBtn" }, recorder.SeenNames);
        Assert.Equal(new[] { Find("FishBtn"), Find("PizzaBtn") }, recorder.SeenObjects);
    }

    [Fact]
    public void The_selection_keeps_the_last_tapped_object_until_another_carrier_is_touched()
    {
        LoadScene(Scene);
        Tap("FishBtn");
        var fish = Find("FishBtn");

        // A touch area without the selection components changes nothing.
        Tap("Plain");
        Assert.Equal("FishBtn", GetName.ObjName);
        Assert.Same(fish, GetGameObject.ClickedGameObject);

        // Neither does a scene change: the name outlives the object it names.
        LoadScene(Scenes.With(), "Other");
        Assert.Equal("FishBtn", GetName.ObjName);
        Assert.Same(fish, GetGameObject.ClickedGameObject);
    }

    [Fact]
    public void The_play_state_is_one_object_that_survives_scene_loads()
    {
        var play = GameManager3.Instance;
        play.SceneName = "FishKitchen";
        play.name = "12";
        play.TargetMoney = 230;
        LoadScene(Scene);
        LoadScene(Scenes.With(), "Other");

        // Checks identity as well as values, so a new object carrying the same values would fail.
        Assert.Same(play, GameManager3.Instance);
        Assert.Equal(("FishKitchen", "12", 230), (GameManager3.Instance.SceneName, GameManager3.Instance.name, GameManager3.Instance.TargetMoney));
    }
}
