using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The card shown when a part of the game cannot be opened: a few words for a grown-up and a big
/// house button that takes the child back to the main menu.
/// </summary>
public sealed class TroubleCard : Component
{
    public const string SceneName = "Trouble";
    public const string MenuScene = "MainMenu";

    /// <summary>The house button.</summary>
    public void home()
    {
        Find(SelectionManager.ButtonSound)?.GetComponent<AudioSource>()?.Play();
        Runtime.LoadSceneAsync(MenuScene);
    }
}
