/*
 * Drives a headless game with simulated touches and checks who receives them. The constructor
 * loads one small scene; the tests then tap or move a pointer through the host and read the
 * journal that the probes write, or the number of presses on the till. World objects are reached
 * through their touch areas, nearest the camera first, while a button on the canvas takes a press
 * before they do. The last tests check the phases of raw touches and the mapping between screen
 * and world points.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using static LittleDiner.Engine.Tests.TestWorld;

namespace LittleDiner.Engine.Tests;

public sealed class InputTests : IDisposable
{
    // A world object "Back" with "Front" covering its centre from nearer the camera, a counter
    // object under a UI button, and the button on the screen canvas that presses "Till".
    private const string Counter =
        """
        { "objects": [
            { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera" } ] },
            { "name": "Back", "box": [2, 2], "components": [ { "type": "Probe" } ] },
            { "name": "Front", "pos": [0, 0, -1], "box": [1, 1], "components": [ { "type": "Probe" } ] },
            { "name": "UnderButton", "pos": [5.5555556, 2.7777778, 0], "box": [3, 3], "components": [ { "type": "Probe" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "PlayButton", "pos": [400, 200], "components": [
                    { "type": "UIButton", "Size": [160, 80], "Target": "Till", "OnClick": "Press" } ] } ] },
            { "name": "Till", "components": [ { "type": "Counter" } ] }
        ] }
        """;

    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;
    private readonly Journal _journal = new();

    public InputTests()
    {
        _host = Host(_dir, new Dictionary<string, string> { ["Counter"] = Counter });
        Assert.True(_host.Load("Counter"), string.Join("\n", _host.Log.Lines));
        // The journal is handed out only after the load, then one frame runs the first updates and
        // the clear drops what they wrote, so a test starts with an empty journal.
        foreach (var root in _host.Runtime.Roots) GiveJournal(root, _journal);
        _host.Frame();
        _journal.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private Runtime Rt => _host.Runtime;
    /// <summary>
    /// Built anew from the journal on each read. Keeping only the three touch suffixes matters
    /// because a probe also writes its updates to the same journal, and those would break the exact
    /// comparisons.
    /// </summary>
    private List<string> Touches => _journal.Entries.Where(e => e.EndsWith(".Down", StringComparison.Ordinal)
        || e.EndsWith(".Drag", StringComparison.Ordinal) || e.EndsWith(".Up", StringComparison.Ordinal)).ToList();
    private int Presses => Rt.Find("Till")!.GetComponent<Counter>()!.Calls;

    [Fact]
    public void TapByNameReachesTheObjectsPressDragAndRelease()
    {
        _host.Find("Front").SetActive(false);
        // Held for three frames the press gives one Down, two Drags and one Up; the default tap in
        // the next test gives no Drag at all.
        _host.Tap("Back", holdFrames: 3);
        Assert.Equal(["Back.Down", "Back.Drag", "Back.Drag", "Back.Up"], Touches);
    }

    [Fact]
    public void CoveringObjectNearerTheCameraWins()
    {
        _host.Tap("Back");
        Assert.Equal(["Front.Down", "Front.Up"], Touches);
    }

    [Theory]
    [InlineData("scaled to zero")]
    [InlineData("inactive")]
    [InlineData("touch area off")]
    public void CoverThatCannotBeTouchedLetsThePressThrough(string how)
    {
        var front = _host.Find("Front");
        switch (how)
        {
            case "scaled to zero": front.LocalScale = new Vector3(0, 1, 1); break;
            case "inactive": front.SetActive(false); break;
            default: front.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // (640, 360) is the centre of the 1280 by 720 screen and so world (0, 0), which lies
        // inside both boxes; only the state of Front decides who gets the press.
        _host.TapAt(new Vector2(640, 360));
        Assert.Equal(["Back.Down", "Back.Up"], Touches);
    }

    [Fact]
    public void AreasFollowTheirParentsWhenTheyMoveTurnOrChangeParent()
    {
        // World matrices are kept between frames: every move must reach the children's touch areas.
        var front = Rt.Find("Front")!;
        var holder = Rt.CreateObject("Holder");
        front.SetParent(holder);
        var at = _host.ScreenPointOf(front);
        holder.LocalPosition = new Vector3(4f, -2f, 0);
        Near(new Vector3(4f, -2f, -1f), front.Position);
        var moved = _host.ScreenPointOf(front);
        Assert.NotEqual(at, moved);
        _host.TapAt(moved);
        Assert.Equal(new[] { "Front.Down", "Front.Up" }, Touches);

        _journal.Clear();
        holder.LocalEulerAngles = new Vector3(0, 0, 90f);
        Near(new Vector3(4f, -2f, -1f), front.Position); // on the pivot: turning keeps it in place
        front.LocalPosition = new Vector3(1f, 0, -1f);
        Near(new Vector3(4f, -1f, -1f), front.Position); // one unit along the turned x axis is up
        holder.LocalScale = new Vector3(2f, 2f, 1f);
        // Scale works on the local offset before the turn: 1 becomes 2, turned it points up, and
        // -2 + 2 gives y = 0.
        Near(new Vector3(4f, 0f, -1f), front.Position);

        // Leaving the parent keeps the local numbers, not the world place: Front jumps from (4, 0,
        // -1) to (1, 0, -1).
        front.SetParent(null);
        Near(new Vector3(1f, 0, -1f), front.Position);
        // At x = 1 the point is also on the edge of Back's two-unit box, but Front lies nearer the
        // camera.
        _host.TapAt(_host.ScreenPointOf(front));
        Assert.Equal(new[] { "Front.Down", "Front.Up" }, Touches);

        // Setting a world position under a moved, scaled parent lands where asked.
        front.SetParent(holder);
        front.Position = new Vector3(0, 0, -1f);
        Near(new Vector3(0, 0, -1f), front.Position);
    }

    [Fact]
    public void TapOutsideEveryAreaTouchesNothing()
    {
        _host.TapAt(new Vector2(20, 700));
        Assert.Empty(Touches);
    }

    [Fact]
    public void UiButtonOverAWorldObjectTakesThePressAndClicksOnRelease()
    {
        var button = _host.Find("PlayButton");
        var at = _host.ScreenPointOf(button);
        // The button's (400, 200) counts from the screen's centre with y up, while screen points
        // count from the top left with y down: 640 + 400 = 1040 and 360 - 200 = 160. UnderButton's
        // world position gives the same point at 72 pixels per unit.
        Near(new Vector3(1040, 160, 0), new Vector3(at, 0));

        _host.PointerDown(at);
        Assert.True(Rt.Input.PressTakenByUi);
        Assert.Equal(0, Presses);
        _host.PointerUp(at);

        Assert.Equal(1, Presses);
        Assert.Same(button, Rt.Ui.SelectedObject);
        Assert.Empty(Touches); // the world object under the button never saw it
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void UiButtonReleasedOutsideDoesNotClick()
    {
        var button = _host.Find("PlayButton");
        _host.PointerDown(_host.ScreenPointOf(button));
        _host.PointerMove(new Vector2(300, 600));
        _host.PointerUp(new Vector2(300, 600));
        Assert.Equal(0, Presses);
        Assert.Null(Rt.Ui.SelectedObject);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void UiButtonThatIsNotInteractableDoesNotClick()
    {
        var button = _host.Find("PlayButton");
        button.GetComponent<UIButton>()!.Interactable = false;
        _host.Tap(button);
        Assert.Equal(0, Presses);
        Assert.Null(Rt.Ui.SelectedObject);
        // The disabled button still swallows the press: UnderButton lies beneath it and must not
        // get it.
        Assert.Empty(Touches);
    }

    [Fact]
    public void MultiTouchOffKeepsOneTouch()
    {
        Rt.Input.SetTouches([(3, new Vector2(10, 10)), (4, new Vector2(50, 50))]);
        _host.Frame();
        Assert.Equal(2, Rt.Input.Touches.Count);

        Rt.Input.ClearTouches();
        _host.Frame();
        Rt.Input.MultiTouchEnabled = false;
        Rt.Input.SetTouches([(3, new Vector2(10, 10)), (4, new Vector2(50, 50))]);
        _host.Frame();
        // The first finger in the list is kept and the second dropped.
        var only = Assert.Single(Rt.Input.Touches);
        Assert.Equal(3, only.FingerId);
    }

    [Fact]
    public void TouchGoesThroughBeganStationaryMovedEnded()
    {
        var seen = new List<TouchPhase>();
        // Five frames for four phases: the second null finds the touch already gone, since Ended
        // is reported for one frame only.
        Vector2?[] frames = [new(10, 10), new(10, 10), new(30, 12), null, null];
        foreach (var pos in frames)
        {
            if (pos is { } p) Rt.Input.SetTouches([(7, p)]);
            else Rt.Input.ClearTouches();
            _host.Frame();
            seen.AddRange(Rt.Input.Touches.Where(t => t.FingerId == 7).Select(t => t.Phase));
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], seen);
    }

    /// <summary>
    /// Half the height is 5 units and half the width 5 * 1280 / 720 = 80 / 9, about 8.89. Screen y
    /// grows downwards, so sy = 0 gives +5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f / 9f, 5f)]
    [InlineData(1280f, 0f, 80f / 9f, 5f)]
    [InlineData(0f, 720f, -80f / 9f, -5f)]
    [InlineData(1280f, 720f, 80f / 9f, -5f)]
    [InlineData(640f, 360f, 0f, 0f)]
    public void ScreenCornersMapToTheEdgesOfTheTenUnitHighView(float sx, float sy, float wx, float wy)
    {
        // The point lies at the camera's depth plus the asked depth.
        Near(new Vector3(wx, wy, -10f), Rt.ScreenToWorld(new Vector2(sx, sy)));

        var cam = Rt.MainCamera!;
        // Moving the camera shifts each expected point by (3, -2), and a depth of 10 from z = -10
        // lands on z = 0.
        cam.GameObject.Position = new Vector3(3f, -2f, -10f);
        var world = Rt.ScreenToWorld(new Vector2(sx, sy), depth: 10f);
        Near(new Vector3(wx + 3f, wy - 2f, 0), world);
        var back = cam.WorldToScreenPoint(world);
        Near(new Vector3(sx, sy, 0), new Vector3(back, 0), 1e-2f);
    }

    [Fact]
    public void WithoutACameraTheViewIsCentredOnTheOrigin()
    {
        using var rt = NewRuntime();
        // With no camera the depth counts from z = 0 instead of a camera's -10.
        Near(new Vector3(-80f / 9f, 5f, 0), rt.ScreenToWorld(Vector2.Zero));
        Near(new Vector3(80f / 9f, -5f, 0), rt.ScreenToWorld(new Vector2(Camera.ScreenWidth, Camera.ScreenHeight)));
    }
}
