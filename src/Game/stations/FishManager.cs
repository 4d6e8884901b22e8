using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Stations;

/// <summary>The fish kitchen's station; the serving counter and the shop refill its glasses through it.</summary>
public sealed class FishManager : FishStation, IGlassRefiller
{
    /// <summary>Raw fish on a grill, cooked fish ("fh", which the counter moves to a plate).</summary>
    public List<Sprite> Fish = new();

    protected override Sprite? FishPicture(int stage) => GrillCooking.Stage(Fish, stage);
}
