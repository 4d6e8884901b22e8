/*
 * Exercises the Helper component, which other code reaches through Helper.Instance and which acts
 * on scene objects by name or reference, often after a wait. The constructor loads one shared
 * scene with sounds, a tilted and tinted box, a particle emitter and an inactive object. Delayed
 * calls are checked just before and just after they fall due, and immediate ones with no frame in
 * between. The rest covers what cancels or holds a wait, tweens, replacement of the instance and
 * web links.
 */
using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Presentation;

public sealed class HelperTests : GameTest
{
    private static readonly string Scene = Scenes.With(
        """{ "name": "Helper", "components": [ { "type": "Helper" } ] }""",
        """{ "name": "s_pour", "components": [ { "type": "AudioSource", "Clip": "s_pour" } ] }""",
        """{ "name": "s_btn", "components": [ { "type": "AudioSource", "Clip": "s_btn" } ] }""",
        """{ "name": "Box", "pos": [1, 1, 5], "rot": [30, 0, 10], "sprite": "button_up", "color": "#ff000080", "order": 3, "box": [1, 1] }""",
        """{ "name": "p_stars", "components": [ { "type": "ParticleEmitter" } ] }""",
        """{ "name": "Hidden", "active": false, "sprite": "button_up", "color": "#00ff00" }""");

    /// <summary>
    /// Looked up on each use, so after a scene change it gives the current instance.
    /// </summary>
    private Helper H => Helper.Instance!;

    public HelperTests() => LoadScene(Scene);

    /// <summary>
    /// Counts entries in the audio history, so a sound that has already finished still counts.
    /// </summary>
    private int Starts(string clip) => Runtime.Audio.History.Count(c => c == clip);

    /// <summary>
    /// Even a zero delay does not play within the call; the sound starts on the next frame. The
    /// second request finds it still playing and adds no start.
    /// </summary>
    [Fact]
    public void PlaySound_plays_on_a_later_frame_and_never_restarts_a_playing_sound()
    {
        H.PlaySound("s_pour", 0);
        Assert.Equal(0, Starts("s_pour"));

        Frame();
        Assert.Equal(1, Starts("s_pour"));
        Assert.True(Get<AudioSource>("s_pour").IsPlaying);

        H.PlaySound("s_pour", 0);
        Frames(2);
        Assert.Equal(1, Starts("s_pour"));
    }

    [Theory]
    [InlineData("s_pour", 1)] // 2 s long: the second call finds it playing
    [InlineData("s_btn", 2)]  // over long before the second call
    public void Two_delayed_PlaySound_calls_start_the_sound_at_the_first_delay(string sound, int expectedStarts)
    {
        H.PlaySound(sound, 1);
        H.PlaySound(sound, 2);

        // Checks fall at 0.95, 1.05 and 2.15 s. The two waits run side by side from the moment of
        // the calls, so the second one ends at 2 s, not at 3.
        Run(0.95f);
        Assert.Equal(0, Starts(sound));
        Run(0.1f);
        Assert.Equal(1, Starts(sound));
        Run(1.1f);
        Assert.Equal(expectedStarts, Starts(sound));
    }

    [Fact]
    public void Delayed_actions_act_only_after_their_wait()
    {
        H.SetAlphaColor("Box", 0.5f, 0.5f);
        H.SetSortingOrder("Box", 9, 0.5f);
        H.enable_disable_collider("Box", false, 0.5f);
        H.PlayParticle("p_stars", 0.5f);
        H.StopParticle("p_stars", 1f);
        var sprite = Get<SpriteRenderer>("Box");

        // Stops 0.05 s short of the shared half-second wait; the next run ends 0.05 s past it. The
        // particle stop, due at 1 s, is checked last.
        Run(0.45f);
        Assert.Equal((3, true, false), (sprite.SortingOrder, Get<BoxCollider>("Box").Enabled, Get<ParticleEmitter>("p_stars").IsPlaying));
        Assert.Equal(new Color4(1, 0, 0, 128 / 255f), sprite.Color);

        Run(0.1f);
        Assert.Equal((9, false, true), (sprite.SortingOrder, Get<BoxCollider>("Box").Enabled, Get<ParticleEmitter>("p_stars").IsPlaying));
        // The tint is replaced by white, not just made transparent.
        Assert.Equal(new Color4(1, 1, 1, 0.5f), sprite.Color);

        Run(0.5f);
        Assert.False(Get<ParticleEmitter>("p_stars").IsPlaying);
    }

    [Fact]
    public void An_inactive_object_can_be_woken_by_reference_but_not_reached_by_name()
    {
        // Taken from the scene roots because a lookup by name finds active objects only. The
        // helper has the same limit, so the named call logs and leaves the green tint, while the
        // call by reference wakes the object.
        var hidden = Runtime.Roots.Single(o => o.Name == "Hidden");
        H.SetAlphaColor("Hidden", 0, 0.5f);
        H.enable_disable_objects(hidden, true, 0.2f);

        Frame();
        Assert.True(Log.Contains("Helper: no active object 'Hidden' for SetAlphaColor"));
        Assert.Equal(new Color4(0, 1, 0, 1), hidden.GetComponent<SpriteRenderer>()!.Color);

        Run(0.25f);
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void Pending_actions_die_with_the_helpers_object()
    {
        H.PlaySound("s_pour", 0.5f);
        H.enable_disable_objects(Find("Box"), false, 0.5f);
        var helperObject = Find("Helper");
        // Switching the helper off drops its waits for good. After it is switched on again, total
        // time reaches 0.8 s, well past the 0.5 s delay, and still nothing happens.
        helperObject.SetActive(false);
        Run(0.3f);
        helperObject.SetActive(true);
        Run(0.5f);

        Assert.Equal(0, Starts("s_pour"));
        Assert.True(Find("Box").ActiveSelf);

        // The helper accepts calls again after being switched back on, so this request is really
        // pending when the object is destroyed.
        H.PlaySound("s_pour", 0.5f);
        Runtime.Destroy(Find("Helper"));
        Run(1f);
        Assert.Equal(0, Starts("s_pour"));
    }

    [Fact]
    public void Waits_stop_while_the_game_is_paused()
    {
        H.PlaySound("s_btn", 0.5f);
        // The clock is held and released with the same key object. Two seconds pass while held
        // without ending a half-second wait; after the release, 0.55 s is enough.
        Runtime.Clock.Hold(H);
        Run(2f);
        Assert.Equal(0, Starts("s_btn"));

        Runtime.Clock.Release(H);
        Run(0.55f);
        Assert.Equal(1, Starts("s_btn"));
    }

    /// <summary>
    /// No frame runs between a call and its check. IndicationOff hides by scaling to zero, so the
    /// box stays active and the later calls can still find it by name. An unknown name is logged
    /// and does not throw.
    /// </summary>
    [Fact]
    public void Immediate_operations_act_within_the_call()
    {
        H.IndicationOn("Box");
        Assert.Equal(new Vector3(1, 1, 0), Find("Box").LocalScale);
        H.IndicationOff("Box");
        Assert.Equal(Vector3.Zero, Find("Box").LocalScale);

        H.SetMeshRenderer("Box", false);
        Assert.False(Get<SpriteRenderer>("Box").Visible);
        Assert.True(Find("Box").ActiveSelf);

        H.SetParticlePosition("p_stars", "Box");
        Assert.Equal(Find("Box").Position, Find("p_stars").Position);

        H.IndicationOn("Nowhere");
        Assert.True(Log.Contains("Helper: no active object 'Nowhere' for IndicationOn"));
    }

    /// <summary>
    /// The box starts at (1, 1, 5) and the target depth is 0, so halfway it stands at (2, -0.5,
    /// 2.5).
    /// </summary>
    [Fact]
    public void MoveObject_moves_linearly_and_flattens_the_depth()
    {
        H.MoveObject("Box", 3, -2, 0.5f, 0);
        Run(0.25f);
        AssertNear(new Vector3(2, -0.5f, 2.5f), Find("Box").LocalPosition);
        Run(0.3f);
        AssertNear(new Vector3(3, -2, 0), Find("Box").LocalPosition);
    }

    /// <summary>
    /// The last two arguments are the duration and the delay. Depth scale goes to 0 along with the
    /// jump, as it is not among the arguments.
    /// </summary>
    [Fact]
    public void SetScale_with_no_duration_jumps_to_the_scale_when_its_delay_ends()
    {
        H.SetScale("Box", 1.2f, 1.2f, 0, 1);
        Run(0.95f);
        Assert.Equal(Vector3.One, Find("Box").LocalScale);
        Run(0.1f);
        AssertNear(new Vector3(1.2f, 1.2f, 0), Find("Box").LocalScale);
    }

    [Fact]
    public void A_one_axis_turn_takes_the_short_way_and_leaves_the_other_axes()
    {
        // From 10 to 350 degrees is 20 degrees backwards: halfway is 0, not 180.
        H.RotateFun("Box", true, Helper.easeType.linear, Helper.loopType.none, "z", 350, 1f, 0.5f);
        // The half-second delay has only just run out here, so the box is still at its loaded 10
        // degrees. The one-second turn then passes 0 at its middle.
        Run(0.5f);
        AssertAngle(10, Find("Box").LocalEulerAngles.Z);
        Run(0.5f);
        AssertAngle(0, Find("Box").LocalEulerAngles.Z);
        Run(0.55f);
        AssertAngle(350, Find("Box").LocalEulerAngles.Z);
        AssertAngle(30, Find("Box").LocalEulerAngles.X);
    }

    [Theory]
    [InlineData(Helper.loopType.none, 350f)]     // played once, stays at the end
    [InlineData(Helper.loopType.loop, 5f)]       // restarted: a quarter of the way again
    [InlineData(Helper.loopType.pingPong, 355f)] // on its way back, a quarter from the end
    public void Rotation_repetition_follows_the_loop_type(Helper.loopType loop, float angleAt1_25)
    {
        // The short way from 10 to 350 covers 20 degrees in a second. At 1.25 s a restarted turn
        // is 5 degrees in, at 5, and a returning one is 5 degrees back from 350, at 355.
        H.RotateFun("Box", true, Helper.easeType.linear, loop, "z", 350, 1);
        Run(1.25f);
        AssertAngle(angleAt1_25, Find("Box").LocalEulerAngles.Z);
    }

    [Fact]
    public void A_three_axis_turn_reaches_all_angles()
    {
        H.RotateFun("Box", false, Helper.easeType.easeOutBack, Helper.loopType.none, 0, 90, 180, 0.5f);
        // Ease-out-back overshoots before settling, so the angles are read only after the full
        // half second.
        Run(0.55f);
        var e = Find("Box").EulerAngles;
        AssertNear(Quaternion.Normalize(GameObject.EulerToQuaternion(new Vector3(0, 90, 180))), Find("Box").Rotation, e);
    }

    [Fact]
    public void AddScaleBtn_and_AddDrag_attach_their_components_after_the_wait()
    {
        H.AddScaleBtn("Box", 0.2f);
        H.AddDrag("Box", 0.2f);
        Run(0.15f);
        Assert.Null(Find("Box").GetComponent<ScaleBtnEffect>());
        Run(0.1f);
        Assert.NotNull(Find("Box").GetComponent<ScaleBtnEffect>());
        Assert.NotNull(Find("Box").GetComponent<Drag9>());
    }

    /// <summary>
    /// Loading a new scene hands Instance to its first helper. The second helper keeps its
    /// component but does not take over.
    /// </summary>
    [Fact]
    public void A_new_scenes_helper_replaces_the_old_one_but_a_second_in_the_same_scene_does_not()
    {
        var first = H;
        LoadScene(Scenes.With(
            """{ "name": "A", "components": [ { "type": "Helper" } ] }""",
            """{ "name": "B", "components": [ { "type": "Helper" } ] }"""), "Next");

        Assert.NotSame(first, Helper.Instance);
        Assert.Same(Find("A").GetComponent<Helper>(), Helper.Instance);
        Assert.NotNull(Find("B").GetComponent<Helper>());
    }

    [Fact]
    public void Web_links_open_their_addresses_and_refuse_anything_but_http()
    {
        // A link only asks for the grown-up gate; the page opens once PassGate has answered it, so
        // each call needs its own pass.
        H.CallBackPolicyLink();
        Assert.Empty(WebOpener.Opened); // a grown-up first
        PassGate();
        H.CallBackRateLink();
        PassGate();
        H.CallBackMoreLink();
        PassGate();
        Assert.Equal(new[] { H.PolicyLink, H.RateLink, H.MoreGameLink }, WebOpener.Opened);
        Assert.All(WebOpener.Opened, url => Assert.StartsWith("https://", url));

        H.PolicyLink = "file:///etc/passwd";
        H.CallBackPolicyLink();
        // The gate is passed here too, so the refusal comes from the address check and not from an
        // unanswered gate.
        PassGate();
        Assert.Equal(3, WebOpener.Opened.Count);
        Assert.True(Log.Contains("web page refused: 'file:///etc/passwd'"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.9999 allows about 1.6 degrees; the Euler angles are only for the message.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual, Vector3 euler)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Quaternion.Normalize(actual))) > 0.9999f, $"angles {euler}");
    }

    private static void AssertAngle(float expected, float actual)
    {
        Assert.True(MathF.Abs(Tween.DeltaAngle(actual, expected)) < 0.5f, $"expected {expected} degrees, got {actual}");
    }
}
