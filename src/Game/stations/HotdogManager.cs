using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Game;

/// <summary>
/// The hotdog station of the burger kitchen: sausages onto the grills (cooked in 3 seconds under a
/// small clock), hotdog buns onto the plates, and yellow or red sauce onto a bun with its sausage.
/// It shares the serving counter's grills and plates with the burger station.
/// </summary>
public sealed class HotdogManager : Component
{
    private PlaceHolderManager Counter => FindObjectOfType<PlaceHolderManager>()
        ?? throw new InvalidOperationException("the kitchen scene has no PlaceHolderManager");

    public void SusageBtn()
    {
        var counter = Counter;
        var grill = FastFoodManager.FreeGrill(counter, Store);
        if (grill == null) return;
        StationMotions.PopIn(grill, 1f);
        StationMotions.SetSprite(grill, counter.Hotdog.Count > 0 ? counter.Hotdog[0] : null);
        StartRoutine(Cook(grill));
        StartRoutine(GrillTimer(grill.GetChild(0)));
        StationMotions.LocalJump(grill);
        StationMotions.PlaySound(Runtime, "s_fry");
    }

    public IEnumerator<Wait> Cook(GameObject go)
    {
        yield return Wait.ForSeconds(3f);
        StartRoutine(JellyAffect(go));
        StationMotions.LocalJump(go);
        var sprites = Counter.Hotdog;
        if (sprites.Count > 1) StationMotions.SetSprite(go, sprites[1]);
    }

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    public void BunBtn()
    {
        var counter = Counter;
        var plate = FastFoodManager.EmptyPlate(counter, Store);
        if (plate == null) return;
        var item = plate.GetChild(0);
        StationMotions.LocalJump(plate);
        StationMotions.SetSprite(item, counter.BunHotdog);
        StationMotions.PopIn(item, 1f);
        StartRoutine(JellyAffect(item));
    }

    public void YellowKatchapp() => AddSauce(2);

    public void RedKatchapp() => AddSauce(3);

    /// <summary>The sauce goes onto the first bun that holds a sausage and no sauce yet.</summary>
    private void AddSauce(int sprite)
    {
        var counter = Counter;
        foreach (var plate in counter.Plate)
        {
            var item = plate.GetChild(0);
            if (item.LocalScale.X <= 0 || StationMotions.SpriteName(item) != "ht-meat") continue;
            StationMotions.SetSprite(item, counter.Hotdog.Count > sprite ? counter.Hotdog[sprite] : null);
            StationMotions.PlaySound(Runtime, "s_sause");
            StartRoutine(JellyAffect(item));
            StationMotions.LocalJump(plate);
            return;
        }
    }

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);
}
