using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>A swing: from −<see cref="rotationvalue"/> to +<see cref="rotationvalue"/> degrees and back, <see cref="time"/> seconds each way.</summary>
public abstract class Swing : Component
{
    /// <summary>Swing amplitude in degrees.</summary>
    public float rotationvalue;
    /// <summary>Seconds per swing.</summary>
    public float time = 0.5f;

    protected override void Start()
    {
        ButtonEffect.Turn(GameObject, -rotationvalue);
        GameObject.RotateAxisTo(2, rotationvalue, time, local: false).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
    }
}
