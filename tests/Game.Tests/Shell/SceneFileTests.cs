using System.Text.Json.Nodes;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The game's own scene files with one entry emptied: the load fails naming the file, object and field, it does not crash later.</summary>
public sealed class SceneFileTests : GameTest
{
    public static TheoryData<string, string, string, string, string> EmptiedEntries() => new()
    {
        // file edited, component type, list field, scene loaded, file the message names
        { "FishKitchen.json", "PlaceHolderManager", "OrderPLaceOne", "FishKitchen", "FishKitchen.json" },
        { "MainMenu.json", "DataLoader", "cPImage", "MainMenu", "MainMenu.json" },
        { "AdsBoot.json", "Mediation", "_bannerAdUnits", "AdsBoot", "AdsBoot.json" },
        { "shared/CounterKitchen.json", "CharacterManager", "Customer", "Burger", "Burger.json" },
        { "shared/CounterKitchen.json", "PlaceHolderManager", "Drink", "Burger", "Burger.json" },
    };

    [Theory]
    [MemberData(nameof(EmptiedEntries))]
    public void ANullInAListOfTheGamesScenesFailsTheLoadNamingTheField(string file, string type, string field, string scene, string named)
    {
        foreach (var pace in new[] { Pace.Classic, Pace.Relaxed })
        {
            LevelPace.ThisRun = pace;
            var path = Path.Combine(AssetsDir, "scenes", file);
            var original = File.ReadAllText(path);
            var root = JsonNode.Parse(original)!;
            var list = Components(root).First(c => c["type"]?.GetValue<string>() == type && c[field] is JsonArray)[field]!.AsArray();
            list[0] = null;
            File.WriteAllText(path, root.ToJsonString());

            Assert.False(Host.Load(scene));
            var message = Log.Lines[^1];
            Assert.StartsWith(named + ": object \"", message, StringComparison.Ordinal);
            Assert.Contains($"field \"{type}.{field}[0]\": is empty", message, StringComparison.Ordinal);
            File.WriteAllText(path, original);
        }
    }

    public static TheoryData<string, string, string, int?, string, string> ShortLists() => new()
    {
        // file edited, component type, list field, entries kept (null: the field left out), scene loaded, file the message names
        { "shared/CounterKitchen.json", "CharacterManager", "Customer", 0, "Burger", "Burger.json" },
        { "shared/CounterKitchen.json", "CharacterManager", "Customer", 3, "FishKitchen", "FishKitchen.json" },
        { "shared/CounterKitchen.json", "CharacterManager", "Customer", null, "DonutKitchen", "DonutKitchen.json" },
        { "shared/CounterKitchen.json", "CharacterManager", "CustomerPlaceHolder", 3, "Burger", "Burger.json" },
        { "PizzaKitchen.json", "PizzaCharacterManager", "Characters", 3, "PizzaKitchen", "PizzaKitchen.json" },
    };

    /// <summary>The customers and their counter places are taken by number in play: too few crashed the kitchen once a customer walked in.</summary>
    [Theory]
    [MemberData(nameof(ShortLists))]
    public void AListOfTheGamesScenesTooShortForPlayFailsTheLoadNamingTheField(string file, string type, string field, int? kept, string scene, string named)
    {
        var path = Path.Combine(AssetsDir, "scenes", file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var component = Components(root).First(c => c["type"]?.GetValue<string>() == type && c[field] is JsonArray);
        var list = component[field]!.AsArray();
        if (kept is { } n)
            while (list.Count > n) list.RemoveAt(list.Count - 1);
        else component.Remove(field);
        File.WriteAllText(path, root.ToJsonString());
        GameManager3.Instance.SceneName = scene;

        Assert.False(Host.Load(scene));
        var message = Log.Lines[^1];
        Assert.StartsWith(named + ": object \"", message, StringComparison.Ordinal);
        Assert.Contains($"field \"{type}.{field}\": has {kept ?? 0} entr", message, StringComparison.Ordinal);
        Assert.Contains("needs at least 4", message, StringComparison.Ordinal);
    }

    private static IEnumerable<JsonObject> Components(JsonNode? node) => node switch
    {
        JsonObject o when o.ContainsKey("type") => new[] { o }.Concat(o.SelectMany(p => Components(p.Value))),
        JsonObject o => o.SelectMany(p => Components(p.Value)),
        JsonArray a => a.SelectMany(Components),
        _ => Enumerable.Empty<JsonObject>(),
    };
}
