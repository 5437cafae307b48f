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
}
