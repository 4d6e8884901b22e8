using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Audio;

/// <summary>A sound known by name, with its length in seconds.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

public enum AudioCommandKind { Play, Stop, PlayOneShot }

public readonly record struct AudioCommand(AudioCommandKind Kind, AudioSource Source, AudioClip Clip);

/// <summary>
/// What the game asked the speakers to do this frame; the window drains it and plays. Tests read it
/// to know a sound was really asked for.
/// </summary>
public sealed class AudioQueue
{
    private readonly List<AudioCommand> _pending = new();
    public IReadOnlyList<AudioCommand> Pending => _pending;
    /// <summary>Every clip name started since the last <see cref="ClearHistory"/>, in order (for tests and logs).</summary>
    public List<string> History { get; } = new();
    public bool KeepHistory { get; set; }
    /// <summary>Loudness of the music sources, 0 to 1 (the player applies it to what plays now too).</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Loudness of every other sound, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The loudness a source plays at now: its own volume times its kind's.</summary>
    public float VolumeOf(AudioSource source) =>
        Math.Clamp(source.Volume * (source.IsMusic ? MusicVolume : EffectsVolume), 0f, 1f);

    internal void Add(AudioCommand c)
    {
        _pending.Add(c);
        if (KeepHistory && c.Kind != AudioCommandKind.Stop) History.Add(c.Clip.Name);
    }

    /// <summary>Hands the frame's commands to the player and forgets them.</summary>
    public void Drain(Action<AudioCommand> play)
    {
        foreach (var c in _pending) play(c);
        _pending.Clear();
    }

    public void ClearHistory() => History.Clear();
}

/// <summary>
/// A sound object: plays its clip (restarting it), stops, and knows whether it is playing for as
/// long as its clip lasts, in real time (sound is not slowed by the time scale).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    /// <summary>Background music (follows the music volume rather than the effects volume).</summary>
    public bool IsMusic;

    private bool _playing;
    private double _endsAt;

    public bool IsPlaying => _playing && (Loop || Runtime.Clock.RealTime < _endsAt - 1e-6);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        _endsAt = Runtime.Clock.RealTime + Clip.Length;
        Runtime.Audio.Add(new AudioCommand(AudioCommandKind.Play, this, Clip));
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        if (Clip != null) Runtime.Audio.Add(new AudioCommand(AudioCommandKind.Stop, this, Clip));
    }

    /// <summary>Plays a clip over whatever the source plays, without changing what it is playing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null) Runtime.Audio.Add(new AudioCommand(AudioCommandKind.PlayOneShot, this, clip));
    }

    protected internal override void OnDisable() => Stop();
}
