using LittleDiner.Engine.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Guide;

/// <summary>
/// The fish kitchen's dishes: fish or steak from the grill onto a plate, then chilli (c), spinach
/// (g) and onion (o) in any order; the soup machine fills a soup place; the drink machine fills the
/// glasses by itself.
/// </summary>
public sealed class FishNextTap(Runtime runtime, ServingCounter counter, CharacterManager customers)
    : CounterNextTap(runtime, counter, customers)
{
    private static readonly (string Dish, string Cooked, string Raw, string Button)[] Dishes =
    {
        ("fish", "fh", "fish-raw", "FishBtn"),
        ("steak", "st", "steak-raw", "SteakBtn"),
    };

    private readonly IReadOnlyList<GameObject> _soup = runtime.FindObjectOfType<FishManager>()?.soup ?? new List<GameObject>();

    protected override IReadOnlyList<GameObject> Portions => _soup;

    protected override Step Plan(string recipe)
    {
        if (recipe == "soup") return Fry("SoupBtn");
        foreach (var (dish, cooked, raw, button) in Dishes)
        {
            if (!recipe.StartsWith(dish, StringComparison.Ordinal)) continue;
            return Toppings(recipe, dish, out var topping) ? topping : GrillToPlate(cooked, raw, button);
        }
        return Step.Wait; // a drink: the machine fills the glasses by itself
    }

    protected override bool CanBecome(string item, string recipe)
    {
        foreach (var (dish, _, _, _) in Dishes)
            if (recipe.StartsWith(dish, StringComparison.Ordinal) && (item == dish || IsBaseOf(item, recipe, dish))) return true;
        return false;
    }

    // Every fish kitchen plate item takes a topping it does not have yet.
    protected override bool Takes(char letter, string code) => !code.Contains(letter);

    // Chilli and spinach wait until the item shows; onion also goes on one still growing in.
    protected override float ToppingNeedsScale(char letter) => letter == 'o' ? 0f : 0.1f;

    protected override string ButtonFor(char letter) => letter switch
    {
        'c' => "ChilliBtn",
        'g' => "SpinachBtn",
        _ => "OnionBtn",
    };
}
