using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Feedback;

/// <summary>Plays an authored <see cref="FeedbackSequence"/> when asked: scale punches, camera shakes, rumbles.</summary>
/// <remarks>
/// Timing: <see cref="PlayFeedbacks"/> starts every step without a delay at once, inside the call; later steps and
/// the punches' motion advance each frame by game time (or real time with <see cref="UseRealTime"/>). Playing
/// again restarts the sequence; a punched object springs back to the scale it had before the first punch, so
/// quick replays never leave it bigger, also when several players punch it at overlapping times. A shake or rumble with no service registered for it does nothing.
/// </remarks>
public sealed class FeedbackPlayer : Behaviour, IUpdate
{
    private FeedbackSequence? sequence;
    private StepState[] states = [];
    private float clock;
    private bool playing;

    /// <summary>The sequence to play; none makes <see cref="PlayFeedbacks"/> do nothing.</summary>
    public FeedbackSequence? Sequence
    {
        get => sequence;
        set
        {
            if (ReferenceEquals(value, sequence))
            {
                return;
            }

            StopFeedbacks();
            sequence = value;
            states = value is null ? [] : new StepState[value.Steps.Count];
        }
    }

    /// <summary>The object punched by scale steps that name no target of their own; none punches the player's own object.</summary>
    /// <remarks>Lets one authored sequence follow an object that changes (a new ball every play); a punch running on the
    /// old object springs back when the next one starts.</remarks>
    public SceneObject? Target { get; set; }

    /// <summary>Run on real time, so the feedback plays out while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>True from <see cref="PlayFeedbacks"/> until the last step has finished.</summary>
    public bool IsPlaying => playing;

    /// <summary>Plays the sequence from its start.</summary>
    public void PlayFeedbacks()
    {
        if (sequence is null || sequence.Steps.Count == 0)
        {
            return;
        }

        for (var i = 0; i < states.Length; i++)
        {
            states[i].Started = false;
            states[i].Done = false;
        }

        clock = 0f;
        playing = true;
        Advance(0f);
    }

    /// <summary>Stops the sequence and puts punched objects back at their scale.</summary>
    public void StopFeedbacks()
    {
        playing = false;
        if (sequence is null)
        {
            return;
        }

        for (var i = 0; i < states.Length; i++)
        {
            Restore(i);
            states[i].Done = true;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (playing)
        {
            Advance(UseRealTime ? Time.RealDeltaTime : Time.DeltaTime);
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy() => StopFeedbacks();

    private void Advance(float dt)
    {
        clock += dt;
        var steps = sequence!.Steps;
        var running = false;
        for (var i = 0; i < steps.Count; i++)
        {
            ref var st = ref states[i];
            if (st.Done)
            {
                continue;
            }

            var step = steps[i];
            if (!st.Started)
            {
                if (clock < step.Delay)
                {
                    running = true;
                    continue;
                }

                st.Started = true;
                Begin(i, step);
            }

            if (step is ScalePunchStep punch)
            {
                var t = punch.Duration > 0f ? (clock - punch.Delay) / punch.Duration : 1f;
                if (t >= 1f || !st.Target.IsAlive())
                {
                    Restore(i);
                    st.Done = true;
                    continue;
                }

                st.Target.LocalScale = st.Rest!.Scale + (punch.Amount * Swing(t, punch.Vibrato));
                running = true;
            }
            else
            {
                st.Done = true;
            }
        }

        playing = running;
    }

    private void Begin(int i, FeedbackStep step)
    {
        switch (step)
        {
            case ScalePunchStep punch:
                var target = punch.Target ?? (Target.IsAlive() ? Target : SceneObject);
                ref var st = ref states[i];
                if (!st.Holding || !ReferenceEquals(st.Target, target))
                {
                    Restore(i);
                    st.Target = target;
                    st.Rest = ScaleRest.Hold(target);
                    st.Holding = true;
                }

                break;
            case CameraShakeStep shake:
                SceneObject.Host?.Services.Get<ICameraShake>()?.Shake(shake.Intensity, shake.Duration);
                break;
            case RumbleStep rumble:
                SceneObject.Host?.Services.Get<IRumble>()?.Rumble(Math.Clamp(rumble.Strength, 0f, 1f), rumble.Duration);
                break;
        }
    }

    private void Restore(int i)
    {
        ref var st = ref states[i];
        if (st.Holding && st.Target.IsAlive() && st.Rest.IsAlive())
        {
            st.Rest.Release();
            st.Target.LocalScale = st.Rest.Scale;
        }

        st.Holding = false;
        st.Rest = null;
    }

    // 0 at both ends: one swell, or a swing that dies away linearly.
    private static float Swing(float t, int vibrato) =>
        vibrato <= 0 ? MathF.Sin(MathF.PI * t) : MathF.Sin(MathF.PI * t * ((2 * vibrato) + 1)) * (1f - t);

    private struct StepState
    {
        public bool Started;
        public bool Done;
        public bool Holding;
        public SceneObject? Target;
        public ScaleRest? Rest;
    }
}

/// <summary>
/// The scale a punched object rests at, shared by every player punching it: the second of two overlapping punches
/// must not take the first one's swell for the object's own size.
/// </summary>
internal sealed class ScaleRest : Behaviour
{
    private int holders;

    /// <summary>The object's scale before the first of the punches now running.</summary>
    public Vector3 Scale { get; private set; }

    /// <summary>Takes hold of the object's rest scale, reading it afresh when no punch holds it.</summary>
    public static ScaleRest Hold(SceneObject target)
    {
        var rest = target.GetBehaviour<ScaleRest>() ?? target.AddBehaviour(new ScaleRest());
        if (rest.holders == 0)
        {
            rest.Scale = target.LocalScale;
        }

        rest.holders++;
        return rest;
    }

    /// <summary>Lets go of one hold.</summary>
    public void Release() => holders = Math.Max(holders - 1, 0);
}
