namespace LittleDiner.Desktop.Window;

/// <summary>Where the sound's switch (the M key) is remembered: the game's saved settings.</summary>
public interface IMuteMemory
{
    bool Muted { get; set; }
}

/// <summary>How the window starts and when it stops.</summary>
public sealed record WindowSettings
{
    public bool Fullscreen { get; init; }
    /// <summary>Silent for this run, whatever the remembered setting says.</summary>
    public bool Mute { get; init; }
    /// <summary>Stop after this many seconds of frames; null runs until the window is closed.</summary>
    public float? Seconds { get; init; }
    /// <summary>Save the last frame here (PNG) when stopping.</summary>
    public string? Screenshot { get; init; }
    public string FontPath { get; init; } = "";
    /// <summary>Remembers the M key's choice between runs; null: the choice lasts one run.</summary>
    public IMuteMemory? MuteMemory { get; init; }
    /// <summary>The sprite painted as the window's icon.</summary>
    public string IconSprite { get; init; } = "icon_burger";
    /// <summary>The art check running beside the window; a broken picture it finds ends the run (as an ArtException).</summary>
    public Task? ArtCheck { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
}
