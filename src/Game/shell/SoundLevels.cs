using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>The grown-ups' music and effects volumes (remembered in percent by <see cref="Progress"/>), applied to the game's sound.</summary>
public static class SoundLevels
{
    public const int Full = Progress.FullVolume, Step = 20;

    public static int Music(SettingsStore store) => new Progress(store).MusicVolume;
    public static int Effects(SettingsStore store) => new Progress(store).EffectsVolume;

    /// <summary>Hands the remembered volumes to the runtime's sound (at start-up and after each change).</summary>
    public static void Apply(Runtime runtime)
    {
        runtime.Audio.MusicVolume = Music(runtime.Store) / (float)Full;
        runtime.Audio.EffectsVolume = Effects(runtime.Store) / (float)Full;
    }

    public static void SetMusic(Runtime runtime, int percent)
    {
        new Progress(runtime.Store).MusicVolume = percent;
        Apply(runtime);
    }

    public static void SetEffects(Runtime runtime, int percent)
    {
        new Progress(runtime.Store).EffectsVolume = percent;
        Apply(runtime);
    }
}
