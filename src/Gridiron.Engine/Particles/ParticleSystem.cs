using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Current size (diameter), world units.</summary>
    public float Size;

    /// <summary>Current colour.</summary>
    public Color Color;
}

/// <summary>
/// A small CPU particle effect: a burst when it plays (and, if set, a steady stream), particles that fly, fall,
/// shrink and fade over their lifetime. The renderer draws <see cref="Particles"/>.
/// </summary>
/// <remarks>
/// Timing: particles advance once per frame by the frame's game time, so they stand still at time scale 0 and
/// while the object is inactive. One cycle lasts <see cref="Duration"/>; a looping system bursts again at the start
/// of every cycle. The effect has ended when no cycle runs and the last particle has died; a system set to
/// <see cref="DestroyWhenDone"/> then removes its own object. Random draws come from a source of the system's own,
/// derived from the host's seed, so effects are repeatable and never shift the gameplay's random sequence.
/// </remarks>
public sealed class ParticleSystem : Behaviour, IUpdate
{
    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool playedOnce;
    private float elapsed;
    private float streamDebt;
    private int playCount;
    private RandomSource? random;
    private bool seeded;
    private bool appearanceDue;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second emitted while a cycle runs, besides the burst.</summary>
    public float EmissionRate { get; set; }

    /// <summary>The length of one cycle, seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle whenever one ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Play when the object first becomes active (unless already playing).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Remove the object once the effect has ended (a one-off burst placed in the scene).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>The most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>How long a particle lives, seconds.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Random shortening of each particle's life, as a fraction 0 to 1 of <see cref="Lifetime"/>.</summary>
    public float LifetimeVariation { get; set; }

    /// <summary>Slowest start speed, units per second.</summary>
    public float MinSpeed { get; set; } = 2f;

    /// <summary>Fastest start speed, units per second.</summary>
    public float MaxSpeed { get; set; } = 4f;

    /// <summary>The direction particles fly in, in the object's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone around <see cref="Direction"/>, degrees; 180 sends particles every way.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Particles start at random points within this radius of the object.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Size when emitted, world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at the end of life, world units.</summary>
    public float EndSize { get; set; }

    /// <summary>Colour when emitted.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration on every particle, units per second per second (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>True while a cycle runs (emitting).</summary>
    public bool IsPlaying => playing;

    /// <summary>True while a cycle runs or particles are still alive.</summary>
    public bool IsAlive => playing || count > 0;

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next frame's update.</summary>
    /// <remarks>
    /// Sizes and colours follow the particles' ages when read: only a window draws them, so a headless match does not
    /// pay for them every frame (they depend on nothing but the age and the system's start and end values).
    /// </remarks>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (appearanceDue)
            {
                Appear();
            }

            return particles.AsSpan(0, count);
        }
    }

    /// <summary>How many particles this system has emitted since it was made (a recorder reads the births from it).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>
    /// Stops emitting and shows exactly <paramref name="shown"/> (up to <see cref="MaxParticles"/>) in place of the live
    /// particles: a replay draws particles it rebuilt from a recording through a system that never runs.
    /// </summary>
    public void Show(ReadOnlySpan<Particle> shown)
    {
        EnsureCapacity();
        playing = false;
        appearanceDue = false;
        count = Math.Min(shown.Length, particles.Length);
        shown[..count].CopyTo(particles);
    }

    /// <summary>Starts a cycle with its burst; playing again restarts the cycle and adds another burst.</summary>
    public void Play()
    {
        EnsureCapacity();
        Seeded();
        playing = true;
        playedOnce = true;
        elapsed = 0f;
        streamDebt = 0f;
        playCount++;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        playing = false;
    }

    /// <summary>Stops emitting and removes every live particle at once.</summary>
    public void Clear()
    {
        playing = false;
        count = 0;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The particles' room and the random source are made with the object, so the first play (a pass's trail, a
    /// touchdown's confetti) allocates nothing in the middle of a match; the source is seeded at that first play.
    /// </remarks>
    public override void OnCreate()
    {
        EnsureCapacity();
        random ??= new RandomSource(0);
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (PlayOnStart && !playing)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        var dt = Time.DeltaTime;
        Simulate(dt);
        if (playing)
        {
            elapsed += dt;
            if (EmissionRate > 0f)
            {
                streamDebt += EmissionRate * dt;
                var n = (int)streamDebt;
                streamDebt -= n;
                Emit(n);
            }

            if (elapsed >= Duration)
            {
                if (Loop)
                {
                    elapsed -= MathF.Max(Duration, 1e-3f);
                    Emit(BurstCount);
                }
                else
                {
                    playing = false;
                }
            }
        }

        if (DestroyWhenDone && playedOnce && !playing && count == 0)
        {
            Host.Destroy(SceneObject);
        }
    }

    private void Simulate(float dt)
    {
        var g = Gravity * dt;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer: fill the gap with the last particle.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }

        appearanceDue = count > 0;
    }

    private void Appear()
    {
        appearanceDue = false;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
    }

    private void Emit(int n)
    {
        EnsureCapacity();
        var rng = Seeded();
        if (n <= 0 || count >= particles.Length)
        {
            // A stream's frame with nothing due: only the seeding, which its first frame sets, is kept.
            return;
        }

        var origin = SceneObject.Position;
        var axis = Vector3.Transform(Direction, SceneObject.Rotation).NormalizedOrZero();
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        Basis(axis, out var u, out var v);
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        var lifetime = MathF.Max(Lifetime, 1e-3f);
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            // Uniform over the spherical cap around the axis.
            var cosTheta = rng.Range(cosSpread, 1f);
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = rng.Range(0f, MathF.Tau);
            var dir = (axis * cosTheta) + (u * (sinTheta * MathF.Cos(phi))) + (v * (sinTheta * MathF.Sin(phi)));
            var offset = Vector3.Zero;
            if (EmitterRadius > 0f)
            {
                var c = rng.InsideUnitCircle();
                offset = ((u * c.X) + (v * c.Y)) * EmitterRadius;
            }

            EmittedCount++;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * rng.Range(MathF.Min(MinSpeed, MaxSpeed), MathF.Max(MinSpeed, MaxSpeed)),
                Age = 0f,
                Lifetime = lifetime * (1f - (Math.Clamp(LifetimeVariation, 0f, 1f) * rng.Value)),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(MaxParticles, 0);
        if (particles.Length != capacity)
        {
            var grown = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(particles, grown, count);
            particles = grown;
        }
    }

    // The source is seeded once, at the first emission, from the moment it comes (see Seed).
    private RandomSource Seeded()
    {
        if (random is null)
        {
            random = new RandomSource(Seed());
        }
        else if (!seeded)
        {
            random.Reseed(Seed());
        }

        seeded = true;
        return random;
    }

    private int Seed()
    {
        // The host's seed, the object's name and place and the moment of the first play: repeatable per match.
        var h = (uint)Host.Options.Seed;
        h = Mix(h, (uint)Time.FrameCount);
        h = Mix(h, (uint)Time.PhysicsStepCount);
        h = Mix(h, (uint)playCount);
        var p = SceneObject.Position;
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
        foreach (var ch in SceneObject.Name)
        {
            h = Mix(h, ch);
        }

        return (int)h;

        static uint Mix(uint h, uint v) => (h ^ v) * 0x01000193u;
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }
}
