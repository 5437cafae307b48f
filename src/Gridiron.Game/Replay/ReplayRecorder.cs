using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;
using Gridiron.Game.Services;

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

    // The objects read each step, in scene order (parents first), with what the step reads of them kept side by side;
    // the arrays live as long as the host, as the recording does, so a new match makes none.
    private Tracked[] tracked = [];
    private bool[] activeNow = [];
    private long[] lastEmitted = [];
    private MarkerPose[] stepMarkers = [];
    private EmitterPose[] stepEmitters = [];
    private int trackedCount;
    private int scannedRoots;
    private SceneObject? lastScannedRoot;
    private TimeManager? timeManager;
    private PlayRecording? recording;
    private Phase phase;
    private long seenObjects = -1;
    private int tailLeft;
    private int homeAtStart;
    private int awayAtStart;
    private bool endedByTime;
    private bool requested;
    private bool requestedAuto;

    internal readonly record struct Tracked(
        SceneObject Object,
        int Slot,
        SceneObject? ParentObject,
        int ParentIndex,
        Engine.Rendering.ModelVisual? Model,
        Engine.Rendering.GroundMarker? Marker,
        Engine.Particles.ParticleSystem? Emitter);

    /// <summary>The recorder's working arrays, kept by the host beside the recording.</summary>
    internal sealed class Buffers
    {
        public Tracked[] Tracked { get; } = new Tracked[PlayRecording.SlotCapacity];

        public bool[] ActiveNow { get; } = new bool[PlayRecording.SlotCapacity];

        public long[] LastEmitted { get; } = new long[PlayRecording.SlotCapacity];

        public MarkerPose[] Markers { get; } = new MarkerPose[PlayRecording.StepEntryCapacity];

        public EmitterPose[] Emitters { get; } = new EmitterPose[PlayRecording.StepEntryCapacity];
    }

    private enum Phase
    {
        Idle,
        Recording,
        Tail,
        Held,
    }

    /// <summary>The recording of the current or last play (none before the scene is made).</summary>
    public PlayRecording? Recording => recording;

    /// <summary>How many times the list of objects read was made again (new objects, a change of parents).</summary>
    public long Rescans { get; private set; }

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
        var buffers = Host.Services.Get<Buffers>();
        if (buffers is null)
        {
            buffers = new Buffers();
            Host.Services.Register(buffers);
        }

        (tracked, activeNow, lastEmitted, stepMarkers, stepEmitters) =
            (buffers.Tracked, buffers.ActiveNow, buffers.LastEmitted, buffers.Markers, buffers.Emitters);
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
        if (!timeManager.IsAlive())
        {
            timeManager = TimeManager.instance;
        }

        if (recording is null || timeManager is not { } timer)
        {
            return;
        }

        if (phase is Phase.Idle or Phase.Held)
        {
            if (!timer.timerIsRunning)
            {
                return;
            }

            Begin();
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

    private void Begin()
    {
        recording!.Clear();
        trackedCount = 0;
        scannedRoots = 0;
        seenObjects = -1;
        endedByTime = false;
        requested = false;
        var score = ScoreManager.instance;
        homeAtStart = score?.homeTeamScore ?? 0;
        awayAtStart = score?.awayTeamScore ?? 0;
        recording.Field = Host.FindBehaviour<FieldVisual>();
        recording.AttackDirection = SideManager.instance?.currentSide == SideManager.Defence ? -1f : 1f;
        var calls = PlayCallManager.instance;
        recording.CallName = calls is null ? string.Empty : calls.CallText(calls.Current);
        phase = Phase.Recording;
    }

    private void Capture()
    {
        if (Host.ObjectsCreated != seenObjects && !TrackNewRoots())
        {
            Rescan();
        }

        // The step's poses are packed straight into the recording.
        var rec = recording!;
        if (!Read(rec.NodeRoom(trackedCount), out var n, out var m, out var e))
        {
            // An object changed parents (the ball caught): the list is made again and the step read once more.
            Rescan();
            _ = Read(rec.NodeRoom(trackedCount), out n, out m, out e);
        }

        rec.CommitRoom(n, stepMarkers.AsSpan(0, m), stepEmitters.AsSpan(0, e));
    }

    private bool Read(Span<NodePose> nodes, out int n, out int m, out int e)
    {
        n = m = e = 0;
        for (var i = 0; i < trackedCount; i++)
        {
            ref readonly var t = ref tracked[i];
            var o = t.Object;
            if (o.IsDestroyed)
            {
                activeNow[i] = false;
                continue;
            }

            if (!ReferenceEquals(o.Parent, t.ParentObject))
            {
                return false;
            }

            var active = o.ActiveSelf && (t.ParentIndex < 0 || activeNow[t.ParentIndex]);
            activeNow[i] = active;
            if (!active || n >= nodes.Length)
            {
                continue;
            }

            var shown = t.Model is { IsDestroyed: false, Enabled: true };
            nodes[n++] = NodePose.Of(t.Slot, t.ParentIndex < 0 ? NodePose.NoParent : tracked[t.ParentIndex].Slot, shown, o.LocalPosition, o.LocalRotation, o.LocalScale);
            if (t.Marker is { IsDestroyed: false, Enabled: true } marker && m < stepMarkers.Length)
            {
                stepMarkers[m++] = MarkerPose.Of(t.Slot, marker);
            }

            if (t.Emitter is { IsDestroyed: false, Enabled: true } emitter && e < stepEmitters.Length)
            {
                var total = emitter.EmittedCount;
                stepEmitters[e++] = EmitterPose.Of(t.Slot, total - lastEmitted[t.Slot]);
                lastEmitted[t.Slot] = total;
            }
        }

        return true;
    }

    // The objects worth recording: those that carry something drawn, and their parents, in scene order.
    private void Rescan()
    {
        seenObjects = Host.ObjectsCreated;
        Rescans++;
        trackedCount = 0;
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            // A root given a parent since (the ball on a carry point) stays in the host's list until the next flush.
            if (roots[i].Parent is null)
            {
                Track(roots[i], -1);
            }
        }

        scannedRoots = roots.Count;
        lastScannedRoot = roots.Count > 0 ? roots[^1] : null;
    }

    // New objects in play (a tackle's dust, the celebration's dancers) come as new roots at the end of the host's
    // list: only those are walked, when they account for every object made since the last look.
    private bool TrackNewRoots()
    {
        var roots = Host.Roots;
        if (scannedRoots == 0 || scannedRoots > roots.Count || !ReferenceEquals(roots[scannedRoots - 1], lastScannedRoot))
        {
            return false;
        }

        long made = 0;
        for (var i = scannedRoots; i < roots.Count; i++)
        {
            made += CountTree(roots[i]);
        }

        if (made != Host.ObjectsCreated - seenObjects)
        {
            return false;
        }

        for (var i = scannedRoots; i < roots.Count; i++)
        {
            if (roots[i].Parent is null)
            {
                Track(roots[i], -1);
            }
        }

        seenObjects = Host.ObjectsCreated;
        scannedRoots = roots.Count;
        lastScannedRoot = roots[^1];
        return true;
    }

    private static long CountTree(SceneObject o)
    {
        long n = 1;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            n += CountTree(children[i]);
        }

        return n;
    }

    // One walk: an object is kept when it or anything below it carries something drawn; its slot is taken then.
    private bool Track(SceneObject o, int parentIndex)
    {
        if (o.IsDestroyed || trackedCount >= tracked.Length)
        {
            return false;
        }

        var index = trackedCount++;
        tracked[index] = new Tracked(o, -1, parentIndex < 0 ? null : tracked[parentIndex].Object, parentIndex, null, null, null);
        var drawn = HasDrawn(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            drawn |= Track(children[i], index);
        }

        var rec = recording!;
        var added = false;
        var slot = drawn ? rec.SlotOf(o, out added) : -1;
        if (slot < 0)
        {
            // Nothing drawn below (or no slot left): what was kept under it goes too.
            trackedCount = index;
            return false;
        }

        if (added)
        {
            lastEmitted[slot] = rec.EmitterOf(slot)?.EmittedCount ?? 0;
        }

        tracked[index] = tracked[index] with { Slot = slot, Model = rec.ModelOf(slot), Marker = rec.MarkerOf(slot), Emitter = rec.EmitterOf(slot) };
        return true;
    }

    private static bool HasDrawn(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Engine.Rendering.ModelVisual or Engine.Rendering.GroundMarker or Engine.Particles.ParticleSystem or Engine.Rendering.CameraView)
            {
                return true;
            }
        }

        return false;
    }
}
