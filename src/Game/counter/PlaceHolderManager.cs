namespace LittleDiner.Game.Counter;

/// <summary>The serving counter under the name the scene files bind to; the game's code says <see cref="ServingCounter"/>.</summary>
public sealed class PlaceHolderManager : ServingCounter { }
