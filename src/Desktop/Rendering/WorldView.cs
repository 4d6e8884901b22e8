using System.Numerics;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Desktop.Rendering;

/// <summary>
/// Maps world units straight to window pixels: through the main camera to the design frame
/// (origin top left, y down) and then through the letterbox.
/// </summary>
public readonly struct WorldView
{
    private readonly float _camX, _camY, _k, _ox, _oy;

    public WorldView(Vector2 cameraPosition, float orthographicSize, Letterbox box)
    {
        _camX = cameraPosition.X;
        _camY = cameraPosition.Y;
        var designPerUnit = Letterbox.DesignHeight / 2f / (orthographicSize > 0 ? orthographicSize : 5f);
        _k = designPerUnit * box.Scale;
        _ox = box.OffsetX + Letterbox.DesignWidth / 2f * box.Scale;
        _oy = box.OffsetY + Letterbox.DesignHeight / 2f * box.Scale;
        DesignPixelsPerUnit = designPerUnit;
    }

    public static WorldView Of(Camera? camera, Letterbox box)
    {
        if (camera == null) return new WorldView(Vector2.Zero, 5f, box);
        var p = camera.GameObject.Position;
        return new WorldView(new Vector2(p.X, p.Y), camera.OrthographicSize, box);
    }

    /// <summary>Design-frame pixels per world unit (72 for a camera of size 5).</summary>
    public float DesignPixelsPerUnit { get; }

    /// <summary>Window pixels per world unit.</summary>
    public float WindowPixelsPerUnit => _k;

    public Vector2 ToWindow(float worldX, float worldY) => new(_ox + (worldX - _camX) * _k, _oy - (worldY - _camY) * _k);

    public Vector2 ToWindow(Vector3 world) => ToWindow(world.X, world.Y);
}
