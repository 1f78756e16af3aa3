/*
 * Drives ParticleEmitter by whole engine frames or by direct Simulate calls, then checks particle
 * counts, motion, appearance and membership of the static Active list. Most tests get their
 * emitter from a helper that configures it while its object is inactive, so activation starts it
 * with the settings in place. Frame counts stand for time at 60 frames a second, so 24 frames are
 * 0.4 s, and the expected numbers follow from that.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Particles;

public class ParticleEmitterTests : EngineTestBase
{
    static ParticleEmitter Emitter(Action<ParticleEmitter> setup, bool play = true)
    {
        var go = new GameObject("fx");
        // Must come before AddComponent: on an active object the emitter could wake and start
        // playing before setup has run. With play false it stays idle after activation until a
        // test calls Emit.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = play;
        setup(e);
        go.SetActive(true);
        return e;
    }

    [Theory]
    [InlineData(20, 100, 20)]
    [InlineData(20, 8, 8)]
    [InlineData(0, 10, 0)]
    public void ABurstEmitsItsCountUpToTheCap(int burst, int max, int expected)
    {
        var e = Emitter(p => { p.maxParticles = max; p.AddBurst(burst); });
        Frames(1); // out at the end of the frame it started in
        Assert.Equal(expected, e.particleCount);
        Assert.Equal(expected, e.particles.Length);
        // Particles over the cap are dropped, not queued: a burst of 20 with a cap of 8 is still 8
        // ten frames later.
        Frames(10);
        Assert.Equal(expected, e.particleCount);
    }

    [Fact]
    public void ParticlesExpireAndAFinishedEmitterLeavesTheActiveList()
    {
        var e = Emitter(p => { p.AddBurst(10); p.startLifetime = 0.5f; p.duration = 0.2f; });
        Assert.Contains(e, ParticleEmitter.Active);
        // This is past the 0.2 s duration but within the 0.5 s lifetime, so the emitter still
        // counts as playing while its particles live. Eight more frames reach about 0.53 s, when
        // they have expired.
        Frames(24); // 0.4 s
        Assert.Equal(10, e.particleCount);
        Assert.True(e.isPlaying);
        Frames(8);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        Assert.DoesNotContain(e, ParticleEmitter.Active);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTheyStayInWorldSpace()
    {
        var e = Emitter(p => { p.AddBurst(1); p.startSpeed = 0f; p.gravity = 10f; p.startLifetime = 5f; });
        e.transform.position = new Vector3(0, 10, 0);
        // Emit works on a stopped emitter. The object was moved first, so the particle starts at y
        // = 10.
        e.Stop();
        e.Emit(1);
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60f);
        var y = e.particles[0].position.Y;
        // After 1 s the fall is ½ · 10 · 1² = 5. Stepping at 1/60 s can miss that by about 0.08
        // either way, which the 0.2 margin covers.
        Assert.InRange(y, 10f - 5.2f, 10f - 4.8f); // ½ g t²
        e.transform.position = new Vector3(100, 0, 0);
        // A step of zero time moves nothing by itself, so any change in X could only come from
        // following the emitter to x = 100.
        e.Simulate(0f);
        Assert.Equal(0f, e.particles[0].position.X, 3);
    }

    [Fact]
    public void ContinuousEmissionFollowsTheRateAndLoops()
    {
        var e = Emitter(p => { p.rateOverTime = 30f; p.loop = true; p.duration = 0.5f; p.startLifetime = 10f; p.maxParticles = 500; });
        Frames(120); // 2 s, four cycles
        // 30 a second for 2 s is 60, with slack for fractions at the cycle ends. The 10 s lifetime
        // and the cap of 500 keep expiry and the limit out of the count.
        Assert.InRange(e.particleCount, 58, 61);
        e.Stop();
        Frames(10);
        Assert.InRange(e.particleCount, 58, 61); // stopping keeps the live ones
        Assert.False(e.isEmitting);
        e.Clear();
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        var e = Emitter(p => { p.AddBurst(1); p.startLifetime = 1f; p.startSize = 0.2f; p.endSize = 1f; p.startColor = new Color(1, 0, 0, 1); p.endAlpha = 0f; });
        e.Simulate(0f); // the burst goes out
        // Thirty steps are 0.5 s, half the lifetime: size is 0.2 + 0.5 · 0.8 = 0.6 and alpha is
        // halfway from 1 to 0, while red keeps its start value.
        for (int i = 0; i < 30; i++) e.Simulate(1f / 60f);
        var v = e.particles[0];
        Assert.Equal(0.6f, v.size, 2);
        Assert.Equal(0.5f, v.color.a, 2);
        Assert.Equal(1f, v.color.r, 3);
    }

    [Fact]
    public void StartColourSetOnAChildAppliesToItsNewParticlesAndPlayReachesChildren()
    {
        var root = new GameObject("blood");
        root.SetActive(false);
        var own = root.AddComponent<ParticleEmitter>();
        own.AddBurst(5);
        var child = new GameObject("drops").WithParent(root.transform);
        var inner = new GameObject("inner").WithParent(child.transform);
        // Keeps this emitter from playing when the root is activated, so its burst waits until
        // inner itself is switched on.
        inner.SetActive(false);
        var deep = inner.AddComponent<ParticleEmitter>();
        deep.AddBurst(3);
        root.SetActive(true); // plays on activation, as a pooled effect does

        var blue = Color.Hex("#2F7CF6");
        // Passing true includes the inactive inner object. The root is already playing, but its
        // burst goes out at the end of the frame, so it still takes the new colour.
        foreach (var ps in root.GetComponentsInChildren<ParticleEmitter>(true)) ps.startColor = blue;
        Frames(1);
        Assert.Equal(5, own.particleCount);
        inner.SetActive(true);
        Frames(1);
        Assert.All(own.particles.ToArray(), p => Assert.Equal(blue.b, p.color.b, 2));
        Assert.Equal(3, deep.particleCount);
        Assert.All(deep.particles.ToArray(), p => Assert.Equal(blue.b, p.color.b, 2));
    }

    [Fact]
    public void TheConeAndAxisAimTheParticles()
    {
        var e = Emitter(p => { p.startSpeed = 1f; p.spreadAngle = 20f; p.emitAxis = new Vector3(0, 0, 1); p.maxParticles = 200; }, play: false);
        e.transform.rotation = Rotations.Euler(0, 90, 0); // local +Z now points at world +X
        e.Emit(200);
        e.Simulate(0.5f);
        foreach (var p in e.particles)
        {
            var dir = Vector3.Normalize(p.position - e.transform.position);
            // The spread angle is the full width of the cone, so 20 degrees allows 10 either side
            // of the axis, plus half a degree of tolerance.
            Assert.True(Vectors.Angle(dir, Vectors.Right) <= 10.5f);
        }
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var e = Emitter(p => { p.AddBurst(4); p.startLifetime = 3f; });
        Frames(2);
        e.gameObject.SetActive(false);
        // No frame runs in between, so deactivation itself must clear the particles and the list
        // entry. The later count of 4 shows that the burst is replayed from the start.
        Assert.Equal(0, e.particleCount);
        Assert.DoesNotContain(e, ParticleEmitter.Active);
        e.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(4, e.particleCount);
        Assert.Contains(e, ParticleEmitter.Active);
    }

    [Fact]
    public void SteadySimulationDoesNotAllocate()
    {
        var e = Emitter(p => { p.rateOverTime = 200f; p.loop = true; p.maxParticles = 300; p.gravity = 9.81f; p.startLifetime = 1f; });
        // Warms up first, so that one-time allocations fall outside the measurement. The 120 steps
        // then cover 2 s, in which particles are both born and expire.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) e.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing with an idle emitter: 200 a second living 1 s settles near 200,
        // below the cap of 300.
        Assert.True(e.particleCount > 100);
    }

    [Fact]
    public void WithNothingDrawnAnEmitterKeepsItsTimingButEmitsNothing()
    {
        Application.nothingDrawn = true;
        var e = Emitter(p => { p.AddBurst(10); p.rateOverTime = 50f; p.startLifetime = 0.5f; p.duration = 0.2f; });
        // Six frames are 0.1 s, inside the 0.2 s duration. After ten more, at about 0.27 s, the
        // emitter has finished although the 0.5 s lifetime has not passed, because there are no
        // particles to wait for.
        Frames(6);
        Assert.Equal(0, e.particleCount);
        Assert.True(e.isPlaying);
        Assert.Contains(e, ParticleEmitter.Active);
        Frames(10); // past its 0.2 s: finished, as a drawn one would be once its particles died
        Assert.False(e.isPlaying);
        Assert.DoesNotContain(e, ParticleEmitter.Active);

        // The reset of the engine draws again.
        EngineRuntime.Reset();
        Assert.False(Application.nothingDrawn);
    }
}
