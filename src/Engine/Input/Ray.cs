/*
 * Values for ray casting: distances count in lengths of Direction, so they match world units only
 * when it has length one.
 */
using System.Numerics;

namespace LittleDiner.Engine.Input;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public Core.GameObject GameObject => Collider.GameObject;
}
