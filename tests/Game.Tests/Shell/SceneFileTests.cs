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

    private static IEnumerable<JsonObject> Components(JsonNode? node) => node switch
    {
        JsonObject o when o.ContainsKey("type") => new[] { o }.Concat(o.SelectMany(p => Components(p.Value))),
        JsonObject o => o.SelectMany(p => Components(p.Value)),
        JsonArray a => a.SelectMany(Components),
        _ => Enumerable.Empty<JsonObject>(),
    };
}
