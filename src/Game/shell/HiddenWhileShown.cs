using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// Hides another object for as long as this one is shown: the selection screen's title would
/// otherwise peek out from behind the open level board and its rope.
/// </summary>
public sealed class HiddenWhileShown : Component
{
    public GameObject? Hidden;

    protected override void OnEnable() => Hidden?.SetActive(false);

    protected override void OnDisable()
    {
        // When the scene unloads, the hidden object may already be gone.
        if (Hidden is { IsDestroyed: false }) Hidden.SetActive(true);
    }
}
