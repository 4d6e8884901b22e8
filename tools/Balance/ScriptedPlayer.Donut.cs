using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Stations;

namespace LittleDiner.Balance;

/// <summary>
/// The quick child at the donut kitchen: it fries donuts for the donut orders nothing is being made
/// for, moves fried donuts onto empty plates, glazes and decorates each donut for the order it is
/// meant for, and bins donuts no one wants when the plates are full or one stands in the way of a
/// button. The juice machine fills the cups by itself; full cups are served like plates.
/// </summary>
public sealed partial class ScriptedPlayer
{
    private const string PlainDonut = "bm";
    private static readonly (char Letter, string Button)[] Decorations =
        { ('k', "ChocolateBtn"), ('p', "PinkBtn"), ('t', "SprinklesBtn"), ('c', "CoconutBtn") };

    private static bool IsDonut(string code) => code.StartsWith(PlainDonut, StringComparison.Ordinal);
    private static bool HasGlaze(string code) => code.Contains('k', StringComparison.Ordinal) || code.Contains('p', StringComparison.Ordinal);

    /// <summary>Whether the station's button of that letter takes a donut of that code (a glaze first, each once).</summary>
    private static bool Takes(char letter, string code) => letter is 'k' or 'p'
        ? code == PlainDonut
        : IsDonut(code) && HasGlaze(code) && !code.Contains(letter, StringComparison.Ordinal);

    private bool ActAtDonuts(List<Wish> wishes, List<GameObject> plates, List<GameObject> fryers)
    {
        GameObject Item(GameObject plate) => plate.GetChild(0);
        var donutPlates = plates.Where(p => Filled(Item(p)) && IsDonut(Name(Item(p)))).ToList();
        var targets = DonutTargets(donutPlates, wishes);
        var donutsWanted = wishes.Count(w => IsDonut(w.Recipe));
        var emptyPlates = plates.Count(p => !Filled(Item(p)));
        var fried = fryers.Where(f => Filled(f) && Name(f) == "donut-fried").ToList();
        var frying = fryers.Count(f => Filled(f) && Name(f) == "donut-raw");

        // 3. A fried donut onto an empty plate, while an order still needs a donut.
        if (fried.Count > 0 && emptyPlates > 0 && donutsWanted > targets.Count)
        {
            Press(fried[0].Name);
            return true;
        }

        // 4. Each button changes the first plate it takes: press it only when that donut's order wants the letter.
        GameObject? FirstTaking(char letter) =>
            plates.FirstOrDefault(p => Filled(Item(p)) && !Counter.IsFlying(Item(p)) && Takes(letter, Name(Item(p))));
        foreach (var (letter, button) in Decorations)
        {
            var first = FirstTaking(letter);
            if (first != null && targets.TryGetValue(first, out var recipe) && recipe.Contains(letter, StringComparison.Ordinal))
            {
                Press(button);
                return true;
            }
        }

        // 5. A new donut for the orders nothing is being made for.
        if (donutsWanted > targets.Count + fried.Count + frying && fryers.Any(f => !Filled(f)))
        {
            Press("DonutBtn");
            return true;
        }

        // 6. A donut no one wants goes in the bin when the plates are full, or when it takes a
        // button that a donut behind it is waiting for.
        if (wishes.Count == 0) return false;
        var blocking = Decorations.Select(d => FirstTaking(d.Letter))
            .FirstOrDefault(p => p != null && !targets.ContainsKey(p) && donutPlates.Any(o => targets.ContainsKey(o) && !Counter.IsFlying(Item(o))));
        var junk = emptyPlates == 0 ? donutPlates.FirstOrDefault(p => !targets.ContainsKey(p)) : blocking;
        if (junk == null) return false;
        Bin("BinButton", junk.Name);
        return true;
    }

    /// <summary>Which order each donut on the counter is being made for: one that has every decoration it has.</summary>
    private static Dictionary<GameObject, string> DonutTargets(List<GameObject> donutPlates, List<Wish> wishes)
    {
        var open = wishes.Where(w => IsDonut(w.Recipe)).Select(w => w.Recipe).ToList();
        var targets = new Dictionary<GameObject, string>();
        foreach (var plate in donutPlates.OrderByDescending(p => Name(p.GetChild(0)).Length))
        {
            var has = Name(plate.GetChild(0))[PlainDonut.Length..];
            var best = open.Where(r => has.All(c => r.Contains(c))).OrderBy(r => r.Length).FirstOrDefault();
            if (best == null) continue;
            targets[plate] = best;
            open.Remove(best);
        }
        return targets;
    }

    /// <summary>The donut kitchen's full juice cups, by their cup places (none in other kitchens).</summary>
    private IEnumerable<GameObject> FullJuiceCups()
    {
        if (Counter.Kitchen != Kitchens.Donut || Runtime.Find("Drink") is not { } cups) yield break;
        foreach (var place in cups.Children)
            if (place.ChildCount > 0 && place.GetChild(0).LocalScale.X >= DonutManager.FullCup) yield return place;
    }
}
