using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// Keeps the background music going through every scene. Several screens carry a music object,
/// so each can be started on its own; when one is already kept alive, a newer one removes itself
/// so that only one tune ever plays.
/// </summary>
public sealed class BgSoundScript : Component
{
    public const string MusicObject = "s_bg";

    private static readonly List<BgSoundScript> Found = new();

    protected override void Awake()
    {
        Found.Clear();
        Runtime.FindObjectsOfType(Found);
        foreach (var other in Found)
        {
            if (other == this || !other.GameObject.Persistent) continue;
            // The tune kept alive goes on (the rest picture stops it for its lullaby).
            if (other.GetComponent<AudioSource>() is { IsPlaying: false } kept) kept.Play();
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
    }

    protected override void Start()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        if (Find(MusicObject)?.GetComponent<AudioSource>() is not { } music) return;
        music.IsMusic = true;
        if (!music.IsPlaying) music.Play();
    }
}
