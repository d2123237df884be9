/*
 * Tests the particle system by stepping an engine a set number of frames and inspecting the live
 * particles. A frame advances 1/60 s, so frame counts stand for times: 30 frames are half a
 * second. Most scenarios start from the Quiet helper, which turns off continuous emission so that
 * only the bursts, rates or Emit calls a test adds can change the count. Emit and Stop(clear:
 * true) act at once, while ageing, movement and timed emission need frames to pass. Tests that
 * look at registration also read the engine's render world.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Rendering;

public class EffectsParticleTests
{
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>A system that emits nothing by itself and whose particles live long, for counting.</summary>
    private static ParticleSystem Quiet(TestEngine t, float lifetime = 100f)
    {
        // Looping, shape, speed and colour keep their defaults, so a test that depends on one of
        // these sets it or relies on the default.
        var o = t.Engine.CreateObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetime = FloatRange.Constant(lifetime);
        ps.MaxParticles = 1000;
        return ps;
    }

    [Fact]
    public void Bursts_EmitTheirCountAtTheirTime_OnEveryCycle()
    {
        using var t = new TestEngine();
        var ps = Quiet(t);
        ps.Duration = 1f;
        // Particles live 100 s here, so the count only grows: 30 at the start, 35 after 0.5 s, and
        // 65 once the second cycle fires its first burst. The run ends at 66 frames, 1.1 s, before
        // the 0.5 s burst comes round again.
        ps.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 5)];

        t.Frames(1);
        Assert.Equal(30, ps.ParticleCount);
        t.Frames(20); // 0.35 s
        Assert.Equal(30, ps.ParticleCount);
        t.Frames(15); // past 0.5 s
        Assert.Equal(35, ps.ParticleCount);
        t.Frames(30); // past 1 s: the next cycle's first burst
        Assert.Equal(65, ps.ParticleCount);
    }

    [Fact]
    public void ContinuousEmission_FollowsTheRate()
    {
        using var t = new TestEngine();
        var ps = Quiet(t);
        ps.EmissionRate = 20f;

        t.Frames(120);

        // 120 frames are 2 s, and 2 × 20 gives 40 particles; one either way allows for rounding in
        // the accumulated time.
        Assert.InRange(ps.ParticleCount, 39, 41);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 0.5f);
        ps.Emit(10);

        t.Frames(27); // 0.45 s
        Assert.Equal(10, ps.ParticleCount);
        t.Frames(6); // 0.55 s
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_EndsTheEmission_AndLetsLiveParticlesRunOut()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 0.5f);
        ps.EmissionRate = 60f;
        t.Frames(60);
        // At 60 per second and 0.5 s of life, about 30 particles are alive at once, so more than
        // 20 shows that emission was well under way.
        var live = ps.ParticleCount;
        Assert.True(live > 20, $"{live}");

        ps.Stop();
        Assert.False(ps.IsPlaying);
        t.Frames(1);
        Assert.InRange(ps.ParticleCount, 1, live);
        // IsPlaying turns false at Stop, but IsAlive stays true while any particle is left.
        Assert.True(ps.IsAlive);
        // With the frame above, this makes 32 frames or 0.53 s since Stop, longer than the 0.5 s
        // that even the youngest particle can live.
        t.Frames(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        t.Frames(30);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        // No frame runs in between: clearing removes the particles within the call instead of
        // letting them age out.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Pause_FreezesParticlesAndEmission_UntilPlay()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 1f);
        ps.EmissionRate = 30f;
        t.Frames(20);
        var frozen = ps.Particles.ToArray();

        ps.Pause();
        // Two seconds is twice the particles' lifetime, so if ageing went on during the pause, the
        // frozen ones would all be gone.
        t.Frames(120);

        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.Equal(frozen, ps.Particles.ToArray());

        ps.Play();
        t.Frames(1);
        Assert.True(ps.IsPlaying);
        // The first particle is only about a third of a second old, so it is still alive at index
        // 0 and can be compared with its snapshot.
        Assert.NotEqual(frozen[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Simulation_StandsStill_WhenTimeScaleIsZero()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 1f);
        ps.EmissionRate = 30f;
        t.Frames(20);
        var before = ps.Particles.ToArray();

        t.Engine.Time.TimeScale = 0f;
        // At normal speed these 60 frames would emit about 30 more particles and age the existing
        // ones by a second.
        t.Frames(60);

        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Fact]
    public void Emission_RepeatsWithTheSameSeed()
    {
        // Builds a fresh engine for each run, so the seed is the only thing that differs between
        // runs. The sphere shape and the two-colour palette give the random source something to
        // decide. The particles are copied out before the engine is disposed.
        static Particle[] Run(int seed)
        {
            using var t = new TestEngine(seed);
            var ps = t.Engine.CreateObject("fx").AddComponent<ParticleSystem>();
            ps.EmissionShape = ParticleEmissionShape.Sphere;
            ps.ShapeRadius = 0.5f;
            ps.Bursts = [new ParticleBurst(0f, 12)];
            ps.StartColorPalette = [Red, Color.White];
            t.Frames(45);
            return ps.Particles.ToArray();
        }

        var a = Run(3);
        // Guards the comparison below, since two empty arrays would count as equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
    }

    [Fact]
    public void StartColor_AppliesToParticlesEmittedAfterTheChange()
    {
        using var t = new TestEngine();
        var ps = Quiet(t);
        ps.Emit(3);
        t.Frames(1);

        ps.StartColor = Red;
        ps.Emit(2);
        t.Frames(1);

        var colours = ps.Particles.ToArray().Select(p => p.Color).ToList();
        // Counting by colour avoids relying on particle order. White is the default start colour,
        // which the first three particles must keep after the change.
        Assert.Equal(3, colours.Count(c => c == Color.White));
        Assert.Equal(2, colours.Count(c => c == Red));
    }

    [Fact]
    public void Lifetime_FadesAndShrinks_TowardTheEndValues()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 1f);
        ps.StartSize = FloatRange.Constant(0.4f);
        ps.EndSize = 0f;
        ps.EndTint = new Color(1, 1, 1, 0);
        ps.StartColor = new Color(0.5f, 1f, 1f, 1f);
        ps.Emit(1);

        // Half of the 1 s lifetime, so each value should be midway: size from 0.4 to 0 gives 0.2,
        // and alpha from 1 to 0 gives 0.5.
        t.Frames(30);

        var p = ps.Particles[0];
        Assert.Equal(0.2f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        // The tint multiplies the start colour. Its red is 1, so red stays 0.5; blending toward
        // the tint colour itself would give 0.75 here.
        Assert.Equal(0.5f, p.Color.R, 4);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndConeSpraysAroundForward()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 10f);
        ps.Transform.Rotation = MathX.Euler(0, 90, 0); // forward is +X
        ps.EmissionShape = ParticleEmissionShape.Cone;
        ps.ConeAngle = 20f;
        ps.ShapeRadius = 0f;
        ps.StartSpeed = FloatRange.Constant(5f);
        ps.Emit(50);

        foreach (var p in ps.Particles)
        {
            // Checked before any frame runs, so these are the launch velocities. The extra 0.01
            // degrees absorbs rounding for particles on the cone's rim.
            Assert.True(MathX.Angle(Vector3.UnitX, p.Velocity) <= 20.01f, $"{p.Velocity}");
        }
        // Set after the emission on purpose: gravity is applied while particles move, so it must
        // also reach those already in flight.
        ps.GravityModifier = 1f;
        var before = ps.Particles.ToArray();
        t.Frames(60);
        for (var i = 0; i < before.Length; i++)
        {
            // One second of gravity lowers the vertical speed by 9.81. Matching by index works
            // because nothing is emitted or dies in this time, the lifetime being 10 s.
            Assert.Equal(before[i].Velocity.Y - 9.81f, ps.Particles[i].Velocity.Y, 2);
        }
    }

    [Fact]
    public void LocalSpace_CarriesParticlesWithTheObject_WorldSpaceLeavesThemBehind()
    {
        using var t = new TestEngine();
        var local = Quiet(t);
        local.SimulationSpace = ParticleSimulationSpace.Local;
        // Zero speed and a point shape leave the object's own move as the only thing that could
        // shift a particle.
        local.StartSpeed = FloatRange.Constant(0f);
        local.EmissionShape = ParticleEmissionShape.Point;
        var world = Quiet(t);
        world.StartSpeed = FloatRange.Constant(0f);
        world.EmissionShape = ParticleEmissionShape.Point;
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        t.Frames(1);

        // Particle positions are stored in simulation space, so both systems are compared through
        // SimulationToWorld. The local particle follows its object to x = 5; the world one stays
        // at the origin where it was emitted.
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld));
    }

    [Fact]
    public void NonLoopingSystem_StopsAtItsDuration_AndCanDestroyItself()
    {
        using var t = new TestEngine();
        var ps = Quiet(t, lifetime: 0.3f);
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 40f;
        ps.DestroyWhenDone = true;
        // 25 frames are 0.42 s, still inside the 0.5 s duration.
        t.Frames(25);
        Assert.True(ps.IsPlaying);

        // At 0.58 s emission has ended, but particles born just before 0.5 s live until about 0.8
        // s. The object must not be destroyed while they are visible.
        t.Frames(10);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsDestroyed);

        // At 0.92 s the last particle has died, which is what allows the self-destruction.
        t.Frames(20);
        Assert.True(ps.IsDestroyed);
        Assert.DoesNotContain(ps, RenderWorld.Of(t.Engine).ParticleSystems);
    }

    [Fact]
    public void Emission_StopsAtMaxParticles()
    {
        using var t = new TestEngine();
        var ps = Quiet(t);
        ps.MaxParticles = 25;

        ps.Emit(40);
        t.Frames(1);
        // All 25 places are still taken because the particles live 100 s, so this call must add
        // nothing.
        ps.Emit(5);

        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void DisablingOrDestroying_RemovesTheParticles_AndPlayOnEnableRestarts()
    {
        using var t = new TestEngine();
        var ps = Quiet(t);
        ps.Bursts = [new ParticleBurst(0f, 8)];
        t.Frames(2);
        Assert.Equal(8, ps.ParticleCount);
        Assert.Contains(ps, RenderWorld.Of(t.Engine).ParticleSystems);

        ps.SceneObject.SetActive(false);
        // Deactivating clears the particles without a frame. Reactivating then starts a new cycle,
        // whose burst at time 0 gives 8 again, not 16.
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, RenderWorld.Of(t.Engine).ParticleSystems);
        ps.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(8, ps.ParticleCount);

        t.Engine.Destroy(ps.SceneObject);
        t.Frames(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, RenderWorld.Of(t.Engine).ParticleSystems);
    }

    [Fact]
    public void TemplateCopies_PlayOnTheirOwn_WithTheirOwnBurstLists()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("hit");
        var tp = template.AddComponent<ParticleSystem>();
        tp.EmissionRate = 0f;
        tp.StartLifetime = FloatRange.Constant(10f);
        tp.Bursts = [new ParticleBurst(0f, 6)];

        var a = t.Engine.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = t.Engine.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Adding to one copy's list must not reach the template or the other copy, so the counts
        // are 6 for a and 6 + 4 = 10 for b.
        b.Bursts.Add(new ParticleBurst(0f, 4));
        t.Frames(1);

        Assert.Equal(6, a.ParticleCount);
        Assert.Equal(10, b.ParticleCount);
        Assert.Single(tp.Bursts);
        // The template has a burst at time 0 too, but it is not part of the running scene and so
        // never emits.
        Assert.Equal(0, tp.ParticleCount);
    }

    [Fact]
    public void SteadyPlay_AllocatesNothingPerFrame()
    {
        using var t = new TestEngine();
        var ps = t.Engine.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 120f;
        ps.Bursts = [new ParticleBurst(0f, 20)];
        ps.Duration = 1f;
        ps.GravityModifier = 0.5f;
        ps.Drag = 1f;
        ps.StartColorPalette = [Red, Color.White];
        ps.EmissionShape = ParticleEmissionShape.Hemisphere;
        t.Frames(120); // warm up: the array is made and the engine's lists have grown

        // 600 frames cover ten 1 s cycles, so repeated bursts and cycle restarts are measured
        // along with the steady emission.
        var allocated = AllocationProbe.LeastAllocated(() => t.Frames(600));

        // Shows that the measured frames had real work to do; an idle system would also allocate
        // nothing.
        Assert.True(ps.ParticleCount > 100);
        Assert.Equal(0, allocated);
    }
}
