namespace LittleDiner.Game.Stations;

/// <summary>
/// The fish station with plain grill pictures under the name the scene files bind to (no code looks
/// it up; a scene binds its buttons by name); the game's code says <see cref="PlainFishStation"/>.
/// </summary>
public sealed class PizzaManager : PlainFishStation { }
