/*
 * Runs particle systems through fixed frames of a seeded runtime and checks emission, ageing,
 * motion, blending and clean-up. Most tests take an emitter from Burst, adjust it, then advance
 * time with Tick or Run and read the particles back. Emission starts on the first tick, so
 * settings made between Burst and that tick still count. The first tick is often done on its own,
 * so that a following Run measures time from the birth of the particles.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A fixed seed keeps random directions the same from run to run.
    /// </summary>
    private readonly Runtime _rt = new(seed: 7) { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Makes an emitter with one burst at time zero. Minimum and maximum lifetime are equal, so the
    /// whole burst dies together and counts can be exact.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 0.5f, bool looping = false, float duration = 1f)
    {
        var ps = new SceneObject("Effect").AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        ps.Looping = looping;
        ps.Duration = duration;
        return ps;
    }

    private void Run(float seconds)
    {
        // Rounded because the division can land just below a whole number, and truncating would
        // then drop a frame: 0.4 seconds must give 24.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
            _rt.Tick(Dt);
    }

    [Fact]
    public void Burst_FirstFrame_EmitsAllThenAllDieAfterLifetime()
    {
        var ps = Burst(25, lifetime: 0.5f);
        _rt.Tick(Dt);
        Assert.Equal(25, ps.ParticleCount);
        // Keeps the age near 0.4, below the lifetime of 0.5; the next 0.2 seconds take it past.
        Run(0.4f);
        Assert.Equal(25, ps.ParticleCount);
        Run(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // Brings the total to about 1.1 seconds, beyond the duration of 1, so the system has
        // stopped as well as emptied.
        Run(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Looping_ThreeCycles_BurstRepeatsEachCycle()
    {
        // The lifetime outlasts the test, so the count is the number emitted so far: three bursts
        // of 10.
        var ps = Burst(10, lifetime: 10f, looping: true, duration: 0.5f);
        Run(1.25f); // bursts at 0, 0.5 and 1.0
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void NotLooping_AfterDuration_StopsButLetsParticlesFinish()
    {
        var ps = Burst(5, lifetime: 3f, duration: 0.5f);
        Run(1f);
        // IsPlaying ends with emission at 0.5 seconds, while IsRunning stays true as long as
        // particles live on.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsRunning);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void RateOverTime_OneSecond_EmitsAboutRateParticles()
    {
        var ps = new SceneObject("Stream").AddComponent<ParticleSystem>();
        ps.RateOverTime = 30f;
        ps.Looping = true;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
        Run(1f);
        // 60 frames at 30 a second add up to 30, but summed fractions may fall just short, so the
        // last particle may still be due.
        Assert.InRange(ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void MaxParticles_BigBurst_IsCapped()
    {
        var ps = Burst(500);
        ps.MaxParticles = 40;
        _rt.Tick(Dt);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_ParticleAtRest_FallsAsBodiesDo()
    {
        var ps = Burst(1, lifetime: 5f);
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.GravityModifier = 1f;
        ps.Transform.Position = new Vector3(0f, 10f, 0f);
        _rt.Tick(Dt); // emitted at the end of this step, at rest
        Run(1f);
        var y = ps.WorldPositionOf(ps.Particles[0]).Y;
        // Free fall from rest covers 0.5 * 9.81 * 1 = 4.905 in a second, leaving Y near 5.1. The
        // margin of 0.2 absorbs the error of stepping in frames.
        Assert.InRange(y, 10f - 0.5f * 9.81f - 0.2f, 10f - 0.5f * 9.81f + 0.2f);
    }

    [Fact]
    public void Drag_MovingParticle_SlowsDown()
    {
        var ps = Burst(1, lifetime: 5f);
        ps.StartSpeedMin = ps.StartSpeedMax = 10f;
        ps.Drag = 2f;
        _rt.Tick(Dt);
        Run(1f);
        // Drag is an exponential decay rate: after one second at 2, a speed of 10 falls to 10 *
        // e^-2, about 1.35, here within 5 percent.
        Assert.InRange(ps.Particles[0].Velocity.Length(), 10f * MathF.Exp(-2f) * 0.95f, 10f * MathF.Exp(-2f) * 1.05f);
    }

    [Fact]
    public void Cone_NarrowAngle_ParticlesLeaveAlongForward()
    {
        var ps = Burst(50, lifetime: 5f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 10f;
        // Turned away from the default direction, so a cone that ignored the transform would fail.
        ps.Transform.Forward = Vector3.UnitX;
        _rt.Tick(Dt);
        // ConeAngle is measured from the axis to the side, not across the cone; half a degree is
        // allowed for rounding.
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) >= MathF.Cos(10.5f * MathUtil.Deg2Rad));
    }

    [Fact]
    public void ColorAndSize_HalfwayThroughLife_AreBlendedHalfway()
    {
        var ps = Burst(1, lifetime: 1f);
        // Equal limits rule out a random size, so at half life the factor running from 1 to 0
        // gives 2 * 0.5 = 1.
        ps.StartSizeMin = ps.StartSizeMax = 2f;
        ps.SizeOverLifeStart = 1f;
        ps.SizeOverLifeEnd = 0f;
        ps.StartColor = ps.StartColor2 = Color.Red;
        ps.ColorOverLifeStart = Color.White;
        ps.ColorOverLifeEnd = Color.White.WithAlpha(0f);
        _rt.Tick(Dt);
        Run(0.5f);
        var p = ps.Particles[0];
        Assert.InRange(ps.SizeOf(p), 0.95f, 1.05f);
        Assert.InRange(ps.ColorOf(p).A, 0.47f, 0.53f);
        // The colour over life multiplies the start colour, so white leaves red at full strength
        // and only alpha fades.
        Assert.Equal(1f, ps.ColorOf(p).R);
    }

    [Fact]
    public void LocalSpace_EmitterMoves_ParticlesMoveWithIt()
    {
        var world = Burst(1, lifetime: 5f);
        var local = Burst(1, lifetime: 5f);
        local.WorldSpace = false;
        foreach (var ps in new[] { world, local })
            ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        _rt.Tick(Dt);
        // Both emitters move after emission with no tick in between, so WorldPositionOf must apply
        // the local emitter's current transform when it is called.
        world.Transform.Position = local.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(3f, 0f, 0f), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void InactiveObject_Ticks_SimulationPauses()
    {
        var ps = Burst(10, lifetime: 0.2f);
        _rt.Tick(Dt);
        ps.SceneObject.SetActive(false);
        // Five times the lifetime, so particles that aged while inactive would all be gone.
        Run(1f);
        Assert.Equal(10, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Run(0.3f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeOff_NoPlay_EmitsNothingUntilPlayed()
    {
        var ps = Burst(8);
        // Has to be set before the first tick, which would otherwise start the system.
        ps.PlayOnAwake = false;
        Run(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _rt.Tick(Dt);
        Assert.Equal(8, ps.ParticleCount);
        // Emit adds its particles at once, without waiting for a tick: 8 + 3 = 11.
        ps.Emit(3);
        Assert.Equal(11, ps.ParticleCount);
    }

    [Fact]
    public void DestroyWhenFinished_LastParticleDies_ObjectIsDestroyed()
    {
        var ps = Burst(4, lifetime: 0.3f, duration: 0.1f);
        ps.DestroyWhenFinished = true;
        // Emission ended at 0.1 seconds but the particles live to about 0.3, so the object must
        // still be there.
        Run(0.2f);
        Assert.False(ps.SceneObject.IsDestroyed);
        Run(0.3f);
        Assert.True(ps.SceneObject.IsDestroyed);
    }

    [Fact]
    public void SameSeed_SameBurst_SameParticles()
    {
        Vector3[] Velocities(int seed)
        {
            // Each call runs in its own runtime, so the random sequence starts afresh from the
            // seed. The velocities are copied out before that runtime is disposed.
            using var rt = new Runtime(seed: seed) { ThrowOnBehaviourException = true };
            var ps = new SceneObject("Effect").AddComponent<ParticleSystem>();
            ps.Bursts.Add(new ParticleBurst(0f, 20));
            rt.Tick(Dt);
            return ps.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }
        Assert.Equal(Velocities(3), Velocities(3));
        Assert.NotEqual(Velocities(3), Velocities(4));
        // The runtimes created above took over as the current one, so the test's own is put back
        // before Dispose.
        _rt.MakeCurrent();
    }
}
