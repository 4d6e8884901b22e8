using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A won level opens a further level of its kitchen the moment it is won, whatever the child taps
/// next on the result panel (the house, retry, a stray tap meant for the kitchen): the lowest level
/// of the kitchen still locked, whichever level was played.
/// </summary>
public static class LevelUnlock
{
    /// <summary>Opens the lowest locked level (2 to 20) of the active scene's kitchen; nothing when all are open or the scene is no kitchen.</summary>
    public static void AfterWin(Runtime runtime)
    {
        if (Kitchens.ForScene(runtime.ActiveSceneName) is not { } kitchen) return;
        for (var n = 2; n <= 20; n++)
        {
            var key = StoredKeys.Level(kitchen, n);
            if (runtime.Store.GetInt(key) != 0) continue;
            runtime.Store.SetInt(key, 1);
            return;
        }
    }
}
