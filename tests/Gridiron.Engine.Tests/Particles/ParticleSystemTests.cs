/*
 * Runs particle systems in a seeded GameHost and checks their counts, motion, lifetime and
 * randomness. Spawn configures a system and puts it in the host, and Frames moves time on by 0.05
 * s per frame, so expected values follow from the number of frames. Tests that need a known first
 * moment turn PlayOnStart off and call Play themselves. The repeatability tests build a second
 * host with the same seed and compare the particles of both.
 */
using System.Numerics;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    internal const float Frame = 0.05f;
    private readonly GameHost host = new(new GameHostOptions { RethrowExceptions = true, Seed = 11 });

    public void Dispose() => host.Dispose();

    private ParticleSystem Spawn(Action<ParticleSystem> configure, Vector3? at = null)
    {
        var o = new SceneObject("burst");
        var ps = o.AddBehaviour(new ParticleSystem(), configure);
        host.Instantiate(o, at ?? new Vector3(1, 2, 3));
        return ps;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame(Frame);
        }
    }

    [Fact]
    public void Burst_RemovesItsObject_WhenItsParticlesHaveDied()
    {
        var ps = Spawn(p => { p.BurstCount = 12; p.Lifetime = 0.5f; p.Duration = 0.2f; p.DestroyWhenDone = true; });

        Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);

        // Ten frames make 0.5 s, the full lifetime. The emission time of 0.2 s ended long before,
        // so it is the last particle's death that removes the object.
        Frames(9);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.SceneObject.IsAlive());
    }

    [Fact]
    public void Particle_FliesWithinTheCone_AndGrowsFadesAndFallsOverItsLife()
    {
        var ps = Spawn(p =>
        {
            p.BurstCount = 50;
            p.Lifetime = 1f;
            p.MinSpeed = 2f;
            p.MaxSpeed = 4f;
            p.Spread = 20f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.StartColor = new Color(200, 0, 0);
            p.EndColor = new Color(0, 0, 200, 0);
            p.Gravity = new Vector3(0, -10, 0);
            p.PlayOnStart = false;
        });
        host.RunFrame(Frame);
        // Playing by hand lets the burst be read at age zero, before a frame has moved it.
        ps.Play();
        var start = ps.Particles.ToArray();
        foreach (var p in start)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 4f + 1e-4f);
            Assert.InRange(MathUtil.Angle(p.Velocity, Vector3.UnitY), 0f, 20.01f);
        }

        // Half a second is half the lifetime, so each value stands midway: size 0.5, red and blue
        // 100, alpha 127.5 rounded either way.
        Frames(10);

        Assert.Equal(50, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0.5f, p.Age, 3);
            Assert.Equal(0.5f, p.Size, 3);
            Assert.InRange(p.Color.R, 99, 101);
            Assert.Equal(0, p.Color.G);
            Assert.InRange(p.Color.B, 99, 101);
            Assert.InRange(p.Color.A, 127, 128);
        }

        // Gravity takes 5 units per second off every particle's rise over half a second.
        var first = ps.Particles[0];
        // Gravity acts along y alone, so X and Z velocity still identify a particle, wherever it
        // sits in the list.
        var initial = Array.Find(start, s => MathF.Abs(s.Velocity.X - first.Velocity.X) < 1e-5f && MathF.Abs(s.Velocity.Z - first.Velocity.Z) < 1e-5f);
        Assert.Equal(initial.Velocity.Y - 5f, first.Velocity.Y, 3);
    }

    [Fact]
    public void LoopingSystem_BurstsEveryCycle_UntilStopped()
    {
        var ps = Spawn(p => { p.BurstCount = 5; p.Lifetime = 10f; p.Duration = 0.5f; p.Loop = true; p.DestroyWhenDone = true; });

        // 1.05 s covers the bursts at 0, 0.5 and 1.0 s, 5 particles each. With a lifetime of 10 s
        // none has died yet.
        Frames(21);
        Assert.Equal(15, ps.ParticleCount);

        ps.Stop();
        // Another second would have brought two more bursts. The living particles keep the object
        // in place in spite of DestroyWhenDone.
        Frames(20);
        Assert.Equal(15, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.True(ps.SceneObject.IsAlive());
    }

    [Fact]
    public void Play_BurstsOnce_WhenCalledRightAfterTheCopyOfASystemThatPlaysOnStart()
    {
        var ps = Spawn(p => { p.BurstCount = 8; p.Lifetime = 2f; });
        // Comes before the first frame, so the automatic start is still ahead; a second burst
        // would make 16.
        ps.Play();

        Frames(2);

        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Emission_StopsAtMaxParticles()
    {
        var ps = Spawn(p => { p.BurstCount = 40; p.MaxParticles = 16; p.Lifetime = 2f; });

        Frames(1);

        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void Effect_IsRepeatable_AndLeavesTheGameplayRandomSequenceAlone()
    {
        var a = Spawn(p => { p.BurstCount = 10; p.Spread = 180f; p.EmitterRadius = 1f; p.LifetimeVariation = 0.5f; });
        Frames(3);
        using var other = new GameHost(new GameHostOptions { Seed = 11 });
        var o = new SceneObject("burst");
        var b = o.AddBehaviour(new ParticleSystem(), p => { p.BurstCount = 10; p.Spread = 180f; p.EmitterRadius = 1f; p.LifetimeVariation = 0.5f; });
        other.Instantiate(o, new Vector3(1, 2, 3));
        for (var i = 0; i < 3; i++)
        {
            other.RunFrame(Frame);
        }

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // The host's generator must still give the first number of a fresh one with the same seed,
        // which shows that the effect drew nothing from it.
        Assert.Equal(new RandomSource(11).NextUInt(), host.Random.NextUInt());
    }

    /// <summary>
    /// 90 per second is 4.5 per frame, so three frames stay well below the limit of 48.
    /// </summary>
    private static void Trail(ParticleSystem p)
    {
        p.PlayOnStart = false;
        p.Loop = true;
        p.BurstCount = 4;
        p.EmissionRate = 90f;
        p.MaxParticles = 48;
        p.Lifetime = 2f;
    }

    [Fact]
    public void FirstPlay_AllocatesNothing_WhenTheSystemWasMadeBeforehand()
    {
        // A pass's trail or a touchdown's confetti first plays in the middle of a match: its room is made with it.
        var warm = Spawn(Trail);
        var trail = Spawn(Trail);
        Frames(1);
        // Plays a twin first, so that one-time costs such as JIT compilation are paid before the
        // measuring starts.
        warm.Play();
        Frames(3);

        // Counts the current thread only, so tests running in parallel on other threads don't
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        trail.Play();
        Frames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than the burst of 4 shows that steady emission also ran while allocations were
        // measured.
        Assert.True(trail.ParticleCount > 4);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FirstPlay_DrawsFromTheMomentOfThePlay_NotOfTheSystemsMaking()
    {
        var early = Spawn(Trail);
        var later = Spawn(Trail);
        Frames(2);
        early.Play();
        // Copied at once, because later frames go on changing the particles.
        var drawn = early.Particles.ToArray();
        Frames(1);
        later.Play();

        // The same system made at the moment of the first play, in a host of the same seed, draws the same.
        using var other = new GameHost(new GameHostOptions { Seed = 11 });
        // Brings the second host to the moment of the first play, two frames in, before its system
        // is even made.
        for (var i = 0; i < 2; i++)
        {
            other.RunFrame(Frame);
        }

        var o = new SceneObject("burst");
        var made = o.AddBehaviour(new ParticleSystem(), Trail);
        other.Instantiate(o, new Vector3(1, 2, 3));
        made.Play();

        Assert.Equal(drawn, made.Particles.ToArray());
        Assert.NotEqual(early.Particles[0].Velocity, later.Particles[0].Velocity);
    }
}
