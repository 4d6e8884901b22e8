using System.Runtime.InteropServices;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using Raylib_cs;

namespace LittleDiner.Desktop.Audio;

/// <summary>
/// Plays what the game asks for: every sound of the catalogue is synthesised once at start-up and
/// loaded into a few voices (so one-shots can overlap); sources that loop play as streams that wrap
/// seamlessly. With no sound device the game runs silently, which is said once in the log.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    public const int VoicesPerClip = 4;

    private sealed class Clip
    {
        public Sound[] Voices = Array.Empty<Sound>();
        public AudioSource?[] Owners = Array.Empty<AudioSource?>();
        public int Next;
        public byte[] Wav = Array.Empty<byte>();
        public Music Loop;
        public bool HasLoop;
        public byte* LoopData;
        public AudioSource? LoopOwner;
        public bool LoopPlaying;
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, (Clip Clip, int Voice)> _playing = new();
    private readonly List<AudioSource> _gone = new();
    private bool _muted;

    private SoundPlayer(bool ready) => IsReady = ready;

    /// <summary>Whether a sound device is open (false: every command is ignored).</summary>
    public bool IsReady { get; }

    public int ClipCount => _clips.Count;

    /// <summary>Opens the sound device and prepares every sound of the catalogue.</summary>
    public static SoundPlayer Open(SoundCatalog? catalog, Log log)
    {
        // raylib reports a missing device in several lines of its own; the game says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("audio: no sound device could be opened; the game runs without sound");
            return new SoundPlayer(false);
        }
        var player = new SoundPlayer(true);
        if (catalog != null) player.Prepare(catalog);
        return player;
    }

    private void Prepare(SoundCatalog catalog)
    {
        var names = catalog.Names.ToArray();
        var wavs = new byte[names.Length][];
        // Synthesis is pure managed work: spread it over the cores, then hand the results to raylib here.
        Parallel.For(0, names.Length, i => wavs[i] = SoundSynth.ToWav16(SoundSynth.Render(catalog.Get(names[i]), catalog.SampleRate), catalog.SampleRate));
        for (var i = 0; i < names.Length; i++)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wavs[i]);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var clip = new Clip { Wav = wavs[i], Voices = new Sound[VoicesPerClip], Owners = new AudioSource?[VoicesPerClip] };
            clip.Voices[0] = sound;
            for (var v = 1; v < VoicesPerClip; v++) clip.Voices[v] = Raylib.LoadSoundAlias(sound);
            _clips[names[i]] = clip;
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (IsReady) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public void Handle(AudioCommand command)
    {
        if (!IsReady || !_clips.TryGetValue(command.Clip.Name, out var clip)) return;
        var source = command.Source;
        switch (command.Kind)
        {
            case AudioCommandKind.Play:
                StopSource(source);
                if (source.Loop) PlayLoop(clip, source);
                else _playing[source] = (clip, PlayVoice(clip, source, owner: source));
                break;
            case AudioCommandKind.Stop:
                StopSource(source);
                break;
            case AudioCommandKind.PlayOneShot:
                PlayVoice(clip, source, owner: null);
                break;
        }
    }

    private int PlayVoice(Clip clip, AudioSource source, AudioSource? owner)
    {
        var v = clip.Next;
        clip.Next = (clip.Next + 1) % clip.Voices.Length;
        var previous = clip.Owners[v];
        if (previous != null && _playing.TryGetValue(previous, out var p) && p.Clip == clip && p.Voice == v) _playing.Remove(previous);
        clip.Owners[v] = owner;
        Raylib.SetSoundVolume(clip.Voices[v], source.Runtime.Audio.VolumeOf(source));
        Raylib.PlaySound(clip.Voices[v]);
        return v;
    }

    private void PlayLoop(Clip clip, AudioSource source)
    {
        if (!clip.HasLoop)
        {
            // The stream reads its file as it plays, so its bytes live in native memory until the end.
            clip.LoopData = (byte*)NativeMemory.Alloc((nuint)clip.Wav.Length);
            clip.Wav.AsSpan().CopyTo(new Span<byte>(clip.LoopData, clip.Wav.Length));
            var type = ".wav\0"u8;
            fixed (byte* t = type) clip.Loop = Raylib.LoadMusicStreamFromMemory((sbyte*)t, clip.LoopData, clip.Wav.Length);
            clip.Loop.Looping = true;
            clip.HasLoop = true;
        }
        if (clip.LoopOwner is { } other && other != source) _playing.Remove(other);
        Raylib.StopMusicStream(clip.Loop);
        Raylib.SetMusicVolume(clip.Loop, source.Runtime.Audio.VolumeOf(source));
        Raylib.PlayMusicStream(clip.Loop);
        clip.LoopOwner = source;
        clip.LoopPlaying = true;
        _playing[source] = (clip, -1);
    }

    private void StopSource(AudioSource source)
    {
        if (!_playing.Remove(source, out var p)) return;
        if (p.Voice < 0)
        {
            if (p.Clip.LoopOwner == source)
            {
                Raylib.StopMusicStream(p.Clip.Loop);
                p.Clip.LoopOwner = null;
                p.Clip.LoopPlaying = false;
            }
        }
        else if (p.Clip.Owners[p.Voice] == source)
        {
            Raylib.StopSound(p.Clip.Voices[p.Voice]);
            p.Clip.Owners[p.Voice] = null;
        }
    }

    /// <summary>Keeps looping streams fed; call once per drawn frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        foreach (var clip in _clips.Values)
        {
            if (!clip.LoopPlaying) continue;
            // The grown-ups' volume may change while a loop plays.
            if (clip.LoopOwner is { IsDestroyed: false } owner) Raylib.SetMusicVolume(clip.Loop, owner.Runtime.Audio.VolumeOf(owner));
            Raylib.UpdateMusicStream(clip.Loop);
        }
        // A source destroyed without a stop (its scene was unloaded) must not keep its stream going.
        foreach (var (source, _) in _playing)
            if (source.IsDestroyed) _gone.Add(source);
        if (_gone.Count == 0) return;
        foreach (var s in _gone) StopSource(s);
        _gone.Clear();
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var clip in _clips.Values)
        {
            for (var v = 1; v < clip.Voices.Length; v++) Raylib.UnloadSoundAlias(clip.Voices[v]);
            if (clip.Voices.Length > 0) Raylib.UnloadSound(clip.Voices[0]);
            if (clip.HasLoop)
            {
                Raylib.UnloadMusicStream(clip.Loop);
                NativeMemory.Free(clip.LoopData);
            }
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
