using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The hotdog station of the burger kitchen: sausages onto the grills (cooked in 3 seconds under a
/// small clock), hotdog buns onto the plates, and yellow or red sauce onto a bun with its sausage.
/// It shares the serving counter's grills and plates with the burger station.
/// </summary>
public sealed class HotdogManager : Component
{
    private const string BunWithSausage = "ht-meat";

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    // Made once, so that a tap allocates only the routine it starts.
    // Bound once with the station, so a tap allocates nothing.
    private readonly Func<GameObject, IEnumerator<Wait>> _cook;

    public HotdogManager() => _cook = Cook;

    /// <summary>A sausage onto the first free grill; false (the button shakes its head) with none.</summary>
    public bool SusageBtn() =>
        Counter is { } counter && GrillCooking.PutOnGrill(this, counter, GrillCooking.Stage(counter.Hotdog, 0), _cook) != null;

    /// <summary>The sausage: done, it turns into "susage-cooked"; only its clock rings.</summary>
    public IEnumerator<Wait> Cook(GameObject go) => GrillCooking.Cook(this, go, GrillCooking.Stage(Counter?.Hotdog, 1), Doneness.Quiet);

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    /// <summary>A hotdog bun onto the first empty plate; false (the button shakes its head) with none.</summary>
    public bool BunBtn()
    {
        if (Counter is not { } counter || counter.EmptyPlate() is not { } plate) return false;
        var item = plate.GetChild(0);
        StationMotions.LocalJump(plate);
        SceneParts.SetSprite(item, counter.BunHotdog);
        ServingCounter.SeatOnPlate(item, 1f);
        StationMotions.PopIn(item, 1f);
        StartRoutine(JellyAffect(item));
        return true;
    }

    public bool YellowKatchapp() => AddSauce(2);

    public bool RedKatchapp() => AddSauce(3);

    /// <summary>
    /// The sauce goes onto the first bun that holds a sausage and no sauce yet; false (the button
    /// shakes its head) with no such bun.
    /// </summary>
    private bool AddSauce(int sprite)
    {
        if (Counter is not { } counter) return false;
        foreach (var plate in counter.Plate)
        {
            var item = plate.GetChild(0);
            if (item.LocalScale.X <= 0 || counter.IsFlying(item) || SceneParts.SpriteName(item) != BunWithSausage) continue;
            SceneParts.SetSprite(item, GrillCooking.Stage(counter.Hotdog, sprite));
            SceneParts.PlaySound(Runtime, "s_sause");
            StartRoutine(JellyAffect(item));
            StationMotions.LocalJump(plate);
            return true;
        }
        return false;
    }

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);
}
