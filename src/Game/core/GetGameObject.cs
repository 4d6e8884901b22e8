using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Core;

/// <summary>Remembers the tappable object touched last (the plate, grill item or glass to serve).</summary>
public sealed class GetGameObject : Component
{
    /// <summary>The last touched object that carries this component; kept until the next such touch.</summary>
    public static GameObject? ClickedGameObject;

    protected override void OnPointerDown() => ClickedGameObject = GameObject;
    protected override void OnTouchDown() => ClickedGameObject = GameObject;
}
