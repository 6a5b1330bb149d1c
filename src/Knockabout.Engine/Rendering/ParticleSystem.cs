using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Emits, moves and ages billboard particles: bursts at set times of a cycle and a steady rate,
/// with speed, gravity, drag, and size and colour that change over each particle's life. Simulated
/// on game time by <see cref="ParticleSimulation"/> after <c>Update</c>, so effects run headless
/// and tests can count particles; the desktop renderer only draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private int _nextBurst;
    private bool _autoPlayed;

    public bool Enabled { get; set; } = true;

    /// <summary>Starts playing on the first simulated frame.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts another cycle when one ends; otherwise the emitter stops emitting.</summary>
    public bool Looping { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>New particles are not emitted while this many live.</summary>
    public int MaxParticles { get; set; } = 1000;

    public float StartLifetimeMin { get; set; } = 0.6f;

    public float StartLifetimeMax { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public float StartSpeedMin { get; set; } = 2f;

    public float StartSpeedMax { get; set; } = 4f;

    /// <summary>Diameter in world units.</summary>
    public float StartSizeMin { get; set; } = 0.15f;

    public float StartSizeMax { get; set; } = 0.25f;

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color StartColor2 { get; set; } = Color.White;

    /// <summary>Multiplies the start colour at birth …</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;

    /// <summary>… and at death (the default fades out).</summary>
    public Color ColorOverLifeEnd { get; set; } = Color.White.WithAlpha(0f);

    public float SizeOverLifeStart { get; set; } = 1f;

    public float SizeOverLifeEnd { get; set; } = 0.3f;

    /// <summary>Multiplies the standard gravity of 9.81 units per second squared, downwards.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of speed lost per second (0 none, 1 about 63 % a second).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public float StartRotationMax { get; set; } = 360f;

    public float AngularVelocityMax { get; set; }

    /// <summary>
    /// True: particles keep their world positions when the emitter moves. False: they move with it
    /// and <see cref="Particle.Position"/> is in the emitter's space.
    /// </summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Destroys the object once it has stopped and its last particle died (one-shot hit effects).</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Texture and blending of the particles; null is a soft round dot.</summary>
    public Material? Material { get; set; }

    /// <summary>Stretches particles along their velocity (sparks), 0 for round.</summary>
    public float VelocityStretch { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsRunning => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, p.NormalizedAge);

    /// <summary>The diameter of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * MathUtil.Lerp(SizeOverLifeStart, SizeOverLifeEnd, p.NormalizedAge);

    /// <summary>The world position of a particle, whichever space it simulates in.</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Starts a cycle from its beginning (bursts at time 0 go out on the next step).</summary>
    public void Play()
    {
        _autoPlayed = true;
        IsPlaying = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayed = true;
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var rng = SceneObject.Runtime.Random;
        for (var i = 0; i < count && _count < MaxParticles; i++)
            Spawn(rng);
    }

    protected internal override void OnAttached() => SceneObject.Runtime.GetSystem<ParticleSimulation>().Add(this);

    protected internal override void OnDetached() => SceneObject.Runtime.FindSystem<ParticleSimulation>()?.Remove(this);

    /// <summary>One step of game time: ages and moves particles, then emits what the cycle asks for.</summary>
    internal void Simulate(float dt)
    {
        if (!_autoPlayed)
        {
            _autoPlayed = true;
            if (PlayOnAwake)
                Play();
        }
        if (dt <= 0f)
            return;
        Age(dt);
        if (IsPlaying)
            EmitForCycle(dt);
        if (DestroyWhenFinished && !IsRunning)
            SceneObject.Destroy();
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var keep = MathF.Exp(-Drag * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitForCycle(float dt)
    {
        var rng = SceneObject.Runtime.Random;
        var start = _cycleTime;
        _cycleTime += dt;
        var duration = MathF.Max(Duration, 1e-3f);
        while (true)
        {
            var end = MathF.Min(_cycleTime, duration);
            EmitBursts(end, rng);
            _rateCarry += RateOverTime * (end - start);
            var n = (int)_rateCarry;
            _rateCarry -= n;
            for (var k = 0; k < n && _count < MaxParticles; k++)
                Spawn(rng);
            if (_cycleTime < duration)
                return;
            if (!Looping)
            {
                IsPlaying = false;
                return;
            }
            _cycleTime -= duration;
            start = 0f;
            _nextBurst = 0;
        }
    }

    private void EmitBursts(float upTo, Rng rng)
    {
        while (_nextBurst < Bursts.Count)
        {
            var b = Bursts[_nextBurst];
            if (b.Time > upTo)
                return;
            for (var k = 0; k < b.Count && _count < MaxParticles; k++)
                Spawn(rng);
            _nextBurst++;
        }
    }

    private void Spawn(Rng rng)
    {
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 16)));
        var localDir = Direction(rng);
        var offset = ShapeRadius > 0f ? RandomInSphere(rng) * ShapeRadius : Vector3.Zero;
        var speed = rng.Range(StartSpeedMin, StartSpeedMax);
        Vector3 pos, vel;
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            pos = Transform.Position + Vector3.Transform(offset, rot);
            vel = Vector3.Transform(localDir, rot) * speed;
        }
        else
        {
            pos = offset;
            vel = localDir * speed;
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(rng.Range(StartLifetimeMin, StartLifetimeMax), 1e-3f),
            StartSize = rng.Range(StartSizeMin, StartSizeMax),
            StartColor = Color.Lerp(StartColor, StartColor2, rng.Value),
            Rotation = rng.Range(0f, StartRotationMax),
            AngularVelocity = rng.Range(-AngularVelocityMax, AngularVelocityMax),
        };
    }

    private Vector3 Direction(Rng rng)
    {
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                var d = RandomOnSphere(rng);
                return d with { Y = MathF.Abs(d.Y) };
            case ParticleShape.Cone:
                var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                var z = rng.Range(cosMax, 1f);
                var a = rng.Range(0f, MathF.Tau);
                var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            default:
                return RandomOnSphere(rng);
        }
    }

    private static Vector3 RandomOnSphere(Rng rng)
    {
        var z = rng.Range(-1f, 1f);
        var a = rng.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 RandomInSphere(Rng rng) => RandomOnSphere(rng) * MathF.Cbrt(rng.Value);
}
