using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// A burst and/or stream of particles from its object's position, simulated each frame in
/// scaled time (a paused game freezes them) in world space, so moving the emitter leaves the
/// particles behind. Particles live in a preallocated array of <see cref="MaxParticles"/>;
/// when it is full, new ones are dropped. Randomness comes from the world's seeded source.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    [RuntimeOnly]
    private Particle[] _particles = [];

    [RuntimeOnly]
    private int _count;

    [RuntimeOnly]
    private double _emitDebt;

    [RuntimeOnly]
    private float _elapsed;

    [RuntimeOnly]
    private bool _playing;

    /// <summary>Picture of one particle; without one the desktop draws a soft dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Capacity of the particle array.</summary>
    public int MaxParticles { get; set; } = 128;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds of emission per play; a looping effect starts over instead of stopping.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing whenever it becomes enabled (copies of an explosion template play at once).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Lifetime { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 2f;

    /// <summary>Central direction of emission in degrees (0 = +x, 90 = +y).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees; 360 emits all around.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Radius of the disc around the object where particles are born.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration in world units per second².</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Share of velocity lost per second (0 keeps it).</summary>
    public float Drag { get; set; }

    /// <summary>Largest spin speed, degrees per second, either way.</summary>
    public float MaxAngularSpeed { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particle width in world units at birth.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    /// <summary>True while it emits.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it emits or any particle still lives.</summary>
    public new bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next frame or emission.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override Bounds Bounds
    {
        get
        {
            var center = Transform.Position;
            if (_count == 0)
            {
                return new Bounds(center, Vector3.Zero);
            }
            var half = MathF.Max(StartSize, EndSize) * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                min = Vector2.Min(min, _particles[i].Position);
                max = Vector2.Max(max, _particles[i].Position);
            }
            return Bounds.FromMinMax(new Vector3(min.X - half, min.Y - half, center.Z), new Vector3(max.X + half, max.Y + half, center.Z));
        }
    }

    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    public float SizeAt(float normalizedAge) => StartSize + ((EndSize - StartSize) * Math.Clamp(normalizedAge, 0f, 1f));

    /// <summary>Starts (or restarts) emission and emits the burst.</summary>
    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _playing = false;
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now; those beyond the capacity are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        EnsureCapacity();
        var random = Runtime.Require().Random;
        var origin = Transform.Position;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            var angle = (Direction + random.Range(-SpreadAngle * 0.5f, SpreadAngle * 0.5f)) * (MathF.PI / 180f);
            var speed = random.Range(StartSpeedMin, StartSpeedMax);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = Vector2.Zero;
            if (EmitRadius > 0f)
            {
                var a = random.Range(0f, MathF.PI * 2f);
                var r = EmitRadius * MathF.Sqrt(random.Value);
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = Lifetime,
                Rotation = MaxAngularSpeed > 0f ? random.Range(0f, 360f) : 0f,
                AngularVelocity = MaxAngularSpeed > 0f ? random.Range(-MaxAngularSpeed, MaxAngularSpeed) : 0f,
            };
        }
    }

    /// <summary>Moves the simulation on by <paramref name="deltaTime"/> seconds: ages, moves, emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }
        var gravity = Gravity;
        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * deltaTime)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + (gravity * deltaTime)) * keep;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.AngularVelocity * deltaTime;
            i++;
        }
        if (!_playing)
        {
            return;
        }
        var emitting = deltaTime;
        _elapsed += deltaTime;
        if (_elapsed >= Duration)
        {
            if (Loop && Duration > 0f)
            {
                _elapsed %= Duration;
            }
            else
            {
                emitting -= _elapsed - Duration;
                _playing = false;
            }
        }
        // Double precision and a ten-thousandth of a particle of slack keep rate × time whole when it should be.
        _emitDebt += EmissionRate * (double)MathF.Max(0f, emitting);
        var whole = (int)Math.Floor(_emitDebt + 1e-4);
        _emitDebt = Math.Max(0, _emitDebt - whole);
        Emit(whole);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Simulate(GameTime.DeltaTime);

    private void EnsureCapacity()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_particles.Length == capacity)
        {
            return;
        }
        var grown = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }
}
