using System.Text.Json.Nodes;
using LittleDiner.Balance;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Tests.TestSupport;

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

    /// <summary>
    /// Every list of the kitchens' scene files emptied, and cut by one: the kitchen either refuses to
    /// load, naming the list, or takes a child's play (the scripted child, stray taps included) with
    /// every upgrade bought, with no exception. Positions and sizes ([x, y]) are left out: the loader
    /// holds those to their shape.
    /// </summary>
    [Fact]
    [Trait("Category", "Slow")]
    public void EveryListOfAKitchenEmptiedOrCutEitherFailsTheLoadNamingItOrPlays()
    {
        var kitchens = new (string File, string[] Scenes)[]
        {
            ("shared/CounterKitchen.json", ["Burger", "FishKitchen", "DonutKitchen"]),
            ("Burger.json", ["Burger"]), ("FishKitchen.json", ["FishKitchen"]), ("DonutKitchen.json", ["DonutKitchen"]), ("PizzaKitchen.json", ["PizzaKitchen"]),
        };
        var faults = new List<string>();
        var played = 0;
        foreach (var (file, scenes) in kitchens)
        {
            var path = Path.Combine(AssetsDir, "scenes", file);
            var original = File.ReadAllText(path);
            var lists = ListsOf(JsonNode.Parse(original)!).Count();
            for (var i = 0; i < lists; i++)
                foreach (var cut in new[] { false, true })
                {
                    var root = JsonNode.Parse(original)!;
                    var (component, field) = ListsOf(root).ElementAt(i);
                    var list = component[field]!.AsArray();
                    if (cut && list.Count < 2) continue;
                    if (cut) list.RemoveAt(list.Count - 1);
                    else list.Clear();
                    File.WriteAllText(path, root.ToJsonString());
                    var type = component["type"]!.GetValue<string>();
                    foreach (var scene in scenes)
                    {
                        var what = $"{file}: {type}.{field} {(cut ? "cut by one" : "emptied")}, in {scene}";
                        if (PlayFails(scene, $"field \"{type}.{field}\"") is { } fault) faults.Add($"{what}: {fault}");
                        else played++;
                    }
                }
            File.WriteAllText(path, original);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(played > 100, $"only {played} cases were tried");
    }

    /// <summary>Null when the scene refuses to load naming the field, or plays; else what went wrong.</summary>
    private string? PlayFails(string scene, string field)
    {
        using var host = new HeadlessHost(Path.Combine(DataDir, Guid.NewGuid().ToString("N")), Seed, AssetsDir);
        foreach (var kitchen in Kitchens.All)
            foreach (var kind in Enum.GetValues<HolderKind>())
                for (var n = 1; n <= 6; n++) host.Runtime.Store.SetInt(StoredKeys.Upgrade(kind, n, kitchen), 1);
        GameManager3.Instance.name = "12";
        GameManager3.Instance.SceneName = scene;
        try
        {
            if (!host.Load(scene))
                return host.Log.Lines[^1].Contains(field, StringComparison.Ordinal) ? null : "refused, but naming another field: " + host.Log.Lines[^1];
            new ScriptedPlayer(host, PlayerStyle.Child, seed: 3).PlayUntil(() => false, 45);
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
    }

    // The list fields of the components of a scene file, in file order, but for [x, y] and [x, y, z].
    private static IEnumerable<(JsonObject Component, string Field)> ListsOf(JsonNode root) =>
        Components(root).SelectMany(c => c.Where(p => p.Value is JsonArray a && !IsVector(a)).Select(p => (c, p.Key)).ToList());

    private static bool IsVector(JsonArray a) => a.Count is 2 or 3 && a.All(e => e is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number);

    private static IEnumerable<JsonObject> Components(JsonNode? node) => node switch
    {
        JsonObject o when o.ContainsKey("type") => new[] { o }.Concat(o.SelectMany(p => Components(p.Value))),
        JsonObject o => o.SelectMany(p => Components(p.Value)),
        JsonArray a => a.SelectMany(Components),
        _ => Enumerable.Empty<JsonObject>(),
    };
}
