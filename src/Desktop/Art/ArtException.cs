namespace LittleDiner.Desktop.Art;

/// <summary>A missing or unreadable picture; the message names the file and the sprite.</summary>
public sealed class ArtException(string message) : Exception(message);
