namespace LittleDiner.Engine.Scenes;

/// <summary>
/// Marks a list field whose entries are places, some of which may be empty: a scene file may give
/// "" or null for an entry, which stays null. Every other list must have a value in each entry,
/// or the scene fails to load (code that walks the list would otherwise crash far from the file).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EmptySlotsAttribute : Attribute;
