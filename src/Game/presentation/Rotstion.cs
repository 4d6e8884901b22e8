namespace LittleDiner.Game.Presentation;

/// <summary>The swing under the name the scene files bind to; the game's code says <see cref="Swing"/>.</summary>
public sealed class Rotstion : Swing { }
