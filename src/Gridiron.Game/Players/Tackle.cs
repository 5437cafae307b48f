using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>
/// The tackle, the same for both sides: a body on the defender layer that starts touching the holder catches him;
/// he is thrown up and away from the contact, goes limp a moment later, and his carrier reports the catch.
/// </summary>
/// <remarks>
/// <see cref="CaughtSystem"/> and <see cref="CaughtSystemAI"/> run it; they differ in who feels the hit, whose
/// particle closes, and whether the player leaves the field after lying down.
/// </remarks>
internal static class Tackle
{
    /// <summary>The layer of every defender, computer- or user-steered: touching the holder from it is a tackle.</summary>
    public const int DefenderLayer = 7;

    /// <summary>Strength of the throw per unit of the player's mass.</summary>
    public const float ImpulsePerMass = 100f;

    /// <summary>Game seconds between the throw and going limp.</summary>
    public const float RagdollDelay = 0.01f;

    /// <summary>Game seconds the ragdoll lies before the user's player leaves the field.</summary>
    public const float RemoveDelay = 2f;

    /// <summary>True when the contact is a tackle: the carrier holds the ball and the other body is a defender's.</summary>
    public static bool IsTackle([NotNullWhen(true)] ICarrier? carrier, Collision collision)
    {
        return carrier is Behaviour b && b.IsAlive() && carrier.IsCarryingBall() && collision.SceneObject.Layer == DefenderLayer;
    }

    /// <summary>
    /// The catch itself, once the throw has started: the carrier reports it (clearing his hold, so a second defender
    /// in the same step finds nothing to tackle), the burst shows at the contact and the hit is heard.
    /// </summary>
    /// <param name="host">The match's host.</param>
    /// <param name="carrier">The tackled carrier.</param>
    /// <param name="point">Where the bodies touched.</param>
    /// <param name="tackler">The tackling body's object, credited with the tackle.</param>
    public static void Catch(GameHost host, ICarrier carrier, Vector3 point, SceneObject? tackler = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(carrier);
        Match.StatsManager.instance?.Tackled(carrier, tackler);
        carrier.GotCaught();
        VFXManager.instance?.SpawnCollision(point);
        host.Services.Get<ISoundCues>()?.Play(SoundCue.Tackle);
    }

    /// <summary>The hit on the user's side of the screen: the damage haptic and the camera shake.</summary>
    public static void Feel()
    {
        var feel = FeelManager.instance;
        if (feel is not null)
        {
            feel.PlayDamageHaptic();
            feel.ScreenShake();
        }
    }

    /// <summary>Up and away from the contact: up minus the unit direction from the player to the point.</summary>
    /// <remarks>A contact straight above gives the zero vector: the player is stopped, not thrown.</remarks>
    public static Vector3 ThrowDirection(Vector3 contactPoint, Vector3 playerPosition)
    {
        var d = contactPoint - playerPosition;
        var length = d.Length();
        d = length > 1e-5f ? d / length : Vector3.Zero;
        return Vector3.UnitY - d;
    }

    /// <summary>
    /// The throw and the fall: the root body is stopped and thrown, 0.01 s later the model goes limp with the throw
    /// carried on into its limbs, and the routine ends 2 s after that, with the player lying where he fell.
    /// </summary>
    /// <param name="caught">The tackled player's tackle behaviour, on whose root the throw acts.</param>
    /// <param name="ragdoll">Read when the model goes limp, so a model built late still falls.</param>
    /// <param name="direction">The throw's direction, as <see cref="ThrowDirection"/> gives it.</param>
    public static IEnumerator<Wait> ThrowAndFall(Behaviour caught, Func<RagdollController?> ragdoll, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(caught);
        ArgumentNullException.ThrowIfNull(ragdoll);
        Throw(caught.SceneObject.Root, direction);
        yield return Wait.Seconds(RagdollDelay);
        var limp = ragdoll();
        if (limp.IsAlive())
        {
            limp.EnableRagdoll(true);

            // The limbs carry the throw on as they go limp, so the hit knocks the figure back, not just down.
            limp.AddForce(direction);
        }

        yield return Wait.Seconds(RemoveDelay);
    }

    /// <summary>Takes the player's root body off its feet, stops it and gives it an impulse of direction × mass × 100.</summary>
    public static void Throw(SceneObject root, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = root.GetBehaviour<Rigidbody>();
        if (!body.IsAlive())
        {
            return;
        }

        body.Standing = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddImpulse(direction * body.Mass * ImpulsePerMass);
    }
}
