using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;

namespace LittleDiner.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. The design frame is 1280 x 720 pixels, origin at
/// the top left, y down; <see cref="OrthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public const float ScreenWidth = 1280f, ScreenHeight = 720f;

    public float OrthographicSize = 5f;
    /// <summary>The scene's main camera (the one touches are cast from unless a button names another).</summary>
    public bool IsMain = true;

    public float UnitsPerPixel => OrthographicSize * 2f / ScreenHeight;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = GameObject.Position;
        var k = UnitsPerPixel;
        return new Vector3(p.X + (screen.X - ScreenWidth / 2f) * k, p.Y + (ScreenHeight / 2f - screen.Y) * k, p.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = GameObject.Position;
        var k = UnitsPerPixel;
        return new Vector2((world.X - p.X) / k + ScreenWidth / 2f, ScreenHeight / 2f - (world.Y - p.Y) / k);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Ray(origin, Vector3.UnitZ);
    }
}
