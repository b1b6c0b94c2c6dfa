using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Billboard particles simulated in the engine, so logic can read how many are alive without a window.
/// Emits at <see cref="Rate"/> per second while playing, and in bursts through <see cref="Emit"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    Particle[] _particles = new Particle[64];
    int _count;
    float _emitCarry;
    bool _playing;
    // made with the system (a copy makes its own), seeded at the first particle: the seed is the object's own id,
    // which a copy only has once it is added, and a first burst mid-fight then makes nothing
    RandomSource _rnd = new(0);
    bool _seeded;

    public float Lifetime { get; set; } = 1f;
    /// <summary>Each particle's lifetime is Lifetime × (1 ± this), drawn from the world's random numbers.</summary>
    public float LifetimeVariation { get; set; }
    /// <summary>Particles born per second while playing.</summary>
    public float Rate { get; set; } = 10f;
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Particles leave within this angle (degrees) of the object's forward; 180 for all directions.</summary>
    public float SpreadAngle { get; set; } = 25f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiplier of the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Additive blending (fire, flashes) instead of alpha blending (smoke, dust).</summary>
    public bool Additive { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Plays again when it would end; without it, playing stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 5f;
    /// <summary>Particles live in world space, left behind when the object moves.</summary>
    public bool WorldSpace { get; set; } = true;

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    /// <summary>Alive, or still emitting.</summary>
    public bool IsAlive => _playing || _count > 0;
    public float PlayTime { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    public void Play() { if (!_playing) { _playing = true; PlayTime = 0f; } }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() { _count = 0; _emitCarry = 0f; }

    /// <summary>Bursts <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        // its own random numbers, so effects never shift the game's seeded draws
        var rnd = _rnd;
        if (!_seeded) { rnd.Reseed((int)CreationId * 7919 + 17); _seeded = true; }
        var dir = RandomDirection(rnd);
        var worldDir = Vector3.Transform(dir, Transform.Rotation);
        float life = Lifetime * (1f + LifetimeVariation * (rnd.Value * 2f - 1f));
        _particles[_count++] = new Particle
        {
            Position = WorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = (WorldSpace ? worldDir : dir) * StartSpeed,
            Age = 0f,
            Lifetime = MathF.Max(life, 1e-3f),
            Size = StartSize,
        };
    }

    Vector3 RandomDirection(RandomSource rnd)
    {
        // uniform over the spherical cap around +z
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        float z = 1f - rnd.Value * (1f - cosMax);
        float phi = rnd.Value * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    // the world moves every playing system once a frame, after animation (see World.Step)
    protected internal override void OnEnable() => World.AddParticles(this);
    protected internal override void OnDisable() => World.RemoveParticles(this);

    /// <summary>Advances the particles by <paramref name="dt"/> game seconds (the frame step calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Size = Mathf.Lerp(StartSize, EndSize, p.Age / p.Lifetime);
            _particles[w++] = p;
        }
        _count = w;
        if (!_playing) return;
        PlayTime += dt;
        if (!Loop && PlayTime >= Duration) { _playing = false; return; }
        _emitCarry += Rate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>The colour a particle of this age fraction shows.</summary>
    public Color ColorAt(float ageFraction) => Color.Lerp(StartColor, EndColor, ageFraction);

    protected internal override void OnCloned(Component source)
    {
        _particles = new Particle[_particles.Length];
        _count = 0; _emitCarry = 0f; _playing = false; _rnd = new RandomSource(0); _seeded = false;
    }
}
