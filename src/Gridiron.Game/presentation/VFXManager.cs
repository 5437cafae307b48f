using System.Numerics;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>Places the burst of a tackle where it happened and starts the celebration particles of a touchdown.</summary>
public sealed class VFXManager : Behaviour
{
    /// <summary>Template of the tackle burst; each copy removes itself when its particles are done.</summary>
    public Func<SceneObject>? collisionParticle;

    /// <summary>The touchdown particle systems placed in the scene, started in this order.</summary>
    public List<ParticleSystem?> touchdownParticles = [];

    private readonly List<ParticleSystem> spawnedSystems = [];

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's effects manager.</summary>
    public static VFXManager? instance => SceneInstance<VFXManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<VFXManager>.TryClaim(this);

    /// <summary>Copies the tackle burst at <paramref name="position"/>, unrotated; nothing when no burst is set.</summary>
    public void SpawnCollision(Vector3 position)
    {
        if (collisionParticle is null)
        {
            return;
        }

        var copy = Host.Instantiate(collisionParticle, position);

        // Nobody keeps the copy, so it must go by itself once its particles have died out.
        spawnedSystems.Clear();
        copy.GetBehavioursInChildren(spawnedSystems);
        foreach (var system in spawnedSystems)
        {
            system.DestroyWhenDone = true;
            system.PlayOnStart = true;
        }

        spawnedSystems.Clear();
    }

    /// <summary>Starts every touchdown particle system that is there, in list order.</summary>
    public void PlayTouchdownParticles()
    {
        foreach (var system in touchdownParticles)
        {
            if (Liveness.IsAlive(system))
            {
                system.Play();
            }
        }
    }

    /// <summary>The tackle burst: a puff of turf and chalk thrown up from the contact that falls back and fades.</summary>
    public static SceneObject CollisionBurst()
    {
        var burst = new SceneObject("Tackle Burst");
        burst.AddBehaviour(new ParticleSystem
        {
            BurstCount = 28,
            Duration = 0.1f,
            Lifetime = 0.55f,
            LifetimeVariation = 0.2f,
            MinSpeed = 3f,
            MaxSpeed = 7f,
            Direction = Vector3.UnitY,
            Spread = 75f,
            EmitterRadius = 0.2f,
            StartSize = 0.22f,
            EndSize = 0.05f,
            StartColor = new Color(255, 246, 222, 255),
            EndColor = new Color(150, 190, 110, 0),
            Gravity = new Vector3(0f, -9f, 0f),
            PlayOnStart = true,
            DestroyWhenDone = true,
        });
        return burst;
    }

    /// <summary>One touchdown fountain in a team's colours, waiting in the scene until a touchdown starts it.</summary>
    public static SceneObject TouchdownFountain(string name, Color first, Color second)
    {
        var fountain = new SceneObject(name);
        fountain.AddBehaviour(new ParticleSystem
        {
            BurstCount = 90,
            EmissionRate = 60f,
            Duration = 1.5f,
            Lifetime = 2.2f,
            LifetimeVariation = 0.6f,
            MinSpeed = 7f,
            MaxSpeed = 12f,
            Direction = Vector3.UnitY,
            Spread = 30f,
            EmitterRadius = 0.5f,
            StartSize = 0.18f,
            EndSize = 0.1f,
            StartColor = first,
            EndColor = second.WithAlpha(0f),
            Gravity = new Vector3(0f, -7f, 0f),
            MaxParticles = 512,
            PlayOnStart = false,
        });
        return fountain;
    }
}
