/*
 * Pins down when the runtime calls a component's methods and when objects and scenes come and go.
 * Several tests let probes write each call to a journal and compare it after a number of steps,
 * one step being one frame. Work that is put off to the end of the frame, such as destroying an
 * object or loading a scene, is checked both before and after the step that carries it out. Seeker
 * and Destroyer act from inside a component's own calls, where a test cannot reach.
 */
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void ComponentRunsAwakeEnableStartUpdateDisableDestroyInOrder()
    {
        using var rt = TestWorld.NewRuntime();
        var journal = new Journal();
        var obj = new GameObject("Cook");
        obj.AddComponent(new Probe { Journal = journal });

        rt.AddRoot(obj);
        Assert.Equal(["Cook.Awake", "Cook.OnEnable"], journal.Entries);

        rt.Steps(2);
        Assert.Equal(["Cook.Awake", "Cook.OnEnable", "Cook.Start", "Cook.Update", "Cook.Update"], journal.Entries);

        journal.Clear();
        // Off for a whole step and on again gives no Update for the first step and no second
        // Start, since Start runs once in a component's life.
        obj.SetActive(false);
        rt.Steps(1);
        obj.SetActive(true);
        rt.Steps(1);
        Assert.Equal(["Cook.OnDisable", "Cook.OnEnable", "Cook.Update"], journal.Entries);

        journal.Clear();
        rt.Destroy(obj);
        // Destroy has only marked the object so far. The next step still updates it and then takes
        // it down, disable before destroy.
        Assert.Empty(journal.Entries);
        rt.Steps(1);
        Assert.Equal(["Cook.Update", "Cook.OnDisable", "Cook.OnDestroy"], journal.Entries);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ComponentThatStartsDisabledStartsWhenFirstEnabled()
    {
        using var rt = TestWorld.NewRuntime();
        var journal = new Journal();
        var obj = new GameObject("Oven");
        // Awake depends on the object being active and not on the component being enabled, so only
        // OnEnable, Start and Update are held back.
        var probe = obj.AddComponent(new Probe { Journal = journal, Enabled = false });
        rt.AddRoot(obj);
        rt.Steps(3);
        Assert.Equal(["Oven.Awake"], journal.Entries);

        ((Probe)probe).Enabled = true;
        rt.Steps(1);
        Assert.Equal(["Oven.Awake", "Oven.OnEnable", "Oven.Start", "Oven.Update"], journal.Entries);
    }

    [Fact]
    public void ObjectInactiveAtLoadWakesWhenActivated()
    {
        using var rt = TestWorld.NewRuntime();
        var journal = new Journal();
        TestWorld.Load(rt, """
            { "objects": [ { "name": "Panel", "active": false, "components": [ { "type": "Probe" } ],
                             "children": [ { "name": "Label", "components": [ { "type": "Probe" } ] } ] } ] }
            """, journal);
        rt.Steps(2);
        // Label is active itself, but its parent is not, so neither object wakes.
        Assert.Empty(journal.Entries);

        rt.Roots[0].SetActive(true);
        rt.Steps(1);
        // Each object gets Awake and OnEnable together, parent before child; the Starts come after
        // that for both, and the Updates last.
        Assert.Equal(["Panel.Awake", "Panel.OnEnable", "Label.Awake", "Label.OnEnable",
                      "Panel.Start", "Label.Start", "Panel.Update", "Label.Update"], journal.Entries);
    }

    [Fact]
    public void EveryObjectOfALoadedSceneIsThereWhenTheFirstAwakeRuns()
    {
        var scenes = new Dictionary<string, string>
        {
            ["Shop"] = """{ "objects": [ { "name": "Seeker", "components": [ { "type": "Seeker" } ] }, { "name": "Till", "components": [ { "type": "Counter" } ] } ] }""",
        };
        using var rt = TestWorld.WithScenes(scenes);
        // Seeker stands before Till in the file, so its Awake can find the till only if the whole
        // scene is built before the first Awake.
        Assert.True(rt.LoadSceneNow("Shop"));
        var seeker = rt.FindObjectOfType<Seeker>()!;
        Assert.NotNull(seeker.FoundInAwake);
        Assert.Equal("Till", seeker.FoundInAwake!.Name);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        using var rt = TestWorld.NewRuntime();
        var journal = new Journal();
        TestWorld.Load(rt, """
            { "objects": [ { "name": "Bin", "components": [ { "type": "Destroyer", "Victim": "Plate" } ] },
                           { "name": "Plate", "components": [ { "type": "Probe" } ] } ] }
            """, journal);
        rt.Steps(1);
        var destroyer = rt.FindObjectOfType<Destroyer>()!;
        journal.Clear();

        destroyer.Armed = true;
        rt.Steps(1);

        Assert.True(destroyer.VictimStillFoundAfterDestroy);
        // Bin stands first in the scene and destroys Plate from its own update, yet Plate still
        // gets its Update in that frame. Bin carries no probe, so it leaves no entries.
        Assert.Equal(["Plate.Update", "Plate.OnDisable", "Plate.OnDestroy"], journal.Entries);
        Assert.Null(rt.Find("Plate"));
    }

    [Fact]
    public void LoadSceneHappensAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        var scenes = new Dictionary<string, string>
        {
            ["Menu"] = """{ "objects": [ { "name": "MenuRoot", "components": [ { "type": "Probe" } ] }, { "name": "Music" } ] }""",
            ["Kitchen"] = """{ "objects": [ { "name": "KitchenRoot", "components": [ { "type": "Probe" } ] } ] }""",
        };
        using var rt = TestWorld.WithScenes(scenes);
        Assert.True(rt.LoadSceneNow("Menu"));
        var menuRoot = rt.Find("MenuRoot")!;
        var music = rt.Find("Music")!;
        rt.DontDestroyOnLoad(music);
        rt.Steps(1);

        rt.LoadScene("Kitchen");
        // LoadScene only notes the name: the old scene stays active and searchable until the step
        // ends.
        Assert.Equal("Menu", rt.ActiveSceneName);
        Assert.Equal("Kitchen", rt.PendingScene);
        Assert.NotNull(rt.Find("MenuRoot"));
        rt.Steps(1);

        Assert.Equal("Kitchen", rt.ActiveSceneName);
        Assert.True(menuRoot.IsDestroyed);
        Assert.Null(rt.Find("MenuRoot"));
        Assert.NotNull(rt.Find("KitchenRoot"));
        // The very same object survives, not a new one of that name; MenuRoot was not marked and
        // went with its scene.
        Assert.Same(music, rt.Find("Music"));
        Assert.False(music.IsDestroyed);
    }

    [Fact]
    public void LoadSceneAsyncReportsDoneOnceTheSceneIsIn()
    {
        var scenes = new Dictionary<string, string>
        {
            ["A"] = """{ "objects": [ { "name": "a" } ] }""",
            ["B"] = """{ "objects": [ { "name": "b" } ] }""",
        };
        using var rt = TestWorld.WithScenes(scenes);
        rt.LoadSceneNow("A");
        var op = rt.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 1f);
        rt.Steps(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(rt.Find("b"));
    }

    /// <summary>
    /// Nowhere has no scene text at all, while Broken has text that names an unknown component
    /// type. Both must leave a log line with the expected name and not throw out of Steps.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("Broken", "Broken.json")]
    public void SceneThatCannotBeLoadedIsALogLineAndTheOldSceneStays(string scene, string logged)
    {
        var scenes = new Dictionary<string, string>
        {
            ["Menu"] = """{ "objects": [ { "name": "MenuRoot" } ] }""",
            ["Broken"] = """{ "objects": [ { "name": "x", "components": [ { "type": "NoSuchThing" } ] } ] }""",
        };
        var log = TestWorld.QuietLog();
        using var rt = TestWorld.WithScenes(scenes, log);
        rt.LoadSceneNow("Menu");

        rt.LoadScene(scene);
        rt.Steps(2);

        Assert.Equal("Menu", rt.ActiveSceneName);
        Assert.NotNull(rt.Find("MenuRoot"));
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
    }

    [Fact]
    public void MissingSceneFileThroughTheHostIsALogLine()
    {
        using var dir = new TempDir();
        using var host = TestWorld.Host(dir, new Dictionary<string, string> { ["Menu"] = """{ "objects": [ { "name": "m" } ] }""" });
        Assert.True(host.Load("Menu"));
        Assert.False(host.Load("Kitchen"));
        // The active name must stay exactly "Menu", so a name that climbs out of the folder is not
        // taken as a scene.
        host.Runtime.LoadScene("../Menu");
        host.Frames(1);
        Assert.Equal("Menu", host.Runtime.ActiveSceneName);
        Assert.True(host.Log.Contains("Kitchen"));
    }

    [Fact]
    public void FindSeesActiveObjectsOnly()
    {
        using var rt = TestWorld.NewRuntime();
        TestWorld.Load(rt, """
            { "objects": [
                { "name": "Shelf", "children": [ { "name": "Cup", "active": false, "components": [ { "type": "Counter" } ] } ] },
                { "name": "Hidden", "active": false, "children": [ { "name": "Inner", "components": [ { "type": "Settings" } ] } ] },
                { "name": "Shown", "components": [ { "type": "Settings", "Label": "shown" } ] } ] }
            """);
        Assert.NotNull(rt.Find("Shelf"));
        Assert.Null(rt.Find("Cup"));
        // Inner is active itself but sits under an inactive parent, which hides it just as Cup's
        // own flag hides Cup.
        Assert.Null(rt.Find("Inner"));
        Assert.Null(rt.FindObjectOfType<Counter>());
        // Hidden's Settings comes first in the file, so the label shows that it was passed over.
        Assert.Equal("shown", rt.FindObjectOfType<Settings>()!.Label);

        // FindChild reaches inactive children, unlike the runtime's Find, which is how the cup can
        // be switched on.
        rt.Roots[0].FindChild("Cup")!.SetActive(true);
        Assert.NotNull(rt.Find("Cup"));
        Assert.NotNull(rt.FindObjectOfType<Counter>());
    }

    [Fact]
    public void FindReachesPersistentObjects()
    {
        using var rt = TestWorld.NewRuntime();
        var keeper = rt.CreateObject("Keeper");
        keeper.AddComponent<Counter>();
        rt.DontDestroyOnLoad(keeper);
        Assert.Same(keeper, rt.Find("Keeper"));
        Assert.NotNull(rt.FindObjectOfType<Counter>());
    }
}

/// <summary>Looks up another object of the scene from its Awake.</summary>
public sealed class Seeker : Component
{
    public GameObject? FoundInAwake;
    protected override void Awake() => FoundInAwake = FindObjectOfType<Counter>()?.GameObject;
}

/// <summary>Destroys its victim on the first frame it is armed.</summary>
public sealed class Destroyer : Component
{
    public GameObject? Victim;
    public bool Armed;
    public bool VictimStillFoundAfterDestroy;

    protected override void Update()
    {
        if (!Armed || Victim == null) return;
        Armed = false;
        // The lookup must follow the destroy call in the same update, for it records whether the
        // name is still found before the frame ends.
        Destroy(Victim);
        VictimStillFoundAfterDestroy = Find(Victim.Name) != null;
    }
}
