using System.Numerics;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>
/// A short fading trail behind the ball while it flies, so a pass is easy to follow: it streams while the ball is
/// loose of every hand and moving, and stops the moment someone holds it (or it lies still after a tackle).
/// </summary>
public sealed class BallTrail : Behaviour, IFixedUpdate
{
    // Slower than this, per physics step, the ball is not flying (a loose ball lies still).
    private const float flightStep = 0.05f;

    private Vector3 last;
    private bool hasLast;

    /// <summary>The particles that make the trail; they are emitted where the ball is and stay behind it.</summary>
    public ParticleSystem? trail;

    /// <summary>The ball's visible model: nothing trails a hidden ball.</summary>
    public SceneObject? model;

    /// <summary>True while the trail streams.</summary>
    public bool IsStreaming => trail.IsAlive() && trail.IsPlaying;

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        var p = Position;
        var flying = hasLast && SceneObject.Parent is null && Vector3.DistanceSquared(p, last) > flightStep * flightStep
            && (!model.IsAlive() || model.ActiveInHierarchy);
        last = p;
        hasLast = true;
        if (!trail.IsAlive())
        {
            return;
        }

        if (flying && !trail.IsPlaying)
        {
            trail.Play();
        }
        else if (!flying && trail.IsPlaying)
        {
            trail.Stop();
        }
    }
}
