using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Engine.Particles;

public enum ParticleStyle { Smoke, Sparkle, Coins, Pour, Confetti, Hearts, Stars }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age, Life, Size, Spin, Angle;
    public Color4 Color;
}

/// <summary>
/// A particle effect: a burst or a stream of small sprites that rise, fall or spread, simulated
/// here so its state (playing, particles alive) is the engine's; the window only draws it.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public ParticleStyle Style = ParticleStyle.Sparkle;
    public Sprite? Sprite;
    public Color4 Color = Color4.White;
    /// <summary>Particles per second while a stream plays; 0 makes it a burst.</summary>
    public float Rate;
    /// <summary>Particles thrown out at once when played.</summary>
    public int Burst = 12;
    /// <summary>Seconds a stream plays before stopping by itself (0: until stopped, when it loops).</summary>
    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public float Lifetime = 0.8f;
    public float Speed = 2f;
    public float StartSize = 0.25f;
    public float Gravity;
    public float Spread = 360f;
    /// <summary>Direction of throw in degrees (90 is up).</summary>
    public float Direction = 90f;
    public int SortingOrder = 50;
    public int MaxParticles = 64;

    /// <summary>The most particles one emitter holds, whatever <see cref="MaxParticles"/> asks (the game's own ask 64 at most).</summary>
    public const int MostParticles = 1024;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private bool _playing;
    private float _playedFor, _emitDebt;

    public bool IsPlaying => _playing;
    public int AliveCount => _alive;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _alive);

    protected internal override void Awake()
    {
        _particles = new Particle[Capacity];
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (_particles.Length == 0) _particles = new Particle[Capacity];
        _playing = true;
        _playedFor = 0;
        _emitDebt = 0;
        for (var i = Math.Min(Burst, _particles.Length); i > 0; i--) Emit();
    }

    /// <summary>Stops emitting; particles already out fade away.</summary>
    public void Stop() => _playing = false;

    public void Clear()
    {
        _playing = false;
        _alive = 0;
    }

    protected internal override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (_playing)
        {
            _playedFor += dt;
            if (Rate > 0)
            {
                // At most a full emitter's worth a frame: a huge rate fills it and never spins
                // (a float that large no longer changes when 1 is taken from it).
                _emitDebt += Rate * dt;
                var due = (int)MathF.Min(_emitDebt, _particles.Length);
                for (var i = 0; i < due; i++) Emit();
                _emitDebt = due == _particles.Length ? 0f : _emitDebt - due;
            }
        }
        var g = new Vector3(0, -Gravity, 0);
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        // A stream plays for its duration unless it loops; a burst plays while its particles live.
        if (_playing && !Loop && (Rate > 0 ? Duration > 0 && _playedFor >= Duration : _alive == 0)) _playing = false;
    }

    private int Capacity => Math.Clamp(MaxParticles, 1, MostParticles);

    private void Emit()
    {
        if (_alive >= _particles.Length) return;
        var rnd = Runtime.Random;
        var angle = (Direction + rnd.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
        var speed = Speed * rnd.Range(0.5f, 1f);
        _particles[_alive++] = new Particle
        {
            Position = GameObject.Position,
            Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed,
            Life = Lifetime * rnd.Range(0.7f, 1f),
            Size = StartSize * rnd.Range(0.7f, 1.3f),
            Spin = rnd.Range(-180f, 180f),
            Color = Color,
        };
    }
}
