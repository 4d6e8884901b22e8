/*
 * Drives a Drag9 component through simulated pointer input. The constructor loads a fresh plate
 * scene for each test, and the tests read back the plate's position, the event order and the input
 * settings.
 */
using System.Numerics;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Presentation;

public sealed class Drag9Tests : GameTest
{
    // One world unit is 72 pixels; the plate's centre is at the middle of the screen.
    private static readonly Vector2 Centre = new(640, 360);

    public Drag9Tests() => LoadScene(Scenes.With(
        """{ "name": "Plate", "pos": [0, 0, 2], "sprite": "button_up", "box": [2, 2], "components": [ { "type": "Drag9" } ] }"""));

    [Fact]
    public void A_dragged_object_keeps_its_grab_offset_and_depth_and_returns_after_the_release_is_reported()
    {
        // Holding the plate half a unit off its centre must last through the drag: finger at 2.5,
        // less 0.5, puts the plate at 2.
        var plate = Find("Plate");
        var drag = Get<Drag9>("Plate");
        var events = new List<string>();
        Vector3? seenOnUp = null;
        drag.ActionDownEvent += () => events.Add("down");
        drag.ActionMoveEvent += () => events.Add("move");
        // Captures the position inside the handler, because the plate is already home by the time
        // PointerUp returns.
        drag.ActionUpEvent += () => { events.Add("up"); seenOnUp = plate.Position; };

        Host.PointerDown(Centre + new Vector2(36, 0));   // grabbed half a unit right of its centre
        Host.PointerMove(Centre + new Vector2(180, -72)); // finger now 2.5 right, 1 up
        Assert.Equal(new Vector3(2, 1, 2), plate.Position);

        Host.PointerUp(Centre + new Vector2(180, -72));
        Assert.Equal(new Vector3(2, 1, 2), seenOnUp);
        Assert.Equal(new Vector3(0, 0, 2), plate.Position);
        Assert.Equal("down", events[0]);
        Assert.Contains("move", events);
        Assert.Equal("up", events[^1]);
    }

    /// <summary>
    /// Home is taken after the down event has run, so the release goes to -3 and not to the loaded
    /// 0.
    /// </summary>
    [Fact]
    public void A_subscriber_that_moves_the_object_on_touch_down_moves_its_home()
    {
        var plate = Find("Plate");
        Get<Drag9>("Plate").ActionDownEvent += () => plate.Position = new Vector3(-3, 0, 2);

        Host.PointerDown(Centre);
        Host.PointerUp(Centre);

        Assert.Equal(new Vector3(-3, 0, 2), plate.Position);
    }

    [Fact]
    public void Starting_a_drag_handle_switches_to_one_finger()
    {
        Runtime.Input.CursorVisible = false;
        Frame();
        Assert.False(Runtime.Input.MultiTouchEnabled);

        // The cursor was hidden above, so only the touch can have shown it.
        Host.PointerDown(Centre);
        Assert.True(Runtime.Input.CursorVisible);
    }
}
