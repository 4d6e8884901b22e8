using LittleDiner.Desktop.Window;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Core;

namespace LittleDiner.App;

/// <summary>The window's sound switch, remembered with the grown-ups' other settings.</summary>
internal sealed class StoredMute(SettingsStore store) : IMuteMemory
{
    public bool Muted
    {
        get => new Progress(store).Muted;
        set => new Progress(store).Muted = value;
    }
}
