using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A drink machine that fills the counter's glasses ("Glass1" to "Glass3") by itself: a fill pours
/// for <see cref="PourSeconds"/> and shows the glass full; a glass served or thrown away is shown
/// empty a second later and filled again. Glass 1 is always there; glasses 2 and 3 pour only once
/// their machine is bought in that kitchen. The burger kitchen's counter and the fish station
/// each run one, the fish one keeping the glass in sight while it waits and pours.
/// </summary>
public static class GlassMachine
{
    public const float PourSeconds = 3f, RefillAfter = 1f;

    /// <summary>One filling of glass <paramref name="index"/> (0 to 2), run on <paramref name="host"/>.</summary>
    /// <param name="showsGlass">The glass holder is set to full size as the pouring starts.</param>
    public static IEnumerator<Wait> Fill(Component host, int index, bool showsGlass)
    {
        if (SceneParts.Require<ServingCounter>(host) is not { } counter) yield break;
        if (!counter.Owns(HolderKind.Drink, index)) yield break;
        var drinks = SceneParts.Require<DrinkManager>(host);
        if (drinks?.DrinkMachine == null || counter.Drink.Count <= index)
        {
            host.Runtime.Log.Write($"the drink machine or glass {index + 1} is missing: the glass is not filled");
            yield break;
        }
        var machine = drinks.DrinkMachine;
        var pour = machine.ChildCount > index ? machine.GetChild(index).GetComponent<ParticleEmitter>() : null;
        var holder = counter.Drink[index];
        pour?.Play();
        SceneParts.PlaySound(host.Runtime, "s_machine");
        SceneParts.PlaySound(host.Runtime, "s_pour");
        if (showsGlass) holder.LocalScale = Vector3.One;
        yield return Wait.ForSeconds(PourSeconds);

        // Poured. Glasses 1 and 2 share one full picture; glass 3 has its own.
        var full = index < 2 ? 1 : 2;
        if (drinks.Glass.Count > full) SceneParts.SetSprite(holder, drinks.Glass[full]);
        StationMotions.LocalJump(holder);
        pour?.Stop();
        if (index == 0) SceneParts.PlaySound(host.Runtime, "s_ready");
    }

    /// <summary>
    /// Empties a served or binned glass a second later (the empty picture at full size), then starts
    /// its filling through <paramref name="fill"/>, chosen by the holder's name.
    /// </summary>
    public static IEnumerator<Wait> Reset(Component host, GameObject glass, bool showsGlass, Func<int, IEnumerator<Wait>> fill)
    {
        if (showsGlass)
        {
            glass.LocalScale = new Vector3(1f, 1f, 0f);
            // A binned glass stays in sight: shown full for the second before its refill it could be
            // served again. A served one flies to its order with its drink and is emptied on arrival.
            if (SceneParts.Require<ServingCounter>(host) is { } counter && !counter.IsFlying(glass)) ShowEmpty(host, glass);
        }
        yield return Wait.ForSeconds(RefillAfter);
        if (!showsGlass) glass.LocalScale = Vector3.One;
        ShowEmpty(host, glass);
        var index = glass.Name switch { "Glass1" => 0, "Glass2" => 1, "Glass3" => 2, _ => -1 };
        if (index >= 0) host.StartRoutine(fill(index));
    }

    private static void ShowEmpty(Component host, GameObject glass)
    {
        if (SceneParts.Require<DrinkManager>(host) is { Glass.Count: > 0 } drinks) SceneParts.SetSprite(glass, drinks.Glass[0]);
    }

    /// <summary>A full glass, ready to serve.</summary>
    public static bool IsFull(GameObject item) => SceneParts.SpriteName(item) == FullGlass;

    public const string FullGlass = "fill-glass";
}
