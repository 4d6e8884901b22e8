using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A won level opens the level after it the moment it is won, whatever the child taps next on the
/// result panel (the house, retry, a stray tap meant for the kitchen).
/// </summary>
public static class LevelUnlock
{
    /// <summary>Opens the level after the one being played in the active scene's kitchen; nothing when it is the last, or the scene is no kitchen.</summary>
    public static void AfterWin(Runtime runtime)
    {
        if (Kitchens.ForScene(runtime.ActiveSceneName) is not { } kitchen) return;
        new Progress(runtime.Store).Won(kitchen, LevelPace.LevelNow());
    }
}
