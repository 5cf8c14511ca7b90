using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// Bursts of small particles, simulated here on game time (position, velocity, gravity, age) so that
/// tests can count and place them; the host only draws them, fading and shrinking with age. A burst
/// spawns <see cref="BurstCount"/> particles at the object's position flying out in random directions
/// of the upper half (or the full sphere) at <see cref="StartSpeed"/>. Random numbers come from the
/// world's seeded source, so a burst is the same on every run with the same seed.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _count;

    public int BurstCount { get; set; } = 20;

    /// <summary>Live particles are capped here; a burst beyond it spawns only what fits.</summary>
    public int MaxParticles { get; set; } = 500;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle picks one of these instead of <see cref="StartColor"/> (confetti).</summary>
    public IReadOnlyList<Color>? ColorChoices { get; set; }

    public float StartSpeed { get; set; } = 5f;

    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.2f;
    public float Lifetime { get; set; } = 1f;

    /// <summary>Acceleration along world −Y, in units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Spread over the whole sphere instead of the upper half.</summary>
    public bool Spherical { get; set; }

    /// <summary>Plays a burst when the effect is switched on, as an effect created at a hit point does.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroys the effect's object once a played burst has died out.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>True from <see cref="Play"/> until every particle has died or <see cref="Stop"/> is called.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while particles are alive (they go on after <see cref="Stop"/> until they die).</summary>
    public bool IsAlive => _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Spawns a burst of <see cref="BurstCount"/> particles; live particles of earlier bursts stay.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Spawns <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_particles.Length < MaxParticles)
            Array.Resize(ref _particles, MaxParticles);
        var random = World.Random;
        var origin = Transform.Position;
        var spawn = Math.Min(count, MaxParticles - _count);
        for (var i = 0; i < spawn; i++)
        {
            var direction = random.InsideUnitSphere();
            if (direction.LengthSquared() < 1e-6f)
                direction = Vector3.UnitY;
            direction = Vector3.Normalize(direction);
            if (!Spherical)
                direction.Y = MathF.Abs(direction.Y);
            var speed = StartSpeed * (1f + random.Range(-SpeedVariation, SpeedVariation));
            var color = ColorChoices is { Count: > 0 } choices ? choices[random.Range(0, choices.Count)] : StartColor;
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Color = color,
                Size = StartSize,
                Age = 0f,
                Lifetime = Lifetime * (1f + random.Range(-0.2f, 0.2f)),
            };
        }
        IsPlaying = true;
    }

    /// <summary>Stops playing; particles already alive fly on until they die.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        World.Render.Particles.Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        World.Render.Particles.Remove(this);
        IsPlaying = false;
        _count = 0;
    }

    /// <summary>Advances every particle by <paramref name="deltaTime"/> seconds and drops the dead.</summary>
    internal void Simulate(float deltaTime)
    {
        if (_count == 0 && !IsPlaying)
            return;
        var fall = new Vector3(0f, -Gravity * deltaTime, 0f);
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            ref var p = ref _particles[read];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            _particles[write++] = p;
        }
        _count = write;
        if (_count == 0 && IsPlaying)
        {
            IsPlaying = false;
            if (DestroyWhenFinished)
                SceneObject.Destroy();
        }
    }
}
