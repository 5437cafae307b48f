using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

// The dive: pressed on its own input, it lunges the defender along the stick (or his facing) and, if it tackles
// nobody, leaves him on the ground for a moment. A defender who never dives steers exactly as he always has.
public sealed partial class UserDefenderController
{
    /// <summary>How far forward the figure leans in the lunge, in degrees.</summary>
    private const float lungePitch = 30f;

    /// <summary>How far over to the side the figure tips in the lunge, in degrees.</summary>
    private const float lungeRoll = 55f;

    /// <summary>How far over the figure lies on the ground, in degrees.</summary>
    private const float downPitch = 84f;

    /// <summary>The dive; none makes no dives.</summary>
    public DefenderDive? dive;

    /// <summary>
    /// One step of the dive, taken before steering: a press starts one; a lunge moves him at its speed, a fall holds
    /// him where he lies. True when the dive had the step, so the stick does not steer in it.
    /// </summary>
    private bool DiveStep(float deltaTime)
    {
        if (dive is null)
        {
            return false;
        }

        if (dive.State == DiveState.Ready && inputManager.IsAlive() && inputManager.TakeMove(PlayAction.Dive))
        {
            var aim = inputManager.IsTouching() ? Steering.StickDirection(inputManager) : Vector3.Zero;
            if (dive.TryStart(aim.LengthSquared() > 0f ? aim : SceneObject.Forward, Tackles))
            {
                TurnTo(dive.Direction);
                Pose(lungePitch, across: false);
            }
        }

        var state = dive.State;
        if (state == DiveState.Ready)
        {
            return false;
        }

        var body = rb;
        if (body.IsAlive())
        {
            body.MovePosition(state == DiveState.Diving ? SceneObject.Position + (dive.Direction * dive.Speed * deltaTime) : SceneObject.Position);
        }

        if (dive.Step(deltaTime, Tackles))
        {
            // On his feet again, from the lowest speed.
            movementSpeed = minMovementSpeed;
            Pose(0f, across: false);
        }
        else if (state == DiveState.Diving && dive.State == DiveState.Down)
        {
            Pose(downPitch, across: true);
            Presentation.VFXManager.instance?.SpawnCollision(SceneObject.Position + (dive.Direction * 0.9f));
        }

        return true;
    }

    // In the lunge the figure tips forward and over to one side; on the ground it lies across his dive. Seen from
    // behind and above, a figure tipped straight forward, or lying along the view, looks much like one standing, so
    // the pose leans across the view. The body's capsule stays upright: only the picture goes down.
    private void Pose(float pitch, bool across)
    {
        if (modelTransform.IsAlive() && !ReferenceEquals(modelTransform, SceneObject))
        {
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
            modelTransform.LocalRotation = across ? MathUtil.Yaw(90f) * lean
                : pitch > 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lungeRoll * MathUtil.Deg2Rad) * lean : Quaternion.Identity;
            modelTransform.LocalPosition = new Vector3(0f, across ? 0.25f : 0f, 0f);
        }
    }

    private void TurnTo(Vector3 direction)
    {
        var rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        if (rb.IsAlive())
        {
            rb.MoveRotation(rotation);
        }
        else
        {
            SceneObject.Rotation = rotation;
        }
    }
}
