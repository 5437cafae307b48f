using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;

namespace Gridiron.Game.Presentation;

/// <summary>
/// Moves the camera rig (the object this behaviour is on) every physics step: a fixed-offset follow of a player, or a
/// ground follow of the ball at a fixed height, plus a smoothly approached extra offset, shakes and a fade to black.
/// </summary>
/// <remarks>
/// With a <see cref="playingArea"/> both follows keep the view on the field: the rig stops where the lower half of
/// the picture would reach past the sidelines, or its lower edge past the end line behind (by more than
/// <see cref="viewApron"/>), so the stands show only in the far corners. With a <see cref="groundFollowSmoothTime"/> the ground follow glides after the ball (a
/// pass no longer drags the view at the ball's speed); it cuts to the ball when it starts and when the ball is handed
/// over without a flight.
/// </remarks>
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

    /// <summary>The field the view is kept on; none lets the rig go anywhere.</summary>
    public PlayingArea? playingArea;

    /// <summary>How far past the sidelines and the end lines the picture's lower edge may reach, in world units.</summary>
    public float viewApron = 3f;

    /// <summary>The window shape (width over height) the view is kept on the field for.</summary>
    public float viewAspect = 16f / 9f;

    /// <summary>The part of the picture the followed player is kept in when the field's edge stops the rig.</summary>
    public ViewArea followedArea = new(0.05f, 0.15f, 0.95f, 0.95f);

    /// <summary>Seconds the ground follow takes to catch up with the ball; 0 follows it exactly.</summary>
    public float groundFollowSmoothTime;

    private const float fadeStep = 0.025f;

    // Further than any flight goes in one step: the ball was handed over, and the view cuts to it.
    private const float handOverJump = 2f;

    private bool reachKnown;
    private bool reachValid;
    private float reachHeight;
    private Quaternion reachRotation;
    private float reachFov;
    private float reachAspect;
    private Vector3 reach0;
    private Vector3 reach1;
    private Vector3 reach2;
    private Vector3 reach3;
    private Vector3 groundVelocity;
    private Vector3 lastGroundTarget;
    private bool groundFollowFresh;
    private Routine? fadeRoutine;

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
        groundFollowFresh = true;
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
            StopRoutine(fadeRoutine);
            fadeRoutine = StartRoutine(Fade(fadeToBlackCanvasObj, time));
        }
    }

    /// <summary>
    /// Lifts the fade over <paramref name="time"/> seconds of real time, from wherever it stands, and hides the overlay
    /// at the end; a fade to black still under way stops.
    /// </summary>
    public void FadeFromBlack(float time)
    {
        if (fadeToBlackCanvasObj.IsAlive() && fadeToBlackCanvasObj.ActiveSelf)
        {
            StopRoutine(fadeRoutine);
            fadeRoutine = StartRoutine(Unfade(fadeToBlackCanvasObj, time));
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
            Position = KeepOnField(targetObj.Position + offset + modifiedOffset, targetObj.Position);
        }
    }

    private void FollowingOnZ()
    {
        StepModifiedOffset();
        if (targetObjRun.IsAlive())
        {
            var target = targetObjRun.Position;
            if (Vector3.DistanceSquared(target, lastGroundTarget) > handOverJump * handOverJump)
            {
                groundFollowFresh = true;
            }

            lastGroundTarget = target;
            var goal = new Vector3(
                target.X + initialOffset.X + modifiedOffset.X,
                initialOffset.Y + modifiedOffset.Y,
                target.Z + initialOffset.Z + modifiedOffset.Z);
            if (groundFollowSmoothTime > 0f && !groundFollowFresh)
            {
                var at = Position;
                var dt = Time.FixedDeltaTime;
                goal = new Vector3(
                    SmoothTowards(at.X, goal.X, ref groundVelocity.X, groundFollowSmoothTime, dt),
                    goal.Y,
                    SmoothTowards(at.Z, goal.Z, ref groundVelocity.Z, groundFollowSmoothTime, dt));
            }
            else
            {
                groundVelocity = Vector3.Zero;
            }

            groundFollowFresh = false;
            Position = KeepOnField(goal, target);
        }
    }

    // A critically damped approach: it settles in about the smooth time without overshooting, and keeps pace with a
    // steady run a little behind it.
    private static float SmoothTowards(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        return target + ((change + temp) * decay);
    }

    // Where the rig may stand so the picture stays on the field, give or take the apron: its lower edge, and its sides
    // up to the middle of the picture (above that, the stands beyond the sidelines come into the far corners). The
    // followed player comes first: where the field's edge would push him out of the picture, the rig gives way just
    // enough to keep him in it.
    private Vector3 KeepOnField(Vector3 rig, Vector3 followed)
    {
        if (!playingArea.IsAlive() || !mainCam.IsAlive())
        {
            return rig;
        }

        var fov = mainCam.GetBehaviour<CameraView>()?.FieldOfView ?? 50f;
        var eyeOffset = mainCam.Position - Position;
        var eye = rig + eyeOffset;
        if (!GroundReach(eye, fov, out var nearLeft, out var nearRight, out var midLeft, out var midRight))
        {
            return rig;
        }

        var min = playingArea.Min - new Vector3(viewApron, 0f, viewApron);
        var max = playingArea.Max + new Vector3(viewApron, 0f, viewApron);
        var low = eye.X + MathF.Min(MathF.Min(nearLeft.X, nearRight.X), MathF.Min(midLeft.X, midRight.X));
        var high = eye.X + MathF.Max(MathF.Max(nearLeft.X, nearRight.X), MathF.Max(midLeft.X, midRight.X));
        var near = eye.Z + MathF.Min(nearLeft.Z, nearRight.Z);
        var kept = rig + new Vector3(Shift(low, high, min.X, max.X), 0f, Shift(near, near, min.Z, max.Z));
        if (kept == rig || Shows(kept, followed, eyeOffset, fov) || !Shows(rig, followed, eyeOffset, fov))
        {
            return kept;
        }

        // Halve the way back towards the free follow until the player is just in the picture.
        float keep = 0f, give = 1f;
        for (var i = 0; i < 8; i++)
        {
            var mid = (keep + give) * 0.5f;
            if (Shows(Vector3.Lerp(kept, rig, mid), followed, eyeOffset, fov))
            {
                give = mid;
            }
            else
            {
                keep = mid;
            }
        }

        return Vector3.Lerp(kept, rig, give);
    }

    // Where the picture's lower corners and the ends of its middle row meet the ground, from the eye. They change only
    // with the eye's height and turn, so they are worked out again only then.
    private bool GroundReach(Vector3 eye, float fov, out Vector3 nearLeft, out Vector3 nearRight, out Vector3 midLeft, out Vector3 midRight)
    {
        var rotation = mainCam!.Rotation;
        if (!reachKnown || eye.Y != reachHeight || rotation != reachRotation || fov != reachFov || viewAspect != reachAspect)
        {
            var view = ViewProjection.Create(new Vector3(0f, eye.Y, 0f), rotation, fov, viewAspect);
            reachValid = view.GroundAt(new Vector2(0f, 1f), 0f, out reach0) & view.GroundAt(new Vector2(1f, 1f), 0f, out reach1)
                & view.GroundAt(new Vector2(0f, 0.5f), 0f, out reach2) & view.GroundAt(new Vector2(1f, 0.5f), 0f, out reach3);
            (reachHeight, reachRotation, reachFov, reachAspect, reachKnown) = (eye.Y, rotation, fov, viewAspect, true);
        }

        (nearLeft, nearRight, midLeft, midRight) = (reach0, reach1, reach2, reach3);
        return reachValid;
    }

    private bool Shows(Vector3 rig, Vector3 followed, Vector3 eyeOffset, float fov) =>
        ViewProjection.Create(rig + eyeOffset, mainCam!.Rotation, fov, viewAspect).Shows(followed + new Vector3(0f, 1f, 0f), followedArea);

    // How far to move a span [low, high] into [min, max]; a span wider than the room is centred on it.
    private static float Shift(float low, float high, float min, float max)
    {
        if (high - low > max - min)
        {
            return ((min + max) * 0.5f) - ((low + high) * 0.5f);
        }

        return low < min ? min - low : high > max ? max - high : 0f;
    }

    private IEnumerator<Wait> Shake(float duration, float magnitude, bool decreasingMagnitude)
    {
        magnitude *= Host.Services.Get<Gridiron.Game.Services.IGameSettings>() is { ScreenShake: false } ? 0f : 1f; // shake off: the same steps, no motion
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

    private IEnumerator<Wait> Unfade(SceneObject overlay, float time)
    {
        var fade = overlay.GetBehaviour<ScreenFade>();
        var from = fade?.Opacity ?? 1f;
        var elapsed = 0f;
        while (elapsed < time)
        {
            SetOpacity(fade, from * (1f - (elapsed / time)));
            yield return Wait.NextFrame;
            elapsed += Time.RealDeltaTime;
        }

        SetOpacity(fade, 0f);
        overlay.SetActive(false);
    }

    private static void SetOpacity(ScreenFade? fade, float opacity)
    {
        if (fade is not null)
        {
            fade.Opacity = opacity;
        }
    }
}
