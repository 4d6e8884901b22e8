/*
 * Checks the scene loader from text to finished objects: what a good scene builds into and which
 * message a bad one gives. Most of the work goes through BuildFromText, which takes JSON text and
 * a file name for its messages; two tests near the end let a loader read real files from a folder.
 * Small helpers and constants make the text, and theory tables pair a text with the words its
 * error must hold. Link and Seats give the loader reference and list fields to fill.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Tests;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case sees the objects another
    /// one built.
    /// </summary>
    private readonly Runtime _rt = TestWorld.NewRuntime();

    public void Dispose() => _rt.Dispose();

    /// <summary>A small kitchen whose "Grill" object gets the fields of a case.</summary>
    private static string Kitchen(string grill) =>
        $$"""
        { "templates": { "Stove": { "name": "Stove", "children": [ { "name": "Knob" } ] } },
          "objects": [
            { "name": "Kitchen", "children": [
                { "name": "Grill", {{grill}} },
                { "name": "Shelf", "children": [ { "name": "Twin" } ] } ] },
            { "name": "Twin" },
            { "name": "Till", "components": [ { "type": "Counter" } ] } ] }
        """;

    /// <summary>
    /// A null path or field means the test does not look for it, as with text that is not JSON,
    /// where no object is known yet. The rows built with Kitchen put the fault into Grill, and the
    /// rest of that scene supplies what they need: the template Stove, a Till to aim at and two
    /// objects named Twin, so that the bare name is ambiguous.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Broken() => new()
    {
        // scene text, object path, field, a word the message must show
        { """{ "objects": [ { "name": "Kitchen", ] }""", null, null, "JSON" },
        { """[ { "name": "Kitchen" } ]""", null, null, "object" },
        { """{ "objects": [ { "name": "Kitchen" } ], "extras": 1 }""", null, "extras", "top-level" },
        { Kitchen("""  "components": [ { "type": "Grilll" } ]"""), "Kitchen/Grill", "type", "Grilll" },
        { Kitchen("""  "components": [ { "Speed": 1 } ]"""), "Kitchen/Grill", "type", "type" },
        { Kitchen("""  "components": [ { "type": "Settings", "Sped": 1 } ]"""), "Kitchen/Grill", "Settings.Sped", "Sped" },
        { Kitchen("""  "colour": "#ffffff" """), "Kitchen/Grill", "colour", "unknown" },
        { Kitchen("""  "sprite": "ghost" """), "Kitchen/Grill", "sprite", "ghost" },
        { Kitchen("""  "components": [ { "type": "UIImage", "Sprite": "ghost" } ]"""), "Kitchen/Grill", "UIImage.Sprite", "ghost" },
        { Kitchen("""  "components": [ { "type": "AudioSource", "Clip": "s_nope" } ]"""), "Kitchen/Grill", "AudioSource.Clip", "s_nope" },
        { Kitchen("""  "components": [ { "type": "UIButton", "Target": "Nobody" } ]"""), "Kitchen/Grill", "UIButton.Target", "Nobody" },
        { Kitchen("""  "components": [ { "type": "UIButton", "Target": "/Kitchen/Oven" } ]"""), "Kitchen/Grill", "UIButton.Target", "/Kitchen/Oven" },
        { Kitchen("""  "components": [ { "type": "UIButton", "Target": "Twin" } ]"""), "Kitchen/Grill", "UIButton.Target", "ambiguous" },
        { Kitchen("""  "components": [ { "type": "UIButton", "Target": "Till", "OnClick": "Fly" } ]"""), "Kitchen/Grill", "UIButton.OnClick", "Fly" },
        { Kitchen("""  "components": [ { "type": "UIButton", "OnClick": "Press" } ]"""), "Kitchen/Grill", "UIButton.OnClick", "Target" },
        { Kitchen("""  "components": [ { "type": "Settings", "Speed": "fast" } ]"""), "Kitchen/Grill", "Settings.Speed", "fast" },
        { Kitchen("""  "components": [ { "type": "Settings", "Count": 1.5 } ]"""), "Kitchen/Grill", "Settings.Count", "1.5" },
        { Kitchen("""  "components": [ { "type": "Settings", "Label": 7 } ]"""), "Kitchen/Grill", "Settings.Label", "text" },
        { Kitchen("""  "components": [ { "type": "Settings", "Offset": [1, "a"] } ]"""), "Kitchen/Grill", "Settings.Offset", "[x, y" },
        { Kitchen("""  "components": [ { "type": "UIText", "Align": "Middle" } ]"""), "Kitchen/Grill", "UIText.Align", "Middle" },
        { Kitchen("""  "active": "yes" """), "Kitchen/Grill", "active", "yes" },
        { Kitchen("""  "pos": "left" """), "Kitchen/Grill", "pos", "left" },
        { Kitchen("""  "components": [ 5 ]"""), "Kitchen/Grill", "components", "object" },
        { Kitchen("""  "children": [ "Knob" ]"""), "Kitchen/Grill", "children", "object" },
        { Kitchen("""  "template": "Oven" """), "Kitchen/Grill", "template", "Oven" },
        { Kitchen("""  "template": "Stove", "override": { "Door": { "active": false } }"""), "Kitchen/Grill", "override", "Door" },
        { Kitchen("""  "children": [ { "name": 5 } ]"""), "Kitchen/Grill/?", "name", "name" },
        { Kitchen("""  "pos": [1, 1], "pos": [2, 2]"""), null, null, "the field \"pos\" is given twice" },
        // An empty entry in a list the game walks through would crash it later, far from the file.
        { Kitchen("""  "components": [ { "type": "Settings", "Names": ["fries", null] } ]"""), "Kitchen/Grill", "Settings.Names[1]", "empty" },
        { Kitchen("""  "components": [ { "type": "Settings", "Pictures": [null] } ]"""), "Kitchen/Grill", "Settings.Pictures[0]", "empty" },
        { Kitchen("""  "components": [ { "type": "Settings", "Pictures": ["box", ""] } ]"""), "Kitchen/Grill", "Settings.Pictures[1]", "empty" },
        { Kitchen("""  "components": [ { "type": "Link", "Many": ["Till", null] } ]"""), "Kitchen/Grill", "Link.Many[1]", "empty" },
        { Kitchen("""  "components": [ { "type": "Link", "Many": [""] } ]"""), "Kitchen/Grill", "Link.Many[0]", "empty" },
        { Kitchen("""  "components": [ { "type": "Settings", "Names": [["fries"]] } ]"""), "Kitchen/Grill", "Settings.Names[0]", "text" },
        { Kitchen("""  "components": [ { "type": "UIText", "Align": 99 } ]"""), "Kitchen/Grill", "UIText.Align", "99" },
        // A list play reaches into by a fixed range: too short in the file, or left empty by it.
        { Kitchen("""  "components": [ { "type": "Seats", "Chairs": ["Till"], "Spots": [1, 2] } ]"""), "Kitchen/Grill", "Seats.Chairs", "has 1 entry; this list needs at least 2" },
        { Kitchen("""  "components": [ { "type": "Seats", "Chairs": ["Till", "Kitchen"], "Spots": [] } ]"""), "Kitchen/Grill", "Seats.Spots", "has 0 entries; this list needs at least 2" },
        { Kitchen("""  "components": [ { "type": "Seats", "Spots": [1, 2, 3] } ]"""), "Kitchen/Grill", "Seats.Chairs", "has 0 entries" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSceneFailsWithOneMessageNamingFileObjectAndField(string text, string? path, string? field, string mention)
    {
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(text, "kitchen.json", _rt));
        Assert.StartsWith("kitchen.json", e.Message, StringComparison.Ordinal);
        if (path != null) Assert.Contains($"object \"{path}\"", e.Message, StringComparison.Ordinal);
        if (field != null) Assert.Contains($"field \"{field}\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(mention, e.Message, StringComparison.Ordinal);
    }

    /// <summary>Templates T1..Tn, each with ten children of the one below: 10^n leaves.</summary>
    private static string Multiplying(int levels)
    {
        // The text grows by one template per level while the objects grow tenfold: 3 levels make 1
        // + 10 + 100 + 1000 = 1,111 objects, and 6 levels make 1,111,111.
        var templates = new List<string> { "\"T0\": { \"name\": \"Leaf\" }" };
        for (var i = 1; i <= levels; i++)
            templates.Add($"\"T{i}\": {{ \"name\": \"L{i}\", \"children\": [ {string.Join(", ", Enumerable.Repeat($"{{ \"template\": \"T{i - 1}\" }}", 10))} ] }}");
        return $"{{ \"templates\": {{ {string.Join(", ", templates)} }}, \"objects\": [ {{ \"name\": \"Root\", \"template\": \"T{levels}\" }} ] }}";
    }

    [Fact]
    public void TemplatesThatMultiplyStopAtTheCapWithAClearMessage()
    {
        var small = SceneLoader.BuildFromText(Multiplying(3), "kitchen.json", _rt); // 1,111 objects load
        // Ten children, each with ten, each with ten leaves: 10 * 10 * 10 = 1000, so nothing was
        // cut off below the cap.
        Assert.Equal(1000, small[0].Children.Sum(a => a.Children.Sum(b => b.Children.Count)));

        // The cap must lie above 1,111 and below 1,111,111 for both halves of this test to hold.
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(Multiplying(6), "kitchen.json", _rt));
        Assert.StartsWith("kitchen.json", e.Message, StringComparison.Ordinal);
        Assert.Contains($"more than {SceneLoader.MaxExpandedObjects} objects", e.Message);
        Assert.Contains("field \"template\"", e.Message);
    }

    /// <summary>
    /// Opens the given number of objects, puts Leaf in the innermost list and closes as many
    /// brackets, so the depth is levels + 1: Nested(2) is L1, L2 and Leaf.
    /// </summary>
    private static string Nested(int levels) =>
        $$"""{ "objects": [ {{string.Concat(Enumerable.Range(1, levels).Select(i => $$"""{ "name": "L{{i}}", "children": [ """))}}{ "name": "Leaf" }{{string.Concat(Enumerable.Repeat(" ] }", levels))}} ] }""";

    private static string Plain(int objects) =>
        $$"""{ "objects": [ {{string.Join(", ", Enumerable.Range(1, objects).Select(i => $$"""{ "name": "O{{i}}" }"""))}} ] }""";

    /// <summary>
    /// Doll contains itself, so expanding it would have no end; the scene needs only one use of it
    /// to set that off.
    /// </summary>
    private const string SelfUse = """{ "templates": { "Doll": { "name": "Doll", "children": [ { "template": "Doll" } ] } }, "objects": [ { "name": "Shelf", "template": "Doll" } ] }""";

    /// <summary>
    /// The last column guards against blaming the wrong limit. Nested(MaxNesting) has one level too
    /// many because of its leaf, and Plain gets one object more than the cap. Multiplying(6) is
    /// only a few levels deep, so its message must speak of templates and not of nesting.
    /// </summary>
    public static TheoryData<string, string, string> TooLarge() => new()
    {
        // scene text, what the message must say, what it must not
        { Nested(SceneLoader.MaxNesting), $"objects nest more than {SceneLoader.MaxNesting} levels deep", "template" },
        { Plain(SceneLoader.MaxExpandedObjects + 1), $"more than {SceneLoader.MaxExpandedObjects} objects", "template" },
        { SelfUse, "a template that uses itself", "objects nest" },
        { Multiplying(6), "templates expand to more than", "objects nest" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void AScenesSizeLimitsNameWhatIsReallyTooLarge(string text, string says, string saysNot)
    {
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(text, "kitchen.json", _rt));
        Assert.StartsWith("kitchen.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(saysNot, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PlainObjectsMayNestDeeperThanTemplatesAndListsWithPlacesKeepTheirEmptyOnes()
    {
        // L1 to L63 and the leaf: 64 levels.
        var o = SceneLoader.BuildFromText(Nested(SceneLoader.MaxNesting - 1), "kitchen.json", _rt)[0];
        for (var level = 1; level < SceneLoader.MaxNesting; level++) o = Assert.Single(o.Children);
        Assert.Equal("Leaf", o.Name);

        var text = """{ "objects": [ { "name": "Till", "components": [ { "type": "Counter" }, { "type": "Link", "Places": ["", null, "Till"] } ] } ] }""";
        var till = SceneLoader.BuildFromText(text, "kitchen.json", _rt)[0];
        // Both the empty text and null stay as null, so Till keeps its index 2. The same values in
        // a list without EmptySlots are errors in the Broken table.
        Assert.Equal([null, null, till], till.GetComponent<Link>()!.Places);

        // A list with its fewest entries, and one that keeps the component's own, load.
        text = """{ "objects": [ { "name": "Till", "components": [ { "type": "Seats", "Chairs": [".", "."] } ] } ] }""";
        // Chairs takes its two entries from the file, while Spots is not mentioned and keeps the
        // two of its initializer. A missing component gives (0, 0) and so fails the comparison.
        Assert.Equal((2, 2), SceneLoader.BuildFromText(text, "kitchen.json", _rt)[0].GetComponent<Seats>() is { } seats ? (seats.Chairs.Count, seats.Spots.Length) : (0, 0));
    }

    [Fact]
    public void TheKitchenItselfLoads()
    {
        // The Broken rows prove something only if the kitchen loads when the fields put into it
        // are sound.
        var roots = SceneLoader.BuildFromText(Kitchen("""  "template": "Stove", "sprite": "box", "order": 3 """), "kitchen.json", _rt);
        var grill = roots[0].FindChild("Grill")!;
        Assert.Equal("box", grill.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(3, grill.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.NotNull(grill.FindChild("Knob"));
    }

    /// <summary>
    /// Shared by several tests. Customer1 changes its template in several ways at once, Customer2
    /// changes only the name, and Vip1 comes from a template that is itself built on Customer.
    /// Caller holds the references, which give objects by bare name, from the root with a slash, or
    /// from itself with a dot.
    /// </summary>
    private const string Customers =
        """
        { "templates": {
            "Customer": { "name": "Customer", "pos": [0, 1],
                          "components": [ { "type": "Settings", "Speed": 2, "Label": "walk" } ],
                          "children": [ { "name": "Bubble", "children": [ { "name": "Place1" }, { "name": "Place2" } ] } ] },
            "Vip": { "template": "Customer", "name": "Vip", "components": [ { "type": "Settings", "Count": 3 } ] } },
          "objects": [
            { "template": "Customer", "name": "Customer1", "pos": [5, 1],
              "components": [ { "type": "Settings", "Label": "run" }, { "type": "Counter" } ],
              "children": [ { "name": "Hat", "sprite": "bun" } ],
              "override": { "Bubble/Place2": { "active": false, "box": [1, 1],
                                               "components": [ { "type": "Settings", "Label": "place" } ] } } },
            { "template": "Customer", "name": "Customer2" },
            { "template": "Vip", "name": "Vip1", "override": { "Bubble": { "scale": [2, 2] } } },
            { "name": "Caller", "components": [
                { "type": "UIButton", "Target": "/Customer1/Bubble/Place1" },
                { "type": "Link", "Near": "./Mark", "Far": "Hat", "Many": [ "Customer2", "/Vip1/Bubble" ], "Till": "Customer1" } ],
              "children": [ { "name": "Mark" } ] } ] }
        """;

    [Fact]
    public void TemplateInstanceMergesComponentFieldsAppendsChildrenAndOverridesChildren()
    {
        var roots = SceneLoader.BuildFromText(Customers, "customers.json", _rt);
        var c1 = roots.Single(r => r.Name == "Customer1");

        // The instance's position replaces the template's (0, 1) as a whole; the missing z is 0.
        Assert.Equal(new Vector3(5, 1, 0), c1.LocalPosition);
        // Both template and instance list a Settings, yet only one may exist: Speed 2 is left from
        // the template and the instance's "run" replaces "walk".
        var settings = Assert.Single(c1.Components.OfType<Settings>());
        Assert.Equal((2f, "run"), (settings.Speed, settings.Label));
        Assert.NotNull(c1.GetComponent<Counter>());
        // Children of the template come first and the instance's own are added behind them.
        Assert.Equal(["Bubble", "Hat"], c1.Children.Select(c => c.Name));
        Assert.Equal("bun", c1.FindChild("Hat")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        var place2 = c1.FindChild("Bubble/Place2")!;
        Assert.False(place2.ActiveSelf);
        Assert.Equal(new Vector3(1, 1, 0.2f), place2.GetComponent<BoxCollider>()!.Size);
        Assert.Equal("place", place2.GetComponent<Settings>()!.Label);
        // The override changes only the child it names, so Place1 beside it stays active and has
        // no box.
        Assert.True(c1.FindChild("Bubble/Place1")!.ActiveSelf);
        Assert.Null(c1.FindChild("Bubble/Place1")!.GetComponent<BoxCollider>());
    }

    [Fact]
    public void EachInstanceOfATemplateIsItsOwn()
    {
        var roots = SceneLoader.BuildFromText(Customers, "customers.json", _rt);
        var c2 = roots.Single(r => r.Name == "Customer2");
        Assert.Equal(new Vector3(0, 1, 0), c2.LocalPosition);
        Assert.Equal("walk", c2.GetComponent<Settings>()!.Label);
        // Customer1's override switched its Place2 off; if instances shared the template's
        // children, this one would be off too.
        Assert.True(c2.FindChild("Bubble/Place2")!.ActiveSelf);
        Assert.Equal(["Bubble"], c2.Children.Select(c => c.Name));
        Assert.NotSame(roots.Single(r => r.Name == "Customer1").FindChild("Bubble"), c2.FindChild("Bubble"));
    }

    [Fact]
    public void TemplateBuiltOnATemplateTakesBothAndItsOwnOverride()
    {
        var roots = SceneLoader.BuildFromText(Customers, "customers.json", _rt);
        var vip = roots.Single(r => r.Name == "Vip1");
        var settings = Assert.Single(vip.Components.OfType<Settings>());
        // Speed and Label come down from Customer and Count from Vip, all merged into one
        // component.
        Assert.Equal((2f, 3, "walk"), (settings.Speed, settings.Count, settings.Label));
        // Two numbers for scale leave z at 1, where two for a position leave it at 0.
        Assert.Equal(new Vector3(2, 2, 1), vip.FindChild("Bubble")!.LocalScale);
    }

    [Fact]
    public void ReferencesResolveByNameRootPathAndRelativePath()
    {
        var roots = SceneLoader.BuildFromText(Customers, "customers.json", _rt);
        var caller = roots.Single(r => r.Name == "Caller");
        var c1 = roots.Single(r => r.Name == "Customer1");
        // A leading slash starts at the scene's roots. Place1 needs such a path because three
        // customers have one, and a bare name that fits several objects is refused as ambiguous.
        Assert.Same(c1.FindChild("Bubble/Place1"), caller.GetComponent<UIButton>()!.Target);
        var link = caller.GetComponent<Link>()!;
        Assert.Same(caller.FindChild("Mark"), link.Near);
        // A bare name is looked for through the whole scene: Hat is a child of Customer1, not a
        // root.
        Assert.Same(c1.FindChild("Hat"), link.Far);
        Assert.Equal(["Customer2", "Bubble"], link.Many.Select(m => m.Name));
        // The field has a component type, so the name leads to Customer1 and from there to its
        // Counter.
        Assert.Same(c1.GetComponent<Counter>(), link.Till);
    }

    [Fact]
    public void ReferenceToAnObjectWithoutTheComponentFails()
    {
        // B exists, so the name itself can be resolved; the failure is that B has no Counter,
        // which the message must name.
        var text = """{ "objects": [ { "name": "A", "components": [ { "type": "Link", "Till": "B" } ] }, { "name": "B" } ] }""";
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(text, "k.json", _rt));
        Assert.Contains("field \"Link.Till\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("Counter", e.Message, StringComparison.Ordinal);
    }
    // ---- shared templates files ----

    private const string SharedStove = """{ "templates": { "Stove": { "name": "Stove", "sprite": "box", "children": [ { "name": "Knob" } ] } } }""";

    /// <summary>
    /// Gives the loader the text of an included file by its bare name, so no folder is needed; null
    /// means there is no such file. Odd carries an objects list, which a templates file may not
    /// have, and Broken stops in the middle.
    /// </summary>
    private static string? Shared(string name) => name switch
    {
        "Stoves" => SharedStove,
        "Odd" => """{ "templates": {}, "objects": [] }""",
        "Broken" => """{ "templates": { "Stove": """,
        _ => null,
    };

    [Fact]
    public void ASceneBuildsOnTheTemplatesOfAFileItIncludes()
    {
        var text = """{ "include": ["Stoves"], "objects": [ { "name": "Grill", "template": "Stove", "order": 4 } ] }""";
        var grill = SceneLoader.BuildFromText(text, "kitchen.json", _rt, Shared)[0];
        // The sprite comes from the included template and the order from the scene, so the two
        // merge as if Stove had been written in the scene.
        Assert.Equal(("box", 4), (grill.GetComponent<SpriteRenderer>()!.Sprite!.Name, grill.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.NotNull(grill.FindChild("Knob"));
    }

    /// <summary>
    /// The message starts with the file that has to be mended: the scene for a bad include entry,
    /// the included file for bad contents. Stove given in both the scene and the include is an
    /// error, so neither one silently wins.
    /// </summary>
    public static TheoryData<string, string, string?, string> BrokenIncludes() => new()
    {
        // scene's top-level fields, file the message starts with, field, a word the message must show
        { """ "include": ["Ovens"] """, "kitchen.json", "include", "shared/Ovens.json" },
        { """ "include": "Stoves" """, "kitchen.json", "include", "list" },
        { """ "include": [7] """, "kitchen.json", "include", "name" },
        { """ "include": ["Odd"] """, "shared/Odd.json", "objects", "only" },
        { """ "include": ["Broken"] """, "shared/Broken.json", null, "JSON" },
        { """ "include": ["Stoves"], "templates": { "Stove": { "name": "S" } } """, "kitchen.json", null, "twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenIncludes))]
    public void ABrokenIncludeFailsWithAMessageNamingTheFileAndField(string top, string file, string? field, string mention)
    {
        var text = "{" + top + """, "objects": [ { "name": "Grill" } ] }""";
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(text, "kitchen.json", _rt, Shared));
        Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
        if (field != null) Assert.Contains($"field \"{field}\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(mention, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\",\n \"name\": \"B\" } ] }", "line 2", "name")]
    [InlineData("{ \"objects\": [],\n\n \"objects\": [ { \"name\": \"A\" } ] }", "line 3", "objects")]
    [InlineData("{ /* \"objects\": */ \"objects\": [ { \"name\": \"A\", \"children\": [ { \"name\": \"B\" } ], \"children\": [] } ] }", "line 1", "children")]
    public void AFieldGivenTwiceInOneObjectFailsTheLoadNamingItAndItsLine(string text, string line, string field)
    {
        var e = Assert.Throws<SceneLoadException>(() => SceneLoader.BuildFromText(text, "kitchen.json", _rt));
        Assert.Contains($"not valid JSON ({line}): the field \"{field}\" is given twice", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only a repeat inside the same braces counts; here name appears three times in three
    /// different objects.
    /// </summary>
    [Fact]
    public void TheSameFieldInSiblingAndNestedObjectsIsNoRepeat()
    {
        var text = """{ "objects": [ { "name": "A", "children": [ { "name": "B" } ] }, { "name": "C" } ] }""";
        Assert.Equal(["A", "C"], SceneLoader.BuildFromText(text, "kitchen.json", _rt).Select(o => o.Name));
    }

    [Fact]
    public void ALoaderReadsIncludedFilesFromTheSharedFolderBesideTheScenes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "littlediner-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, SceneLoader.SharedFolder));
        try
        {
            File.WriteAllText(Path.Combine(dir, SceneLoader.SharedFolder, "Stoves.json"), SharedStove);
            File.WriteAllText(Path.Combine(dir, "Kitchen.json"), """{ "include": ["Stoves"], "objects": [ { "name": "Grill", "template": "Stove" } ] }""");
            var loader = new SceneLoader(dir);
            Assert.NotNull(loader.Build("Kitchen", _rt)[0].FindChild("Knob"));
            Assert.Equal(["Kitchen"], loader.SceneNames); // a shared file is no scene
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("Kitchen.json", "Kitchen.json")]
    [InlineData("shared/Stoves.json", "shared/Stoves.json")]
    public async Task APipeInThePlaceOfASceneFileFailsTheLoadInsteadOfHoldingIt(string pipe, string named)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(SceneLoader.SharedFolder));
        File.WriteAllText(dir.File("real.json"), """{ "include": ["Stoves"], "objects": [ { "name": "Grill", "template": "Stove" } ] }""");
        File.WriteAllText(dir.File("shared/Stoves.json"), SharedStove);
        File.CreateSymbolicLink(dir.File("Kitchen.json"), dir.File("real.json")); // an installed game's link is fine
        var loader = new SceneLoader(dir.Path);
        // The good load comes first to show that the link and the include work, so the later
        // failure can be put down to the pipe.
        Assert.NotNull(loader.Build("Kitchen", _rt)[0].FindChild("Knob"));

        // For Kitchen.json this removes just the link, not real.json behind it. The name has to be
        // free because mkfifo does not replace an existing file.
        File.Delete(dir.File(pipe));
        Assert.Equal(0, FullDisk.Run("mkfifo", dir.File(pipe)).Code);
        // Opening a pipe that has no writer can block, so the load runs on another thread; after a
        // minute the wait throws a TimeoutException, which is not the expected type and fails the
        // test.
        var e = await Assert.ThrowsAsync<SceneLoadException>(() => Task.Run(() => loader.Build("Kitchen", _rt)).WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.StartsWith(named + ": cannot be read", e.Message, StringComparison.Ordinal);
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
    }
}

/// <summary>Object and component references of each kind a scene can give.</summary>
public sealed class Link : Component
{
    public GameObject? Near;
    public GameObject? Far;
    /// <summary>
    /// Has no EmptySlots mark, so a null or empty entry is refused with its index, as in
    /// Link.Many[1].
    /// </summary>
    public List<GameObject> Many = new();
    /// <summary>Places, some of them empty.</summary>
    [EmptySlots] public List<GameObject?> Places = new();
    public Counter? Till;
}

/// <summary>Two chairs and their two spots, which play takes by number.</summary>
public sealed class Seats : Component
{
    /// <summary>
    /// Starts empty, so a scene that leaves it out fails as well: the minimum holds for the final
    /// list and not only for what the file gives.
    /// </summary>
    [AtLeast(2)] public List<GameObject> Chairs = new();
    /// <summary>
    /// Already holds two, so a scene may leave it out, but an empty list in the file replaces these
    /// and is refused.
    /// </summary>
    [AtLeast(2)] public float[] Spots = { -1f, 1f };
}
