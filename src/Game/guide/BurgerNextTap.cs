using LittleDiner.Engine.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Guide;

/// <summary>
/// The burger kitchen's dishes: a burger is a patty grilled into a bun on a plate, then its
/// toppings (t tomato, p spinach, o onion, c cheese); a hotdog a sausage grilled into its bun, then
/// ketchup or mustard; the chicken goes from the grill onto a plate; fries come from the fryer and
/// the drink machine fills the glasses by itself.
/// </summary>
public sealed class BurgerNextTap(Runtime runtime, ServingCounter counter, CharacterManager customers)
    : CounterNextTap(runtime, counter, customers)
{
    private const string Burger = "burger-beef", BurgerBun = "burger icon", HotdogBun = "ht", HotdogWithSausage = "ht-meat",
        Chicken = "Fill-Chicken-Piece", Ketchup = "ht-red", Mustard = "ht-yellow";

    // The items the station's toppings pass over (its own rule): hotdogs, the chicken and a bare bun.
    private static readonly HashSet<string> TakesNoTopping = new(StringComparer.Ordinal)
        { HotdogBun, HotdogWithSausage, Ketchup, Mustard, Chicken, BurgerBun };

    private readonly IReadOnlyList<GameObject> _trays = runtime.FindObjectOfType<FastFoodManager>()?.ChipsTray ?? new List<GameObject>();

    protected override IReadOnlyList<GameObject> Portions => _trays;

    private string Raw(IReadOnlyList<Engine.Rendering.Sprite> stages, string fallback) => GrillCooking.Stage(stages, 0)?.Name ?? fallback;
    private string Cooked(IReadOnlyList<Engine.Rendering.Sprite> stages, string fallback) => GrillCooking.Stage(stages, 1)?.Name ?? fallback;

    protected override Step Plan(string recipe)
    {
        if (recipe == "fries") return Fry("FriesBtn");
        if (recipe == Chicken) return GrillToPlate(Cooked(Counter.Chicken, Chicken), Raw(Counter.Chicken, "chicken-raw"), "ChickenBtn");
        if (recipe is Ketchup or Mustard)
        {
            if (PlateWith(HotdogWithSausage) is { } sausage)
            {
                Claim(sausage);
                return Step.Tap(Object(recipe == Ketchup ? "KetchupBtn" : "MustardBtn"));
            }
            return InBun(HotdogBun, Cooked(Counter.Hotdog, "susage-cooked"), Raw(Counter.Hotdog, "susage-raw"), "SausageBtn", "HotdogBunBtn");
        }
        if (recipe.StartsWith(Burger, StringComparison.Ordinal))
            return Toppings(recipe, Burger, out var topping)
                ? topping
                : InBun(BurgerBun, Cooked(Counter.MeatBall, "meat-cooked"), Raw(Counter.MeatBall, "meat-raw"), "PattyBtn", "BurgerBunBtn");
        return Step.Wait; // a drink: the machine fills the glasses by itself
    }

    protected override bool CanBecome(string item, string recipe)
    {
        if (recipe.StartsWith(Burger, StringComparison.Ordinal)) return item == BurgerBun || IsBaseOf(item, recipe, Burger);
        if (recipe is Ketchup or Mustard) return item is HotdogBun or HotdogWithSausage;
        return false;
    }

    protected override bool Takes(char letter, string code) => !TakesNoTopping.Contains(code) && !code.Contains(letter);

    protected override string ButtonFor(char letter) => letter switch
    {
        't' => "TomatoBtn",
        'p' => "SpinachBtn",
        'o' => "OnionBtn",
        _ => "CheeseBtn",
    };
}
