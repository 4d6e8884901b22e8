/*
 * Checks the decorative components by running simulated time and sampling position, angle, sprite
 * or flip at chosen moments. Each test builds a small scene from JSON made by Obj, lets the
 * component start itself or calls its methods, and then compares samples with a timeline worked
 * out by hand. The sample times matter: sequences are read between two changes, and angles get one
 * frame of tolerance. The last tests send pointer input to DragSelection instead.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Presentation;

/// <summary>The small looping effects, frame sequences, the mixing bowl and the background drag.</summary>
public sealed class EffectsTests : GameTest
{
    /// <summary>
    /// Text passed as extra lands between two JSON properties, so it must end with its own comma.
    /// An empty components string gives a plain sprite that other components can act on.
    /// </summary>
    private static string Obj(string name, string components, float x = 1, float y = 2, string extra = "") =>
        $$"""{ "name": "{{name}}", "pos": [{{x}}, {{y}}, 0], "sprite": "button_up", {{extra}} "components": [ {{components}} ] }""";

    /// <summary>
    /// Three cycles are run so that an arrow which stops after one trip, or drifts a little on
    /// each, fails. With a leg of 0.2 s, every cycle samples at 0.1 s, 0.2 s and 0.4 s.
    /// </summary>
    [Theory]
    [InlineData("RightArrow", -0.1f, 0f, 0.2f)]
    [InlineData("LeftArrowEffect", 0.1f, 0f, 0.2f)]
    [InlineData("DownArrowEffect", 0f, -1f, 0.5f)]
    [InlineData("DownArrowEffect1", 0f, -0.1f, 0.2f)]
    public void Arrows_glide_to_their_offset_and_back_endlessly(string type, float dx, float dy, float leg)
    {
        LoadScene(Scenes.With(Obj("Arrow", $$"""{ "type": "{{type}}" }""")));
        var arrow = Find("Arrow");
        var start = new Vector3(1, 2, 0);
        var end = start + new Vector3(dx, dy, 0);
        for (var cycle = 0; cycle < 3; cycle++)
        {
            Run(leg / 2);
            // Ease out sine: more than half the way after half the leg.
            var done = Vector3.Distance(start, arrow.Position) / Vector3.Distance(start, end);
            // Ease out sine both ways: about 0.7 of the way out at half a leg, and still 0.7 out half way back.
            Assert.InRange(done, 0.6f, 0.8f);
            Run(leg / 2);
            AssertNear(end, arrow.Position);
            Run(leg);
            AssertNear(start, arrow.Position);
        }
    }

    /// <summary>
    /// The start point is read on enabling, not on loading. The arrow is moved to (3, 0) while off,
    /// so it must dip to (3, -0.1); a start remembered from loading would send it to (1, 1.9).
    /// </summary>
    [Fact]
    public void An_arrow_that_starts_switched_off_bobs_from_where_it_stands_when_first_switched_on()
    {
        LoadScene(Scenes.With(Obj("Arrow", """{ "type": "DownArrowEffect1", "Enabled": false }""")));
        var arrow = Find("Arrow");
        Run(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), arrow.Position);
        arrow.Position = new Vector3(3, 0, 0);
        Get<DownArrowEffect1>("Arrow").Enabled = true;
        Run(0.2f);
        AssertNear(new Vector3(3, -0.1f, 0), arrow.Position);
        Run(0.2f);
        AssertNear(new Vector3(3, 0, 0), arrow.Position);
    }

    /// <summary>(component, degrees a second, start angle, then (seconds, angle) pairs along its swing).</summary>
    public static TheoryData<string, float, float, float[]> Swings => new()
    {
        // Rocks +5 to −5 at 45 degrees a second: 10/45 s a leg, turning back at 0.22 s and 0.44 s.
        { """{ "type": "ButtonEffect" }""", 45, 5, new[] { 0.1f, 0.5f, 0.1f, -4, 0.1f, -1.5f, 0.1f, 3, 0.1f, 2.5f } },
        // Spins clockwise at 200 degrees a second and keeps going the same way.
        { """{ "type": "Rotation" }""", 200, 5, new[] { 1f, -195, 1, -395, 10, -2395 } },
        // Swings −30 to +30, one way every half second, linearly.
        { """{ "type": "Rotstion", "rotationvalue": 30, "time": 0.5 }""", 120, -30, new[] { 0.25f, 0, 0.25f, 30, 0.5f, -30, 0.5f, 30, 0.125f, 15 } },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void Decorations_rock_spin_and_swing_about_the_screen_axis(string component, float speed, float start, float[] path)
    {
        LoadScene(Scenes.With(Obj("Deco", component)));
        var deco = Find("Deco");
        Frame();
        // One frame has already turned the object, so the tolerance is one frame's turn plus a
        // tenth: 0.85 degrees at 45 degrees a second, about 3.4 at 200.
        AssertAngle(start, deco.EulerAngles.Z, tolerance: speed / 60 + 0.1f);
        var elapsed = 1 / 60f;
        for (var i = 0; i < path.Length; i += 2)
        {
            // Path times count from the start of the motion, so the first step is shortened by the
            // frame already run above. Later steps are relative to the previous sample and need no
            // correction.
            Run(path[i] - (i == 0 ? elapsed : 0));
            // The host steps whole frames, so a sample may be up to one frame's turn off.
            AssertAngle(path[i + 1], deco.EulerAngles.Z, tolerance: speed / 60 + 0.1f);
        }
    }

    /// <summary>
    /// A JSON fragment without a trailing comma; whoever adds properties after it must supply one.
    /// </summary>
    private const string Frames3 = """ "animArray": ["1", "2", "3"], "time": 0.5 """;

    /// <summary>
    /// Changes fall at 0.5, 1.0 and 1.5 s and samples at 0.25, 0.75, 1.25 s and so on. The first
    /// sample therefore still shows the loaded sprite, and the last frame stays on screen once the
    /// routine has ended.
    /// </summary>
    [Fact]
    public void A_frame_sequence_shows_each_frame_after_its_time_and_stops_after_the_last()
    {
        LoadScene(Scenes.With(Obj("Card", $$"""{ "type": "BlinkAnimation", {{Frames3}} }""")));
        var seen = new List<string>();
        Run(0.25f);   // samples fall between the frame changes
        for (var k = 0; k < 8; k++)
        {
            seen.Add(SpriteOf("Card"));
            Run(0.5f);
        }
        Assert.Equal(new[] { "button_up", "1", "2", "3", "3", "3", "3", "3" }, seen);
        Assert.Equal(0, Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_looping_sequence_starts_over_after_its_time_and_a_single_frame_is_shown_again_each_time()
    {
        LoadScene(Scenes.With(
            Obj("Loop", $$"""{ "type": "BlinkAnimation", {{Frames3}}, "loop": true }"""),
            Obj("One", """{ "type": "BlinkAnimation", "animArray": ["star"], "time": 0.5, "loop": true }""")));
        var seen = new List<string>();
        Run(0.25f);   // samples fall between the frame changes
        for (var k = 0; k < 7; k++)
        {
            // Overwrites the single frame before each step. Without this, a star left from the
            // previous round would pass even if the loop never set it again.
            Find("One").GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Find("button_up");
            Run(0.5f);
            seen.Add(SpriteOf("Loop"));
            Assert.Equal("star", SpriteOf("One"));
        }
        Assert.Equal(new[] { "1", "2", "3", "1", "2", "3", "1" }, seen);
    }

    /// <summary>
    /// The looping case matters most: with no frames there is nothing to wait on between rounds,
    /// yet the routine must still finish and leave the loaded sprite alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_without_frames_shows_nothing_and_ends_at_once(bool loop)
    {
        LoadScene(Scenes.With(Obj("Card", $$"""{ "type": "BlinkAnimation", "animArray": [], "loop": {{(loop ? "true" : "false")}} }""")));
        Frames(3);
        Assert.Equal("button_up", SpriteOf("Card"));
        Assert.Equal(0, Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Separate_starts_run_side_by_side_and_the_backward_run_plays_on_the_named_object()
    {
        LoadScene(Scenes.With(
            Obj("Card", $$"""{ "type": "BlinkAnimation", {{Frames3}} }"""),
            Obj("Other", "")));
        var blink = Get<BlinkAnimation>("Card");
        // The run that began with the scene has shown frame 1 at 0.5 s and is still going when the
        // next two start.
        Run(0.75f);
        blink.statCardAnimation();   // a second run, three quarters of a second behind the first
        blink.repeatAnimation("Other");
        var card = new List<string>();
        var other = new List<string>();
        // Samples fall at 1.125, 1.375, 1.625, 1.875 and 2.375 s. The first run changes the card
        // at 1.0 and 1.5 s, the second at 1.25, 1.75 and 2.25 s, so the card shows whichever wrote
        // last.
        foreach (var step in new[] { 0.375f, 0.25f, 0.25f, 0.25f, 0.5f })
        {
            Run(step);
            card.Add(SpriteOf("Card"));
            other.Add(SpriteOf("Other"));
        }
        // The second run puts frame 1 back over the first run's frame 2, and so on.
        Assert.Equal(new[] { "2", "1", "3", "2", "3" }, card);
        // The backward run began at 0.75 s and also waits before its first frame: 3 at 1.25 s, 2
        // at 1.75 s, 1 at 2.25 s.
        Assert.Equal(new[] { "button_up", "3", "3", "2", "1" }, other);
        Assert.Equal(0, Runtime.Scheduler.RunningRoutines);
    }

    /// <summary>
    /// The mixer and the picture it changes are separate objects, joined by the name in
    /// NameOfSprite.
    /// </summary>
    private void LoadBowl() => LoadScene(Scenes.With(
        Obj("Mixer", """{ "type": "BowlMixingAnimation", "animArray": ["1", "2", "3"], "waitInSeconds": 1, "NameOfSprite": "Bowl" }"""),
        Obj("Bowl", "")));

    [Fact]
    public void Stirring_shows_one_stage_a_step_with_a_flip_fades_the_bowl_in_and_resumes_after_a_stop()
    {
        LoadBowl();
        var mixer = Get<BowlMixingAnimation>("Mixer");
        var bowl = Find("Bowl").GetComponent<SpriteRenderer>()!;
        bowl.Color = bowl.Color with { A = 0 };
        Frame();
        // After the first frame the mixer is idle: no stage shown, Flag true, and the limit equal
        // to the number of frames.
        Assert.Equal((0, true, 3), (mixer.counterOfLimit, mixer.Flag, mixer.limit));

        mixer.StartAnimation();
        mixer.StartAnimation();   // twice: still one repeating step
        Assert.False(mixer.Flag);
        // A second repeating step would bring the counter to 2 by the end of this first second,
        // where 1 is expected.
        Run(0.5f);
        Assert.Equal(1f, bowl.Color.A, 3);
        Run(0.5f);
        Assert.Equal(("1", 1), (SpriteOf("Bowl"), mixer.counterOfLimit));
        Assert.False(bowl.FlipX);
        // Each stage step also shakes the bowl: the step at 1.0 s mirrors it by 1.5 s and has it
        // back by 2.0 s, when the next stage appears.
        Run(0.5f);
        Assert.True(bowl.FlipX);
        Run(0.5f);
        Assert.False(bowl.FlipX);
        Assert.Equal(("2", 2), (SpriteOf("Bowl"), mixer.counterOfLimit));

        mixer.StopAnimation();
        Assert.True(mixer.Flag);
        // Three seconds would hold three more steps if the stop had not cancelled them. The
        // counter keeps its 2, so the restart goes on to stage 3.
        Run(3f);
        Assert.Equal(2, mixer.counterOfLimit);

        mixer.StartAnimation();
        Run(1f);
        Assert.Equal(("3", 3), (SpriteOf("Bowl"), mixer.counterOfLimit));
        Run(3f);
        Assert.Equal(("3", 3), (SpriteOf("Bowl"), mixer.counterOfLimit));
        // Reaching the limit freezes the picture and the counter but leaves the repeating step
        // scheduled.
        Assert.True(mixer.IsInvoking(BowlMixingAnimation.StageStep));
    }

    /// <summary>
    /// Each shake sets the mirroring outright instead of toggling it. Toggling would turn the bowl
    /// back at 0.75 s, when the second shake mirrors a bowl that is already mirrored.
    /// </summary>
    [Fact]
    public void A_shake_flips_the_bowl_and_back_and_two_shakes_overlap()
    {
        LoadBowl();
        var mixer = Get<BowlMixingAnimation>("Mixer");
        var bowl = Find("Bowl").GetComponent<SpriteRenderer>()!;
        Frame();
        mixer.ShakeLayer();
        Run(0.25f);
        mixer.ShakeLayer();
        var seen = new List<bool>();
        for (var k = 0; k < 6; k++)
        {
            Run(0.25f);
            seen.Add(bowl.FlipX);
        }
        // First flip: mirrored at 0.5, back at 1.0; second: mirrored at 0.75, back at 1.25.
        Assert.Equal(new[] { true, true, false, false, false, false }, seen);
    }

    // One world unit is 72 pixels; the middle of the screen is world (0, 0).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// A drag of 400 pixels is 5.56 units and stops at 2.49, while 72 pixels is 1 unit and passes
    /// unchanged. The 150 pixels of upward movement must leave the height alone.
    /// </summary>
    [Theory]
    [InlineData(-400, -2.49f)]
    [InlineData(400, 2.49f)]
    [InlineData(72, 1f)]
    public void The_background_strip_slides_only_sideways_within_its_bounds_and_stays_where_dropped(float dragPixels, float x)
    {
        LoadScene(Scenes.With(Obj("bg", """{ "type": "DragSelection" }""", x: 0, y: 1.06f, extra: """ "box": [4, 4], """)));
        var bg = Find("bg");
        Frame();
        Assert.False(Runtime.Input.MultiTouchEnabled);
        // Screen y grows downwards, so a strip 1.06 units up has its centre 76 pixels above the
        // middle of the screen.
        var grab = Centre + new Vector2(0, -72 * 1.06f);
        Host.PointerDown(grab);
        Host.PointerMove(grab + new Vector2(dragPixels, -150));
        Assert.Equal(x, bg.LocalPosition.X, 3);
        Assert.Equal(1.06f, bg.LocalPosition.Y, 3);
        Host.PointerUp(grab + new Vector2(dragPixels, -150));
        Assert.Equal(x, bg.LocalPosition.X, 3);
    }

    /// <summary>
    /// Uses the same component and box size as the bg strip, but here 400 pixels give the full 5.56
    /// units, and 144 pixels down give -2. The 36 pixels of grab offset cancel out.
    /// </summary>
    [Fact]
    public void Another_dragged_object_follows_the_finger_unclamped_with_its_grab_offset()
    {
        LoadScene(Scenes.With(Obj("Strip", """{ "type": "DragSelection" }""", x: 0, y: 0, extra: """ "box": [4, 4], """)));
        var strip = Find("Strip");
        var drag = Get<DragSelection>("Strip");
        var events = new List<string>();
        drag.ActionDownEvent += () => events.Add("down");
        drag.ActionMoveEvent += () => events.Add("move");
        drag.ActionUpEvent += () => events.Add("up");
        Host.PointerDown(Centre + new Vector2(36, 0));
        Host.PointerMove(Centre + new Vector2(36 + 400, 144));
        AssertNear(new Vector3(400 / 72f, -2, 0), strip.Position);
        Host.PointerUp(Centre + new Vector2(36 + 400, 144));
        AssertNear(new Vector3(400 / 72f, -2, 0), strip.Position);
        Assert.Equal("down", events[0]);
        Assert.Contains("move", events);
        Assert.Equal("up", events[^1]);
    }

    private string SpriteOf(string name) => Find(name).GetComponent<SpriteRenderer>()!.Sprite!.Name;

    /// <summary>
    /// Compares through the wrapped difference, so whole turns drop out and an expected -395
    /// matches -35.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(Tween.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected} degrees, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 3e-3f, $"expected {expected}, got {actual}");
}
