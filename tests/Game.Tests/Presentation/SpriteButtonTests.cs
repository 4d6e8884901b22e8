/*
 * Runs a SpriteButton in small generated scenes and checks the order of its feedback: operations
 * called, events, sprites, sounds and scale. Open merges a test's fields into DefaultFields, loads
 * the scene, subscribes to the button's events and runs one frame so that the button starts. From
 * then on the test drives the pointer through Host, lets time pass with Run, and reads the results
 * from the CallRecorder on the same object and from _events. The last test walks the game's own
 * scene files instead.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Presentation;

public sealed class SpriteButtonTests : GameTest
{
    // The button is 2 x 2 units at the centre of the screen (one unit is 72 pixels); the cover sits
    // nearer the camera over its right quarter.
    private static readonly Vector2 Centre = new(640, 360);
    /// <summary>
    /// Half a unit left of the centre: on the button, whose box reaches 72 pixels each way, and
    /// clear of the cover.
    /// </summary>
    private static readonly Vector2 LeftPart = Centre - new Vector2(36, 0);
    /// <summary>
    /// 0.75 unit right of the centre, still on the button; the cover begins just there (0.875 -
    /// 0.25 / 2 = 0.75).
    /// </summary>
    private static readonly Vector2 CoveredPart = Centre + new Vector2(54, 0);
    /// <summary>
    /// 540 pixels left of the centre, so well outside the button's 568 to 712 span.
    /// </summary>
    private static readonly Vector2 FarAway = new(100, 100);

    // The button's fields as the scene gives them; a test replaces or adds some.
    private static readonly (string Field, string Json)[] DefaultFields =
    {
        ("targetObject", "\"Btn\""), ("ActionDown", "\"Down\""), ("ActionUp", "\"Up\""),
        ("useSpriteNames", "true"), ("buttonPressedSprite", "\"btn_check\""),
        ("buttonDownSound", "\"s_btn\""), ("buttonUpSound", "\"s_bin\""), ("buttonPressedSound", "\"s_coin\""),
    };

    /// <summary>
    /// Values are pasted in as raw JSON, so a string needs its own quotes and a broken value
    /// reaches the loader as it stands. extraObjects follows the cover directly and has to start
    /// with a comma.
    /// </summary>
    private static string ButtonScene((string Field, string Json)[] fields, string extraObjects = "")
    {
        // A given field drops the default of the same name and goes to the end: ("ActionUp",
        // "\"HideSelf\"") replaces "Up", while ("targetScale", "1") is simply added. Only defaults
        // are compared, so a name repeated within the given fields stays repeated.
        var merged = DefaultFields.Where(d => fields.All(f => f.Field != d.Field)).Concat(fields);
        var button = string.Join(", ", merged.Select(f => $"\"{f.Field}\": {f.Json}"));
        return Scenes.With(
            $$"""
            { "name": "Btn", "sprite": "btn_play", "box": [2, 2],
              "components": [ { "type": "CallRecorder" }, { "type": "SpriteButton", {{button}} } ] }
            """,
            """{ "name": "Cover", "pos": [0.875, 0, -1], "box": [0.25, 2] }""" + extraObjects);
    }

    /// <summary>
    /// At scale 1 there is no grow animation to wait for, so the operations are called in the frame
    /// of the touch or release itself.
    /// </summary>
    private static readonly (string, string) NoScaling = ("targetScale", "1");

    /// <summary>
    /// Filled by the handlers set in OpenWith; xUnit makes a new instance for each test, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    private SpriteButton Button => Get<SpriteButton>("Btn");
    private CallRecorder Calls => Get<CallRecorder>("Btn");
    private string Shown => Get<SpriteRenderer>("Btn").Sprite!.Name;

    private void Open(params (string Field, string Json)[] fields) => OpenWith("", fields);

    /// <summary>
    /// The handlers are attached before the first frame, so nothing the button raises from its
    /// start onwards is missed.
    /// </summary>
    private void OpenWith(string extraObjects, params (string Field, string Json)[] fields)
    {
        LoadScene(ButtonScene(fields, extraObjects));
        var b = Button;
        b.ButtonDownEvent += _ => _events.Add("down");
        b.ButtonUpEvent += _ => _events.Add("up");
        b.ButtonPressedEvent += _ => _events.Add("pressed");
        b.ButtonAutoFireEvent += _ => _events.Add("auto");
        Frame(); // the button starts
    }

    /// <summary>
    /// Auto-fire comes while the button is held, so its count depends on how many frames a test
    /// runs; leaving it out makes the rest an exact sequence.
    /// </summary>
    private List<string> EventsBut(string ignored) => _events.Where(e => e != ignored).ToList();

    [Fact]
    public void Without_scaling_the_down_feedback_comes_in_the_frame_of_the_touch()
    {
        Open(NoScaling);
        // Host.PointerDown runs a frame of its own, which is why the call is expected at start + 1
        // with no Frame() in between.
        var start = Runtime.Clock.Frame;

        Host.PointerDown(Centre);
        Assert.Equal(new[] { "Down" }, Calls.Calls);
        Assert.Equal(start + 1, Calls.Frames[0]);
        Assert.Equal("button_down", Shown);
        Assert.Equal(Vector3.One, Find("Btn").LocalScale);
        Assert.Contains("s_btn", Runtime.Audio.History);

        Host.PointerUp(Centre);
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);
        Assert.Equal(new[] { "down", "up", "pressed" }, EventsBut("auto"));
        Assert.Equal("btn_check", Shown);
        Assert.Contains("s_coin", Runtime.Audio.History);
    }

    /// <summary>
    /// targetScale is left to the component here, and the checks show it to be 1.1. Each 0.06
    /// second run is long enough for one animation, and the operation is called only once that
    /// animation is over.
    /// </summary>
    [Fact]
    public void A_press_grows_the_button_then_shrinks_it_and_keeps_the_pressed_look_for_a_moment()
    {
        Open();
        Host.PointerDown(Centre);
        Assert.Empty(Calls.Calls); // the grow animation comes first
        Run(0.06f);
        Assert.Equal(new[] { "Down" }, Calls.Calls);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), Find("Btn").LocalScale);
        Assert.Contains("auto", _events);

        Host.PointerUp(Centre);
        Run(0.06f);
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);
        Assert.Equal(Vector3.One, Find("Btn").LocalScale);
        Assert.Equal("btn_check", Shown);
        // The release is complete, yet buttonDown stays true while the pressed sprite is shown;
        // both go back together after the wait.
        Assert.True(Button.buttonDown);

        Run(0.3f);
        Assert.Equal("button_up", Shown);
        Assert.False(Button.buttonDown);
    }

    /// <summary>
    /// Leaving the button raises the up event and plays the up sound, but neither the pressed event
    /// nor ActionUp follows. The later release far away must add nothing, and the scale must be
    /// back at 1.
    /// </summary>
    [Fact]
    public void Sliding_off_drops_the_press_without_calling_the_release_handler()
    {
        Open();
        Host.PointerDown(Centre);
        Run(0.1f);
        Host.PointerMove(FarAway);
        Run(0.1f);
        Host.PointerUp(FarAway);
        Run(0.5f);

        Assert.Equal(new[] { "Down" }, Calls.Calls);
        Assert.Equal(new[] { "down", "up" }, EventsBut("auto"));
        Assert.Contains("s_bin", Runtime.Audio.History);
        Assert.DoesNotContain("s_coin", Runtime.Audio.History);
        Assert.Equal(Vector3.One, Find("Btn").LocalScale);
        Assert.False(Button.buttonDown);
    }

    /// <summary>
    /// Traced: the touch gives down, leaving gives up, coming back gives down, and the release
    /// gives up and pressed. The events repeat on re-entry, but the operation "Down" belongs to the
    /// whole press and is called once.
    /// </summary>
    [Fact]
    public void Sliding_off_and_back_fires_down_up_down_but_calls_the_down_handler_once()
    {
        Open();
        Host.PointerDown(Centre);
        Run(0.1f);
        Host.PointerMove(FarAway);
        Run(0.1f);
        Host.PointerMove(LeftPart);
        Run(0.1f);
        Host.PointerUp(LeftPart);
        Run(0.1f);

        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);
        Assert.Equal(new[] { "down", "up", "down", "up", "pressed" }, EventsBut("auto"));
    }

    [Fact]
    public void A_covered_part_of_the_button_does_not_take_presses()
    {
        Open(NoScaling);
        // The wait gives a late call time to show up before the recorder is checked for being
        // empty.
        Host.TapAt(CoveredPart);
        Run(0.5f);
        Assert.Empty(Calls.Calls);

        // The same button answers on its free part, so the silence above comes from the cover and
        // not from a button that does not work.
        Host.TapAt(LeftPart);
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);
    }

    /// <summary>
    /// The 400 x 400 panel lies over the button's centre, and the UI gets the tap first. Once the
    /// panel is inactive the very same tap reaches the button.
    /// </summary>
    [Fact]
    public void A_press_on_a_ui_panel_over_the_button_belongs_to_the_panel()
    {
        OpenWith("""
            , { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                "children": [ { "name": "Panel", "components": [ { "type": "UIImage", "Size": [400, 400] } ] } ] }
            """, NoScaling);
        Host.TapAt(Centre);
        Run(0.5f);
        Assert.Empty(Calls.Calls);

        Find("Panel").SetActive(false);
        Host.TapAt(Centre);
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);
    }

    [Fact]
    public void A_release_handler_that_hides_the_button_skips_the_pressed_wait()
    {
        Open(NoScaling, ("ActionUp", "\"HideSelf\""));
        // Taken before the tap, because afterwards the hidden object is no longer found by name
        // and Button, Calls and Shown would have nothing to look at.
        var button = Button;
        var calls = Calls;
        var sprite = Get<SpriteRenderer>("Btn");

        Host.TapAt(Centre);

        Assert.Equal(new[] { "Down", "HideSelf" }, calls.Calls);
        Assert.Null(Runtime.Find("Btn"));
        // No time has been run since the tap: the normal look and the cleared flag are there at
        // once, not after the usual pressed wait.
        Assert.Equal("button_up", sprite.Sprite!.Name);
        Assert.False(button.buttonDown);
    }

    /// <summary>
    /// The number is appended to the release call only: 4 is recorded as "Up 4", 0 as a plain "Up",
    /// and "Down" carries no number in either case.
    /// </summary>
    [Theory]
    [InlineData(4, "Up 4")]
    [InlineData(0, "Up")]
    public void The_item_number_goes_with_the_release_operation_when_it_is_not_zero(int itemNumber, string expected)
    {
        Open(NoScaling, ("itemNumber", itemNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Host.TapAt(Centre);
        Assert.Equal(new[] { "Down", expected }, Calls.Calls);
    }

    [Fact]
    public void A_disabled_button_ignores_presses_and_is_pressable_at_once_when_enabled_again()
    {
        Open(NoScaling);
        Host.PointerDown(Centre);
        // Disabled in the middle of a press, so the press has to be forgotten and not resumed when
        // the button is enabled again.
        Button.Enabled = false;
        Host.PointerUp(Centre);
        Host.TapAt(Centre);
        Assert.Equal(new[] { "Down" }, Calls.Calls); // the dropped press never completes, the disabled one never starts

        Button.Enabled = true;
        Host.TapAt(Centre);
        Assert.Equal(new[] { "Down", "Down", "Up" }, Calls.Calls);
    }

    /// <summary>
    /// The hold stops game time, so the grow animation, the shrink and the pressed wait have to run
    /// on time that goes on during a pause; otherwise "Down" would never be called.
    /// </summary>
    [Fact]
    public void Buttons_of_a_paused_game_still_animate_and_complete()
    {
        Open();
        Runtime.Clock.Hold(Button);
        Host.PointerDown(Centre);
        Run(0.1f);
        Host.PointerUp(Centre);
        Run(0.1f);
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);

        Run(0.3f);
        Assert.False(Button.buttonDown);
        Assert.Equal("button_up", Shown);
    }

    [Fact]
    public void A_finger_presses_like_the_mouse_while_multi_touch_is_on()
    {
        Open(NoScaling);
        // The touch has an id (7) and a position; the frame after it lets the button see it, and
        // clearing the touches counts as the release.
        Runtime.Input.SetTouches(new[] { (7, Centre) });
        Frame();
        Assert.Equal(new[] { "Down" }, Calls.Calls);
        Runtime.Input.ClearTouches();
        Frame();
        Assert.Equal(new[] { "Down", "Up" }, Calls.Calls);

        // Lets the pressed look of the first touch end, so that the second one is ignored because
        // of the switch and not because the button is still busy.
        Run(0.5f);
        Runtime.Input.MultiTouchEnabled = false;
        Runtime.Input.SetTouches(new[] { (8, Centre) });
        Frames(2);
        Assert.Equal(2, Calls.Calls.Count);
    }

    /// <summary>
    /// The object has no box and the button no useSpriteNames or ActionDown. The collider found
    /// must therefore come from the component, the down sprite id stays -1, and a press calls
    /// nothing until the release.
    /// </summary>
    [Fact]
    public void Without_sprite_names_the_look_is_left_alone_and_a_touch_area_is_added_when_missing()
    {
        LoadScene(Scenes.With("""
            { "name": "Btn", "sprite": "btn_play",
              "components": [ { "type": "CallRecorder" },
                              { "type": "SpriteButton", "targetObject": "Btn", "ActionUp": "Up", "targetScale": 1 } ] }
            """));
        Frame();
        Assert.Equal(-1, Button.buttonDownSpriteId);
        Assert.NotNull(Find("Btn").GetComponent<LittleDiner.Engine.Input.BoxCollider>());

        Host.PointerDown(Centre);
        Assert.Equal("btn_play", Shown);
        Host.PointerUp(Centre);
        Assert.Equal(new[] { "Up" }, Calls.Calls);
    }

    /// <summary>
    /// In the third case the value closes its own field and adds ActionUp twice more, next to the
    /// default one, so the duplicate gets into the scene text through a single field.
    /// </summary>
    [Theory]
    [InlineData("ActionUp", "\"Upp\"", "no component of \"Btn\" has an operation \"Upp\"")]
    [InlineData("targetObject", "\"\"", "names the operation \"Down\" but targetObject is not set")]
    [InlineData("targetObject", "\"Btn\", \"ActionUp\": \"Up\", \"ActionUp\": \"Up\"", "not valid JSON")] // a field given twice
    public void A_broken_binding_fails_the_scene_load_with_a_message(string field, string json, string message)
    {
        AddScene("Bad", ButtonScene(new[] { (field, json) }));
        Assert.False(Host.Load("Bad"));
        Assert.True(Log.Contains(message), string.Join("\n", Log.Lines));
        // The log also has to name the scene file, so that the broken binding can be found.
        Assert.True(Log.Contains("Bad.json"));
    }

    /// <summary>Every scene whose buttons can refuse a tap holds the soft sound that answers it (a missing one is only a log line).</summary>
    [Fact]
    public void Every_scene_with_buttons_that_can_refuse_a_tap_has_the_soft_sound_to_answer_with()
    {
        // Gathers names instead of stopping at the first, so one failing run lists all the scenes
        // to mend.
        var missing = new List<string>();
        foreach (var scene in Directory.GetFiles(Path.Combine(AssetsDir, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order())
        {
            // GameManager3.Instance outlives a scene, so the level is chosen afresh before each
            // load and does not depend on the scene before.
            GameManager3.Instance.SceneName = "Burger";
            GameManager3.Instance.name = "1";
            Load(scene!);
            Frame();
            var refusing = Runtime.FindObjectOfType<SpriteButton>() != null || Runtime.FindObjectOfType<LevelButtonLook>() != null;
            // The sound is looked up by object name; an object of that name without an AudioSource
            // counts as missing too.
            if (refusing && Runtime.Find(TapRefusal.SoftSound)?.GetComponent<Engine.Audio.AudioSource>() == null) missing.Add(scene!);
        }
        Assert.Empty(missing);
    }
}
