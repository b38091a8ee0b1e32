using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Rendering;

/// <summary>How a particle's colour meets what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Adds light: fire, sparks, glows.</summary>
    Additive,

    /// <summary>Covers what is behind by its alpha: smoke, dust, steam.</summary>
    Alpha,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>A per-particle random 0..1, for size and spin variation.</summary>
    public float Seed;

    /// <summary>Age as a fraction of the lifetime, 0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A simple particle system: particles are born at the object's position at <see cref="Rate"/>
/// per second (plus bursts), fly with a start speed along the object's up axis within a
/// spread, fall (or rise) with <see cref="Gravity"/>, and grow and change colour over their
/// life. The pool has a fixed size chosen when the emitter wakes, so emitting allocates
/// nothing. Particles live in game time: they stand still while the game is paused.
/// The host draws them as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _pool = [];
    private int _count;
    private float _due;
    private uint _random = 1;

    /// <summary>Particles born per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Seconds a particle lives, varied by <see cref="LifetimeVariation"/> (a fraction).</summary>
    public float Lifetime { get; set; } = 1.2f;
    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Speed at birth, along the object's up axis tilted by up to <see cref="Spread"/>.</summary>
    public float StartSpeed { get; set; } = 1.5f;

    /// <summary>Cone of the start direction: 0 straight along up, 1 any direction of the upper half.</summary>
    public float Spread { get; set; } = 0.25f;

    /// <summary>Particles are born anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; } = 0.2f;

    /// <summary>Acceleration in world units per second squared (positive Y rises, as hot air).</summary>
    public Vector3 Gravity { get; set; } = new(0, 1f, 0);

    /// <summary>Fraction of the velocity lost per second (air drag).</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>A sideways push, in units per second squared, that turns slowly and differs from particle to particle: eddies in the air.</summary>
    public float Wander { get; set; }

    /// <summary>Quad size in scene units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Linear colour and opacity at birth, mid-life and death.</summary>
    public Vector4 StartColor { get; set; } = new(1f, 0.75f, 0.3f, 1f);
    public Vector4 MidColor { get; set; } = new(1f, 0.35f, 0.08f, 0.8f);
    public Vector4 EndColor { get; set; } = new(0.3f, 0.05f, 0.02f, 0f);

    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    /// <summary>
    /// The emitter's own random seed, read when it wakes; 0 draws one from the game's random, which
    /// moves that random's sequence on (a level's fixed emitters give their own, so the game's stays as it was).
    /// </summary>
    public uint Seed { get; set; }

    /// <summary>Size of the pool; read when the emitter wakes.</summary>
    public int MaxParticles { get; set; } = 96;

    /// <summary>Whether new particles are born at <see cref="Rate"/> (bursts still work when false).</summary>
    public bool Emitting { get; set; } = true;

    public int Count => _count;

    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Size at a life fraction 0..1.</summary>
    public float SizeAt(float life) => StartSize + (EndSize - StartSize) * life;

    /// <summary>Colour at a life fraction 0..1: start to mid over the first half, mid to end over the second.</summary>
    public Vector4 ColorAt(float life) =>
        life < 0.5f ? Vector4.Lerp(StartColor, MidColor, life * 2f) : Vector4.Lerp(MidColor, EndColor, (life - 0.5f) * 2f);

    /// <summary>A fire: rising, additive, orange to dark red.</summary>
    public static ParticleEmitter Fire(float scale = 1f) => new()
    {
        Rate = 70 * scale,
        Lifetime = 0.75f,
        StartSpeed = 1.2f * scale,
        Spread = 0.15f,
        ShapeRadius = 0.3f * scale,
        Gravity = new Vector3(0, 2.2f * scale, 0),
        Drag = 1.2f,
        StartSize = 0.75f * scale,
        EndSize = 0.15f * scale,
        StartColor = new Vector4(1f, 0.62f, 0.22f, 0.55f),
        MidColor = new Vector4(1f, 0.32f, 0.06f, 0.45f),
        EndColor = new Vector4(0.4f, 0.06f, 0.01f, 0f),
        Blend = ParticleBlend.Additive,
        MaxParticles = (int)MathF.Ceiling(64 * MathF.Max(1f, scale)),
    };

    /// <summary>Smoke: slow, growing, alpha-blended grey.</summary>
    public static ParticleEmitter Smoke(float scale = 1f) => new()
    {
        Rate = 7 * scale,
        Lifetime = 3.2f,
        StartSpeed = 0.7f * scale,
        Spread = 0.3f,
        ShapeRadius = 0.3f * scale,
        Gravity = new Vector3(0.15f, 0.45f, 0),
        Drag = 0.3f,
        StartSize = 0.6f * scale,
        EndSize = 2.2f * scale,
        StartColor = new Vector4(0.12f, 0.11f, 0.1f, 0f),
        MidColor = new Vector4(0.1f, 0.1f, 0.1f, 0.35f),
        EndColor = new Vector4(0.08f, 0.08f, 0.09f, 0f),
        Blend = ParticleBlend.Alpha,
        MaxParticles = (int)MathF.Ceiling(32 * MathF.Max(1f, scale)),
    };

    /// <summary>Embers: small bright motes that rise off a fire, drift on its eddies and fade from yellow to a dull red.</summary>
    public static ParticleEmitter Embers(float scale = 1f) => new()
    {
        Rate = 12 * scale,
        Lifetime = 1.8f,
        LifetimeVariation = 0.45f,
        StartSpeed = 1.3f * scale,
        Spread = 0.55f,
        ShapeRadius = 0.4f * scale,
        Gravity = new Vector3(0, 0.9f * scale, 0),
        Drag = 0.7f,
        Wander = 2.2f * scale,
        StartSize = 0.06f * MathF.Sqrt(scale),
        EndSize = 0.025f * MathF.Sqrt(scale),
        StartColor = new Vector4(1f, 0.85f, 0.4f, 1f),
        MidColor = new Vector4(1f, 0.45f, 0.08f, 0.9f),
        EndColor = new Vector4(0.5f, 0.08f, 0.01f, 0f),
        Blend = ParticleBlend.Additive,
        MaxParticles = (int)MathF.Ceiling(40 * MathF.Max(1f, scale)),
    };

    /// <summary>Sparks: fast, falling, short-lived and bright; best used with <see cref="Burst"/>.</summary>
    public static ParticleEmitter Sparks() => new()
    {
        Rate = 0,
        Emitting = false,
        Lifetime = 0.6f,
        StartSpeed = 5f,
        Spread = 0.9f,
        ShapeRadius = 0.05f,
        Gravity = new Vector3(0, -9.8f, 0),
        Drag = 0.4f,
        StartSize = 0.12f,
        EndSize = 0.03f,
        StartColor = new Vector4(1f, 0.9f, 0.6f, 1f),
        MidColor = new Vector4(1f, 0.55f, 0.15f, 1f),
        EndColor = new Vector4(0.6f, 0.15f, 0.02f, 0f),
        Blend = ParticleBlend.Additive,
        MaxParticles = 64,
    };

    /// <summary>Bears <paramref name="count"/> particles at once (as many as the pool has room for).</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count && _count < _pool.Length; i++) Spawn();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        _due = 0;
    }

    protected internal override void Awake()
    {
        _pool = new Particle[Math.Max(1, MaxParticles)];
        _random = Seed != 0 ? Seed : (uint)Engine.Random.Next(1, int.MaxValue);
        Engine.Emitters.Add(this);
    }

    protected internal override void OnDestroy() => Engine.Emitters.Remove(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Clear();
    }

    protected internal override void Update() => Step(Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;

        var damping = MathF.Max(0f, 1f - Drag * dt);
        var gravity = Gravity * dt;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the pool dense: the last particle takes the dead one's place.
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = p.Velocity * damping + gravity;
            if (Wander > 0)
            {
                var (sin, cos) = MathF.SinCos(p.Seed * MathF.Tau + p.Age * (1.5f + 3f * p.Seed));
                p.Velocity += new Vector3(sin, 0, cos) * (Wander * dt);
            }
            p.Position += p.Velocity * dt;
        }

        if (!Emitting || Rate <= 0) return;
        _due += Rate * dt;
        while (_due >= 1f)
        {
            _due -= 1f;
            if (_count < _pool.Length) Spawn();
        }
    }

    private void Spawn()
    {
        var t = Transform;
        var up = t.Up;
        var right = t.Right;
        var forward = t.Forward;

        // A direction in a cone around up, and a point in a disc across it.
        var angle = Next() * MathF.Tau;
        var tilt = Spread * MathF.Sqrt(Next());
        var dir = Vector3.Normalize(up + (right * MathF.Cos(angle) + forward * MathF.Sin(angle)) * tilt * 1.5f);
        var r = ShapeRadius * MathF.Sqrt(Next());
        var a2 = Next() * MathF.Tau;
        var offset = right * (MathF.Cos(a2) * r) + forward * (MathF.Sin(a2) * r);

        _pool[_count++] = new Particle
        {
            Position = t.Position + offset,
            Velocity = dir * (StartSpeed * (0.75f + 0.5f * Next())),
            Age = 0,
            Lifetime = MathF.Max(0.05f, Lifetime * (1f + LifetimeVariation * (Next() * 2f - 1f))),
            Seed = Next(),
        };
    }

    /// <summary>A small fast random 0..1 of the emitter's own, so particles leave the game's random sequence alone.</summary>
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
