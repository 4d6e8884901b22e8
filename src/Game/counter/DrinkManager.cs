using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Counter;

/// <summary>The drink machine's pictures and the machine itself, used by the serving counter and the fish station.</summary>
public sealed class DrinkManager : Component
{
    /// <summary>Empty glass; full glass of glasses 1 and 2; full glass of glass 3 (full ones are named "fill-glass").</summary>
    public List<Sprite> Glass = new();
    /// <summary>The machine; its children 0, 1 and 2 are the pouring effects over glasses 1, 2 and 3.</summary>
    public GameObject? DrinkMachine;
}
