using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>
/// Moves the camera rig (the object this behaviour is on) every physics step: a fixed-offset follow of a player, or a
/// ground follow of the ball at a fixed height, plus a smoothly approached extra offset, shakes and a fade to black.
/// </summary>
public sealed class CameraManager : Behaviour, IFixedUpdate
{
    /// <summary>The fade overlay; its <see cref="ScreenFade"/> carries the opacity.</summary>
    public SceneObject? fadeToBlackCanvasObj;

    /// <summary>The main camera; follow offsets are measured from its position.</summary>
    public SceneObject? mainCam;

    /// <summary>Length of the extra offset's goal, in world units.</summary>
    public float modifiedOffsetCoeff;

    /// <summary>How fast the extra offset approaches its goal, per second.</summary>
    public float modifierOffsetLerpCoeff;

    /// <summary>Marks the rig's start position.</summary>
    public SceneObject? initialTransform;

    /// <summary>Reference point of the ground follow's offset.</summary>
    public SceneObject? offsetObject;

    private Routine? shakeRoutine;

    /// <summary>The target follow is on.</summary>
    public bool isFollowing;

    /// <summary>The ground follow is on.</summary>
    public bool zIsFollowing;

    /// <summary>The object of the target follow.</summary>
    public SceneObject? targetObj;

    /// <summary>The object of the ground follow.</summary>
    public SceneObject? targetObjRun;

    /// <summary>The target follow's offset from its target to the rig.</summary>
    public Vector3 offset;

    /// <summary>Direction of the extra offset's goal: unit length or zero.</summary>
    public Vector3 modifiedOffsetDirection;

    /// <summary>The current extra offset.</summary>
    public Vector3 modifiedOffset;

    /// <summary>The rig's start position, taken at creation.</summary>
    public Vector3 initialPosition;

    /// <summary>The ground follow's offset, taken at creation.</summary>
    public Vector3 initialOffset;

    private const float fadeStep = 0.025f;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        isFollowing = false;
        initialPosition = initialTransform.IsAlive() ? initialTransform.Position : Position;
        var camPos = CameraPosition();
        initialOffset = offsetObject.IsAlive() ? camPos - offsetObject.Position : Vector3.Zero;
    }

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        if (isFollowing)
        {
            Following();
        }
        else if (zIsFollowing)
        {
            FollowingOnZ();
        }
    }

    /// <summary>Follows <paramref name="obj"/> keeping the offset the main camera has to it now.</summary>
    public void StartFollow(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        StartFollow(obj, CameraPosition() - obj.Position);
    }

    /// <summary>Follows <paramref name="obj"/> at the given offset.</summary>
    public void StartFollow(SceneObject obj, Vector3 followOffset)
    {
        targetObj = obj;
        offset = followOffset;
        isFollowing = true;
    }

    /// <summary>Turns the target follow off.</summary>
    public void StopFollow() => isFollowing = false;

    /// <summary>Follows <paramref name="obj"/> along the ground at the rig's fixed height.</summary>
    public void StartFollowZ(SceneObject obj)
    {
        targetObjRun = obj;
        zIsFollowing = true;
    }

    /// <summary>Turns the ground follow off and forgets the target follow's offset.</summary>
    public void StopFollowZ()
    {
        zIsFollowing = false;
        offset = Vector3.Zero;
    }

    /// <summary>Sets the extra offset's direction (normalised; near-zero directions become zero).</summary>
    public void SetModifiedOffsetDirection(Vector3 direction)
    {
        var length = direction.Length();
        modifiedOffsetDirection = length > 1e-5f ? direction / length : Vector3.Zero;
    }

    /// <summary>Puts the rig back at its start position.</summary>
    public void SetInitial() => Position = initialPosition;

    /// <summary>Moves the rig to <paramref name="newPos"/> and hangs it under <paramref name="parent"/>, unrotated.</summary>
    public void SetPosition(SceneObject parent, SceneObject newPos)
    {
        ArgumentNullException.ThrowIfNull(newPos);
        Position = newPos.Position;
        SceneObject.SetParent(parent, keepWorld: true);
        SceneObject.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The main camera.</summary>
    public SceneObject? GetMainCam() => mainCam;

    /// <summary>Shakes the rig for <paramref name="duration"/> seconds by up to <paramref name="magnitude"/> world units.</summary>
    public void ShakeCamera(float duration, float magnitude, bool decreasingMagnitude) =>
        shakeRoutine = StartRoutine(Shake(duration, magnitude, decreasingMagnitude));

    /// <summary>Stops the shake started last.</summary>
    public void StopCameraShake() => StopRoutine(shakeRoutine);

    /// <summary>Fades the screen to black over <paramref name="time"/> seconds of game time, if an overlay is set.</summary>
    public void FadeToBlack(float time)
    {
        if (fadeToBlackCanvasObj.IsAlive())
        {
            StartRoutine(Fade(fadeToBlackCanvasObj, time));
        }
    }

    private Vector3 CameraPosition() => mainCam.IsAlive() ? mainCam.Position : Position;

    private void StepModifiedOffset()
    {
        var goal = modifiedOffsetDirection * modifiedOffsetCoeff;
        var t = Math.Clamp(modifierOffsetLerpCoeff * Time.FixedDeltaTime, 0f, 1f);
        modifiedOffset += (goal - modifiedOffset) * t;
    }

    private void Following()
    {
        StepModifiedOffset();
        if (targetObj.IsAlive())
        {
            Position = targetObj.Position + offset + modifiedOffset;
        }
    }

    private void FollowingOnZ()
    {
        StepModifiedOffset();
        if (targetObjRun.IsAlive())
        {
            var target = targetObjRun.Position;
            Position = new Vector3(
                target.X + initialOffset.X + modifiedOffset.X,
                initialOffset.Y + modifiedOffset.Y,
                target.Z + initialOffset.Z + modifiedOffset.Z);
        }
    }

    private IEnumerator<Wait> Shake(float duration, float magnitude, bool decreasingMagnitude)
    {
        magnitude *= Host.Services.Get<Gridiron.Engine.Services.IGameSettings>() is { ScreenShake: false } ? 0f : 1f; // shake off: the same steps, no motion
        var timer = 0f;
        while (timer < duration)
        {
            var p = Random.InsideUnitCircle();
            var dx = p.X * magnitude;
            var dy = p.Y * magnitude;
            if (decreasingMagnitude)
            {
                var falloff = 1f - (timer / duration);
                dx *= falloff;
                dy *= falloff;
            }

            var rig = SceneObject;
            rig.Position += (rig.Right * dx) + (rig.Up * dy);
            timer += Time.FixedDeltaTime;
            yield return Wait.NextPhysicsStep;
        }
    }

    private IEnumerator<Wait> Fade(SceneObject overlay, float time)
    {
        overlay.SetActive(true);
        var fade = overlay.GetBehaviour<ScreenFade>();
        SetOpacity(fade, 0f);

        // Count whole steps: summing 0.025 in floats drifts past the end and would stop the fade short of black.
        for (var step = 0; ; step++)
        {
            var timer = step * (double)fadeStep;
            if (timer > time + 1e-6)
            {
                break;
            }

            SetOpacity(fade, Math.Clamp((float)(timer / time), 0f, 1f));
            yield return Wait.Seconds(fadeStep);
        }
    }

    private static void SetOpacity(ScreenFade? fade, float opacity)
    {
        if (fade is not null)
        {
            fade.Opacity = opacity;
        }
    }
}
