using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Presentation;

/// <summary>
/// While the camera follows the user's defender, leans it towards the computer's ball (its holder, or the ball in
/// flight) and lifts it once the two are apart, the further the more, so a holder who got past the defender stays in
/// the picture with him.
/// </summary>
/// <remarks>
/// It sets the rig's extra offset (its direction and length); the rig approaches it at its own rate. Close to the
/// holder the lean is cleared, so the view does not swing about while the defender closes in.
/// </remarks>
public sealed class DefenceFraming : Behaviour, IFixedUpdate
{
    /// <summary>The rig whose extra offset leans.</summary>
    public CameraManager? cameraManager;

    /// <summary>The ball is this far from the defender (world units, on the ground) before the view leans.</summary>
    public float leanFrom = 6f;

    /// <summary>World units of lean for every unit the ball is further away than <see cref="leanFrom"/>.</summary>
    public float leanPerUnit = 0.5f;

    /// <summary>The longest lean, in world units.</summary>
    public float maxLean = 12f;

    /// <summary>How much the view rises for each unit it leans (0 keeps its height).</summary>
    public float rise = 0.5f;

    /// <summary>How much a ball off to the side counts, against one behind the defender (1 the same).</summary>
    public float sideways = 1f;

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        var camera = cameraManager;
        if (!camera.IsAlive())
        {
            return;
        }

        var direction = Vector3.Zero;
        if (camera.isFollowing && camera.targetObj.IsAlive() && TryBall(out var ball))
        {
            // The view already reaches far up the field: it leans only for a ball level with the defender or behind
            // him, and to the side.
            var apart = ball - camera.targetObj.Position;
            apart = new Vector3(apart.X * sideways, 0f, MathF.Min(apart.Z, 0f));
            var distance = apart.Length();
            if (distance > leanFrom)
            {
                var lean = MathF.Min(maxLean, (distance - leanFrom) * leanPerUnit);
                var along = (apart / distance) + new Vector3(0f, rise, 0f);
                direction = along;
                camera.modifiedOffsetCoeff = lean * along.Length();
            }
        }

        camera.SetModifiedOffsetDirection(direction);
    }

    private static bool TryBall(out Vector3 at)
    {
        at = default;
        var ball = CarrierAIManager.instance?.ball;
        if (!ball.IsAlive())
        {
            return false;
        }

        var holder = ball.GetCarrier();
        at = holder is not null ? holder.SceneObject.Root.Position : ball.Position;
        return true;
    }
}
