using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Shell;

/// <summary>Shows the cross-promotion panel whenever its screen is shown.</summary>
public sealed class CPShow : Component
{
    public GameObject? cPObject;

    protected override void OnEnable() => cPObject?.SetActive(true);
}
