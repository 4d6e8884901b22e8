using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Core;

/// <summary>
/// Remembers the name of the tappable object touched last, so that one handler without arguments
/// can serve several like buttons (kitchens, upgrade locks, offers) and tell which was meant.
/// </summary>
public sealed class GetName : Component
{
    /// <summary>The name of the last touched object that carries this component ("" until the first touch).</summary>
    public static string ObjName = "";

    // The engine calls these when the mouse or any finger begins a touch, before the frame's
    // updates, so the handlers of the same touch already see the new name.
    protected override void OnPointerDown() => ObjName = GameObject.Name;
    protected override void OnTouchDown() => ObjName = GameObject.Name;
}
