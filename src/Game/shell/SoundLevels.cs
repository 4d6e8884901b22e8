using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>The grown-ups' music and effects volumes: remembered in percent, applied to the game's sound.</summary>
public static class SoundLevels
{
    public const int Full = 100, Step = 20;

    public static int Music(SettingsStore store) => Read(store, StoredKeys.MusicVolume);
    public static int Effects(SettingsStore store) => Read(store, StoredKeys.EffectsVolume);

    /// <summary>Hands the remembered volumes to the runtime's sound (at start-up and after each change).</summary>
    public static void Apply(Runtime runtime)
    {
        runtime.Audio.MusicVolume = Music(runtime.Store) / (float)Full;
        runtime.Audio.EffectsVolume = Effects(runtime.Store) / (float)Full;
    }

    public static void SetMusic(Runtime runtime, int percent) => Set(runtime, StoredKeys.MusicVolume, percent);
    public static void SetEffects(Runtime runtime, int percent) => Set(runtime, StoredKeys.EffectsVolume, percent);

    private static void Set(Runtime runtime, string key, int percent)
    {
        runtime.Store.SetInt(key, Math.Clamp(percent, 0, Full));
        Apply(runtime);
    }

    // Never written: full. A damaged value is brought back into range.
    private static int Read(SettingsStore store, string key) => store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, Full) : Full;
}
