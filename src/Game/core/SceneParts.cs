using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Core;

/// <summary>
/// Finding and touching the parts of a scene by name: its sound objects, an object's sprite, and
/// the scene's one component of a kind. A missing part is a broken scene, logged, never fatal.
/// </summary>
public static class SceneParts
{
    /// <summary>Plays (restarts) the sound object of that name.</summary>
    public static void PlaySound(Runtime runtime, string name)
    {
        if (runtime.Find(name)?.GetComponent<AudioSource>() is { } source) source.Play();
        else runtime.Log.Write($"no sound object \"{name}\" to play");
    }

    /// <summary>The name of the object's sprite ("" when it has none).</summary>
    public static string SpriteName(GameObject go) => go.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";

    public static void SetSprite(GameObject go, Sprite? sprite)
    {
        if (go.GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }

    /// <summary>
    /// The scene's component of that kind, found at each use. A missing one is a broken scene, not a
    /// reason to stop the game: it is logged and the caller does nothing.
    /// </summary>
    public static T? Require<T>(Component asking) where T : class
    {
        var found = asking.FindObjectOfType<T>();
        if (found == null) asking.Runtime.Log.Write($"no {typeof(T).Name} in this scene: {asking.GetType().Name} does nothing");
        return found;
    }
}
