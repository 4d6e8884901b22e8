namespace LittleDiner.Game.Core;

/// <summary>The play state under its older name; the game's code says <see cref="PlayState"/>.</summary>
public static class GameManager3
{
    /// <summary>The one play state (<see cref="PlayState.Instance"/>).</summary>
    public static PlayState Instance => PlayState.Instance;
}
