using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Replay;

/// <summary>
/// Records every physics step of each play, from "GO!" until a little after its end, into the host's
/// <see cref="PlayRecording"/>; offers the play for watching again from its end until the sides change.
/// </summary>
/// <remarks>
/// It only reads the scene: it runs after each step (<see cref="IAfterPhysicsStep"/>), draws no random number, makes
/// no object and adds no listener, so a match plays the same with it as without. Per step it reads the local poses of
/// the objects it keeps a list of; the list is made again only when the host has brought new objects to life or an
/// object has moved to another parent (a catch), so a step costs a read of some 150 poses and nothing is allocated.
/// </remarks>
public sealed class ReplayRecorder : Behaviour, IAfterPhysicsStep
{
    /// <summary>Seconds of game time recorded after the play ends.</summary>
    public float tailSeconds = 1.2f;

    private readonly List<int> tracked = new(PlayRecording.SlotCapacity);
    private readonly List<int> trackedParent = new(PlayRecording.SlotCapacity);
    private readonly bool[] activeNow = new bool[PlayRecording.SlotCapacity];
    private readonly long[] lastEmitted = new long[PlayRecording.SlotCapacity];
    private readonly NodePose[] stepNodes = new NodePose[PlayRecording.StepEntryCapacity];
    private readonly MarkerPose[] stepMarkers = new MarkerPose[PlayRecording.StepEntryCapacity];
    private readonly EmitterPose[] stepEmitters = new EmitterPose[PlayRecording.StepEntryCapacity];
    private PlayRecording? recording;
    private Phase phase;
    private long seenObjects = -1;
    private int tailLeft;
    private int homeAtStart;
    private int awayAtStart;
    private bool endedByTime;
    private bool requested;
    private bool requestedAuto;

    private enum Phase
    {
        Idle,
        Recording,
        Tail,
        Held,
    }

    /// <summary>The recording of the current or last play (none before the scene is made).</summary>
    public PlayRecording? Recording => recording;

    /// <summary>True while the recording is going on (from "GO!" until the tail after the end).</summary>
    public bool IsRecording => phase is Phase.Recording or Phase.Tail;

    /// <summary>
    /// True from the end of a play (a touchdown or the last tackle) until the sides change: the play can be watched
    /// again. Not after the clock ran out.
    /// </summary>
    public bool IsOffered =>
        phase is Phase.Tail or Phase.Held && !endedByTime && recording is { StepCount: > 1, EndStep: >= 0 }
        && TimeManager.instance is { countdownIsRunning: false, timerIsRunning: false };

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<ReplayRecorder>.TryClaim(this))
        {
            return;
        }

        // One recording per host, reused match after match: its arrays are made once.
        recording = Host.Services.Get<PlayRecording>();
        if (recording is null || recording.StepLength != Time.FixedDeltaTime)
        {
            recording = new PlayRecording(Time.FixedDeltaTime);
            Host.Services.Register(recording);
        }

        recording.Clear();
    }

    /// <summary>Asks for the offered play to be shown again (the prompt, R or the gamepad's button).</summary>
    public void RequestReplay()
    {
        if (IsOffered)
        {
            requested = true;
            requestedAuto = false;
        }
    }

    /// <summary>Takes a pending request for the replay; <paramref name="automatic"/> tells one the setting made.</summary>
    public bool TakeRequest(out bool automatic)
    {
        automatic = requestedAuto;
        var asked = requested && IsOffered;
        requested = false;
        requestedAuto = false;
        return asked;
    }

    /// <inheritdoc/>
    public void AfterPhysicsStep()
    {
        if (recording is null || TimeManager.instance is not { } timer)
        {
            return;
        }

        if (phase is Phase.Idle or Phase.Held)
        {
            if (!timer.timerIsRunning)
            {
                return;
            }

            Begin(timer);
        }

        Capture();
        if (phase == Phase.Recording && !timer.timerIsRunning)
        {
            var score = ScoreManager.instance;
            var touchdown = score is not null && (score.homeTeamScore > homeAtStart || score.awayTeamScore > awayAtStart);
            endedByTime = timer.totalTime <= 0f;
            recording.MarkEnd(touchdown);
            tailLeft = (int)MathF.Ceiling(tailSeconds / Time.FixedDeltaTime);
            phase = Phase.Tail;
        }
        else if (phase == Phase.Tail && --tailLeft <= 0)
        {
            phase = Phase.Held;
            if (recording.Touchdown && !endedByTime && Host.Services.Get<IGameSettings>() is { ReplayTouchdowns: true })
            {
                requested = true;
                requestedAuto = true;
            }
        }
    }

    private void Begin(TimeManager timer)
    {
        _ = timer;
        recording!.Clear();
        tracked.Clear();
        trackedParent.Clear();
        seenObjects = -1;
        endedByTime = false;
        requested = false;
        var score = ScoreManager.instance;
        homeAtStart = score?.homeTeamScore ?? 0;
        awayAtStart = score?.awayTeamScore ?? 0;
        recording.Field = Host.FindBehaviour<FieldVisual>();
        phase = Phase.Recording;
    }

    private void Capture()
    {
        if (Host.ObjectsCreated != seenObjects)
        {
            Rescan();
        }

        if (!Read(out var n, out var m, out var e))
        {
            // An object changed parents (the ball caught): the list is made again and the step read once more.
            Rescan();
            _ = Read(out n, out m, out e);
        }

        recording!.Commit(stepNodes.AsSpan(0, n), stepMarkers.AsSpan(0, m), stepEmitters.AsSpan(0, e));
    }

    private bool Read(out int n, out int m, out int e)
    {
        var rec = recording!;
        n = m = e = 0;
        for (var i = 0; i < tracked.Count; i++)
        {
            var slot = tracked[i];
            var o = rec.ObjectOf(slot)!;
            if (o.IsDestroyed)
            {
                activeNow[slot] = false;
                continue;
            }

            var parentSlot = trackedParent[i];
            var parent = o.Parent;
            if (parent is null ? parentSlot != NodePose.NoParent : parentSlot == NodePose.NoParent || !ReferenceEquals(rec.ObjectOf(parentSlot), parent))
            {
                return false;
            }

            var active = o.ActiveSelf && (parentSlot == NodePose.NoParent || activeNow[parentSlot]);
            activeNow[slot] = active;
            if (!active || n >= stepNodes.Length)
            {
                continue;
            }

            var model = rec.ModelOf(slot);
            var shown = model is { IsDestroyed: false, Enabled: true };
            stepNodes[n++] = NodePose.Of(slot, parentSlot, shown, o.LocalPosition, o.LocalRotation, o.LocalScale);
            if (rec.MarkerOf(slot) is { IsDestroyed: false, Enabled: true } marker && m < stepMarkers.Length)
            {
                stepMarkers[m++] = MarkerPose.Of(slot, marker);
            }

            if (rec.EmitterOf(slot) is { IsDestroyed: false, Enabled: true } emitter && e < stepEmitters.Length)
            {
                var total = emitter.EmittedCount;
                stepEmitters[e++] = EmitterPose.Of(slot, total - lastEmitted[slot]);
                lastEmitted[slot] = total;
            }
        }

        return true;
    }

    // The objects worth recording: those that carry something drawn, and their parents, in scene order.
    private void Rescan()
    {
        seenObjects = Host.ObjectsCreated;
        tracked.Clear();
        trackedParent.Clear();
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            // A root given a parent since (the ball on a carry point) stays in the host's list until the next flush.
            if (roots[i].Parent is null)
            {
                Track(roots[i], NodePose.NoParent);
            }
        }
    }

    private void Track(SceneObject o, int parentSlot)
    {
        if (o.IsDestroyed || !Drawn(o))
        {
            return;
        }

        var slot = recording!.SlotOf(o, out var added);
        if (slot < 0)
        {
            return;
        }

        if (added)
        {
            activeNow[slot] = false;
            lastEmitted[slot] = recording.EmitterOf(slot)?.EmittedCount ?? 0;
        }

        tracked.Add(slot);
        trackedParent.Add(parentSlot);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Track(children[i], slot);
        }
    }

    // Whether the object or anything below it is drawn from a recorded behaviour.
    private static bool Drawn(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Engine.Rendering.ModelVisual or Engine.Rendering.GroundMarker or Engine.Particles.ParticleSystem or Engine.Rendering.CameraView)
            {
                return true;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Drawn(children[i]))
            {
                return true;
            }
        }

        return false;
    }
}
