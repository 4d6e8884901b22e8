using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.TestSupport;

/// <summary>
/// A receiver for operations bound by name in test scenes: each operation notes its call (and the
/// tap selection at that moment) in <see cref="Calls"/>.
/// </summary>
public sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = new();
    /// <summary>The tapped object's name as each call saw it.</summary>
    public List<string> SeenNames { get; } = new();
    public List<GameObject?> SeenObjects { get; } = new();
    /// <summary>The frame of each call.</summary>
    public List<long> Frames { get; } = new();

    public void Down() => Note("Down");
    public void Up() => Note("Up");
    public void Up(int number) => Note("Up " + number);

    /// <summary>Hides the object this recorder is on (a handler that closes its own panel).</summary>
    public void HideSelf()
    {
        Note("HideSelf");
        GameObject.SetActive(false);
    }

    private void Note(string call)
    {
        Calls.Add(call);
        SeenNames.Add(GetName.ObjName);
        SeenObjects.Add(GetGameObject.ClickedGameObject);
        Frames.Add(Runtime.Clock.Frame);
    }
}
