using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Stations;

/// <summary>
/// A fish station with plain grill pictures: the same buttons, keys and timings, but its fish
/// button and fish cooking leave the grill's picture as it is.
/// </summary>
public abstract class PlainFishStation : FishStation
{
    /// <summary>Set in the scene; the variant never shows these pictures.</summary>
    public List<Sprite> Pizza = new();

    protected override Sprite? FishPicture(int stage) => null;
}
