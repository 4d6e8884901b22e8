using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The fish station's variant: the same buttons, keys and timings, but its fish button and fish
/// cooking leave the grill's picture as it is. No code looks it up; a scene binds its buttons by name.
/// </summary>
public sealed class PizzaManager : FishStation
{
    /// <summary>Set in the scene; the variant never shows these pictures.</summary>
    public List<Sprite> Pizza = new();

    protected override Sprite? FishPicture(int stage) => null;
}
