namespace LittleDiner.Engine.Scenes;

/// <summary>
/// Marks a list field that play reaches into by a fixed range (the four customers and their four
/// counter places, say): a scene whose component holds fewer entries, given in the file or left
/// at the component's own, fails to load naming the file, object and field, where play would
/// crash far from it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AtLeastAttribute(int count) : Attribute
{
    public int Count { get; } = count;
}
