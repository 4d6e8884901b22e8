using LittleDiner.Engine.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Guide;

/// <summary>
/// The donut kitchen's dishes: a donut from the fryer onto a plate, then one glaze (k chocolate,
/// p pink), then sprinkles (t) and coconut (c) in either order; the juice machine fills the cups
/// by itself.
/// </summary>
public sealed class DonutNextTap(Runtime runtime, ServingCounter counter, CharacterManager customers)
    : CounterNextTap(runtime, counter, customers)
{
    private const string Plain = "bm";

    protected override IReadOnlyList<GameObject> Portions => Array.Empty<GameObject>();

    private readonly DonutManager? _station = runtime.FindObjectOfType<DonutManager>();

    protected override Step Plan(string recipe)
    {
        if (!recipe.StartsWith(Plain, StringComparison.Ordinal)) return Step.Wait; // juice: the machine fills the cups by itself
        return Toppings(recipe, Plain, out var topping)
            ? topping
            : GrillToPlate(GrillCooking.Stage(_station?.Donut, 1)?.Name ?? "donut-fried", GrillCooking.Stage(_station?.Donut, 0)?.Name ?? "donut-raw", "DonutBtn");
    }

    protected override bool CanBecome(string item, string recipe) =>
        recipe.StartsWith(Plain, StringComparison.Ordinal) && (item == Plain || IsBaseOf(item, recipe, Plain));

    private static bool IsGlaze(char letter) => letter is 'k' or 'p';
    private static bool HasGlaze(string code) => code.Contains('k') || code.Contains('p');

    // The station's rule: a glaze goes on a plain donut only; sprinkles and coconut on a glazed one, each once.
    protected override bool Takes(char letter, string code) => IsGlaze(letter)
        ? code == Plain
        : code.StartsWith(Plain, StringComparison.Ordinal) && HasGlaze(code) && !code.Contains(letter);

    protected override bool Eligible(char letter, string code) => IsGlaze(letter) == (code == Plain);

    protected override string ButtonFor(char letter) => letter switch
    {
        'k' => "ChocolateBtn",
        'p' => "PinkBtn",
        't' => "SprinklesBtn",
        _ => "CoconutBtn",
    };
}
