using System.Numerics;

namespace LittleDiner.Engine.Rendering;

/// <summary>A picture known by its exact name, with its size in world units. What an item is, is its sprite's name.</summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, int id)
    {
        Name = name;
        Size = size;
        Id = id;
    }

    public string Name { get; }
    /// <summary>Drawn size in world units at scale 1.</summary>
    public Vector2 Size { get; }
    /// <summary>The sprite's id in the sprite set (its index in the catalogue).</summary>
    public int Id { get; }

    public override string ToString() => Name;
}
