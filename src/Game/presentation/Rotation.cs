using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A steady clockwise spin at 200 degrees a second (a sun, a wheel, a fan). It heads for −1000000
/// degrees the long way round, so it turns the same way for more than an hour of play.
/// </summary>
public sealed class Rotation : Component
{
    public const float Goal = -1000000f;

    protected override void Start()
    {
        ButtonEffect.Turn(GameObject, 5);
        var from = GameObject.LocalEulerAngles.Z;
        GameObject.RotateBy(new Vector3(0, 0, Goal - from), 200).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
    }
}
