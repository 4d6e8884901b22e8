using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Balance;

/// <summary>The scripted player at the fish kitchen: fish and steak, their toppings, soup and drinks.</summary>
public sealed partial class ScriptedPlayer
{
    private static readonly Dictionary<string, string> FishToppingButton = new()
        { ["c"] = "ChilliBtn", ["g"] = "SpinachBtn", ["o"] = "OnionBtn" };
    private static readonly string[] FishBases = { "fish", "steak" };

    private static string? FishBase(string name) => FishBases.FirstOrDefault(b => name.StartsWith(b, StringComparison.Ordinal));

    /// <summary>The fish kitchen's cooking: fish and steak onto the grills and then the plates, toppings, soup.</summary>
    private bool ActAtFish(List<Wish> wishes, List<GameObject> plates, List<GameObject> grills)
    {
        var emptyPlates = plates.Count(p => !Filled(p.GetChild(0)));

        // 3. Cooked fish and steak off the grills onto an empty plate.
        if (emptyPlates > 0)
            foreach (var grill in grills.Where(Filled))
                if (Name(grill) is "fh" or "st") { Press(grill.Name); return true; }

        // 4. Toppings, as for the burgers: only when the first plate a button tops is meant to have it.
        var dishes = plates.Where(p => Filled(p.GetChild(0)) && FishBase(Name(p.GetChild(0))) != null).ToList();
        var targets = new Dictionary<GameObject, string>();
        foreach (var b in FishBases) foreach (var (plate, recipe) in Targets(dishes, wishes, b)) targets[plate] = recipe;
        foreach (var (letter, button) in FishToppingButton)
        {
            var first = plates.FirstOrDefault(p => p.GetChild(0).LocalScale.X > (letter == "o" ? 0f : 0.1f) && !Name(p.GetChild(0)).Contains(letter, StringComparison.Ordinal));
            if (first != null && targets.TryGetValue(first, out var recipe) && recipe[FishBase(recipe)!.Length..].Contains(letter, StringComparison.Ordinal))
            {
                Press(button);
                return true;
            }
        }

        // 5. Start food for the most impatient order that nothing is being made for.
        var freeGrills = grills.Count(g => !Filled(g));
        var soups = SoupPlaces();
        var frying = Shows("fries_canvas");
        foreach (var wish in wishes)
        {
            var b = FishBase(wish.Recipe);
            if (b != null && freeGrills > 0)
            {
                var wanted = wishes.Count(w => FishBase(w.Recipe) == b);
                var cooking = grills.Count(g => Filled(g) && Name(g) is var n && (b == "fish" ? n is "fish-raw" or "fh" : n is "steak-raw" or "st"));
                var made = dishes.Count(p => FishBase(Name(p.GetChild(0))) == b);
                if (wanted > cooking + made && emptyPlates > cooking) { Press(b == "fish" ? "FishBtn" : "SteakBtn"); return true; }
            }
            if (wish.Recipe == "soup" && !frying && Wanted(wishes, "soup") > soups.Count(t => Filled(t.GetChild(0))) && soups.Any(t => !Filled(t.GetChild(0))))
            { Press("SoupBtn"); return true; }
        }

        // 6. Plates full of dishes nobody is waiting for: throw one away.
        if (emptyPlates == 0 && wishes.Count > 0)
            return BinFirst(plates.Where(p => !targets.ContainsKey(p) && !wishes.Any(w => CharacterManager.Fits(w.Recipe, Name(p.GetChild(0))))));
        return false;
    }

    /// <summary>Which order each dish of that base is being made for: one whose toppings include all it has.</summary>
    private static Dictionary<GameObject, string> Targets(List<GameObject> dishes, List<Wish> wishes, string dishBase)
    {
        var open = wishes.Where(w => FishBase(w.Recipe) == dishBase).Select(w => w.Recipe).ToList();
        var targets = new Dictionary<GameObject, string>();
        foreach (var plate in dishes.Where(p => FishBase(Name(p.GetChild(0))) == dishBase).OrderByDescending(p => Name(p.GetChild(0)).Length))
        {
            var has = Name(plate.GetChild(0))[dishBase.Length..];
            var best = open.Where(r => has.All(c => r.Contains(c))).OrderBy(r => r.Length).FirstOrDefault();
            if (best == null) continue;
            targets[plate] = best;
            open.Remove(best);
        }
        return targets;
    }

    private List<GameObject> SoupPlaces() =>
        Runtime.FindObjectOfType<FishManager>()!.soup.Where((t, i) => Counter.Owns(HolderKind.Chips, i)).ToList();

    private bool BinFirst(IEnumerable<GameObject> junk)
    {
        var plate = junk.FirstOrDefault();
        if (plate == null) return false;
        Bin("BinButton", plate.Name);
        return true;
    }
}
