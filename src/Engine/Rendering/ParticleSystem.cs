using System.Numerics;

namespace Drovane.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public float Life;
}

/// <summary>
/// A simple emitter: while playing it releases <see cref="EmissionRate"/> particles a game second from a
/// flat disc round its object, which fly off with <see cref="StartVelocity"/>, speed up by
/// <see cref="Acceleration"/>, shrink from <see cref="StartSize"/> to <see cref="EndSize"/> and turn from
/// <see cref="StartColor"/> to <see cref="EndColor"/> over <see cref="Lifetime"/>. Stopping ends the release and
/// lets the live ones run out. The particles live in a fixed buffer; spawn spots follow a fixed pattern,
/// so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : RegisteredComponent<ParticleSystem>
{
    private const float GoldenAngle = 2.39996323f;
    private const float GoldenRatio = 0.618034f;

    private Particle[] _particles = new Particle[32];
    private int _count;
    private float _toEmit;
    private int _emitted;

    public float EmissionRate { get; set; } = 10f;
    public float Lifetime { get; set; } = 1f;
    public float DiscRadius { get; set; } = 0.25f;
    public Vector3 StartVelocity { get; set; } = Vector3.UnitY;
    public Vector3 Acceleration { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    public ShapeKind Shape { get; set; } = ShapeKind.Cube;

    /// <summary>At most this many live at once; further releases wait for room.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int size = Math.Max(1, value);
            if (size == _particles.Length) return;
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
    }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _toEmit = 0f;
    }

    /// <summary>Ends the release; the live particles run out.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Life;

    public Rgba ColorAt(in Particle p) => new(
        StartColor.R + (EndColor.R - StartColor.R) * p.Life,
        StartColor.G + (EndColor.G - StartColor.G) * p.Life,
        StartColor.B + (EndColor.B - StartColor.B) * p.Life,
        StartColor.A + (EndColor.A - StartColor.A) * p.Life);

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        Clear();
    }

    protected override void Tick()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        Age(dt);
        if (!IsPlaying) return;
        _toEmit += MathF.Max(0f, EmissionRate) * dt;
        while (_toEmit >= 1f)
        {
            _toEmit -= 1f;
            if (_count < _particles.Length) Emit();
        }
    }

    private void Age(float dt)
    {
        float lifetime = MathF.Max(1e-3f, Lifetime);
        var accel = Acceleration;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                // Swap the last in: order does not matter.
                p = _particles[--_count];
                continue;
            }
            p.Velocity += accel * dt;
            p.Position += p.Velocity * dt;
            p.Life = p.Age / lifetime;
            i++;
        }
    }

    private void Emit()
    {
        int n = _emitted++;
        float angle = n * GoldenAngle;
        float along = n * GoldenRatio;
        float radius = DiscRadius * MathF.Sqrt(along - MathF.Floor(along));
        var local = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(local, Transform.Rotation),
            Velocity = StartVelocity,
        };
    }
}
