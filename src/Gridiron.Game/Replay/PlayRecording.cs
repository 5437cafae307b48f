using Gridiron.Engine.Particles;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Replay;

/// <summary>
/// Every physics step of the last play, as the window would draw it: the poses of the objects that carry a figure, a
/// ground marker, a particle emitter or the camera (and of their parents), the markers' looks and the emitters' births.
/// </summary>
/// <remarks>
/// All of it lives in arrays made once, within <see cref="BudgetBytes"/>, and is reused play after play (and match after
/// match: the host keeps one). When a play runs longer than the arrays hold, its oldest steps give way, so the end of
/// the play is always there. The objects themselves are kept by reference (their figures' parts, the emitters'
/// settings) until the next play starts recording.
/// </remarks>
public sealed class PlayRecording
{
    /// <summary>The most memory a recording takes, in bytes (8 MB).</summary>
    public const long BudgetBytes = 8_000_000;

    /// <summary>Steps a recording can hold at most (a minute of play at 50 steps a second).</summary>
    public const int StepCapacity = 3000;

    /// <summary>Marker looks a recording holds (about 7 markers a step over every step).</summary>
    public const int MarkerCapacity = 20_000;

    /// <summary>Emitter steps a recording holds (about 13 emitters a step over every step).</summary>
    public const int EmitterCapacity = 40_000;

    /// <summary>Different objects one play can bring into the recording.</summary>
    public const int SlotCapacity = 4096;

    /// <summary>Objects, markers or emitters one step can hold.</summary>
    public const int StepEntryCapacity = 2048;

    private readonly Ring<NodePose> nodes;
    private readonly Ring<MarkerPose> markers = new(MarkerCapacity);
    private readonly Ring<EmitterPose> emitters = new(EmitterCapacity);
    private readonly Step[] steps = new Step[StepCapacity];
    private long roomStart = -1;
    private long headBeforeRoom;
    private int roomLength;
    private readonly Dictionary<SceneObject, int> slotOf = new(SlotCapacity, ReferenceEqualityComparer.Instance);
    private readonly SceneObject?[] objects = new SceneObject?[SlotCapacity];
    private readonly ModelVisual?[] models = new ModelVisual?[SlotCapacity];
    private readonly GroundMarker?[] groundMarkers = new GroundMarker?[SlotCapacity];
    private readonly ParticleSystem?[] particleSystems = new ParticleSystem?[SlotCapacity];
    private readonly bool[] balls = new bool[SlotCapacity];
    private long firstStep;
    private long stepsWritten;
    private long endStep = -1;

    /// <summary>Makes the arrays: objects' poses take what the budget leaves after the rest.</summary>
    /// <param name="stepLength">The physics step length in seconds.</param>
    public PlayRecording(float stepLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepLength);
        StepLength = stepLength;
        nodes = new Ring<NodePose>((int)((BudgetBytes - FixedBytes) / SizeOf<NodePose>()));
    }

    /// <summary>The physics step length the recording was made at, in seconds.</summary>
    public float StepLength { get; }

    /// <summary>Object poses the recording holds over all its steps.</summary>
    public int NodeCapacity => nodes.Capacity;

    /// <summary>The memory the recording's arrays take, in bytes (no more than <see cref="BudgetBytes"/>).</summary>
    public long Bytes => FixedBytes + (nodes.Capacity * SizeOf<NodePose>());

    /// <summary>The steps held, the oldest first.</summary>
    public int StepCount { get; private set; }

    /// <summary>The length of what is held, in seconds: from the first step held to the last.</summary>
    public float Duration => Math.Max(0, StepCount - 1) * StepLength;

    /// <summary>Steps of the play that gave way to later ones (a play longer than the recording holds).</summary>
    public long DroppedSteps => firstStep;

    /// <summary>The step the play ended on (the clock stopped), counted from the first held; -1 while it goes on.</summary>
    public int EndStep => endStep < 0 ? -1 : (int)Math.Max(0, endStep - firstStep);

    /// <summary>True when the play ended in a touchdown.</summary>
    public bool Touchdown { get; private set; }

    /// <summary>Objects the play brought into the recording so far.</summary>
    public int SlotCount { get; private set; }

    /// <summary>True when a play's objects would not fit in <see cref="SlotCapacity"/> and some were left out.</summary>
    public bool SlotsOverflowed { get; private set; }

    /// <summary>The slot of the camera's object, or -1.</summary>
    public int CameraSlot { get; private set; } = -1;

    /// <summary>The camera the play was seen through (its field of view and sky).</summary>
    public CameraView? CameraLook { get; private set; }

    /// <summary>The field the play was on.</summary>
    public FieldVisual? Field { get; internal set; }

    /// <summary>Which way along the field the play's attack ran: +1 (to +z) when the user attacked, −1 when the computer did.</summary>
    public float AttackDirection { get; internal set; } = 1f;

    /// <summary>The play's call as the score bar named it ("Deep play", "Blitz defence"), or empty for none.</summary>
    public string CallName { get; internal set; } = string.Empty;

    private static long FixedBytes =>
        (MarkerCapacity * SizeOf<MarkerPose>()) + (EmitterCapacity * SizeOf<EmitterPose>()) + (StepCapacity * SizeOf<Step>())
        + (SlotCapacity * ((5L * IntPtr.Size) + 1 + 24)) // the slot tables and the look-up's entries
        + (StepEntryCapacity * (SizeOf<NodePose>() + SizeOf<MarkerPose>() + SizeOf<EmitterPose>())) // a recorder's scratch step
        + (StepCapacity * 12L); // a replay's smoothed ball track

    /// <summary>The object of a slot.</summary>
    public SceneObject? ObjectOf(int slot) => (uint)slot < (uint)SlotCount ? objects[slot] : null;

    /// <summary>The figure drawn at a slot's object, or none.</summary>
    public ModelVisual? ModelOf(int slot) => (uint)slot < (uint)SlotCount ? models[slot] : null;

    /// <summary>The ground marker at a slot's object, or none.</summary>
    public GroundMarker? MarkerOf(int slot) => (uint)slot < (uint)SlotCount ? groundMarkers[slot] : null;

    /// <summary>The particle emitter at a slot's object, or none.</summary>
    public ParticleSystem? EmitterOf(int slot) => (uint)slot < (uint)SlotCount ? particleSystems[slot] : null;

    /// <summary>True when the slot's figure is a ball.</summary>
    public bool IsBall(int slot) => (uint)slot < (uint)SlotCount && balls[slot];

    /// <summary>The objects recorded in a step, parents before children.</summary>
    public ReadOnlySpan<NodePose> Nodes(int step)
    {
        var s = StepAt(step);
        return nodes.Span(s.NodeStart, s.NodeCount);
    }

    /// <summary>The markers shown in a step.</summary>
    public ReadOnlySpan<MarkerPose> Markers(int step)
    {
        var s = StepAt(step);
        return markers.Span(s.MarkerStart, s.MarkerCount);
    }

    /// <summary>The emitters on in a step.</summary>
    public ReadOnlySpan<EmitterPose> Emitters(int step)
    {
        var s = StepAt(step);
        return emitters.Span(s.EmitterStart, s.EmitterCount);
    }

    /// <summary>Forgets everything for a new play.</summary>
    public void Clear()
    {
        slotOf.Clear();
        Array.Clear(objects, 0, SlotCount);
        Array.Clear(models, 0, SlotCount);
        Array.Clear(groundMarkers, 0, SlotCount);
        Array.Clear(particleSystems, 0, SlotCount);
        Array.Clear(balls, 0, SlotCount);
        SlotCount = 0;
        SlotsOverflowed = false;
        CameraSlot = -1;
        CameraLook = null;
        Field = null;
        AttackDirection = 1f;
        CallName = string.Empty;
        nodes.Clear();
        roomStart = -1;
        markers.Clear();
        emitters.Clear();
        firstStep = 0;
        stepsWritten = 0;
        StepCount = 0;
        endStep = -1;
        Touchdown = false;
    }

    /// <summary>Marks the last step written as the play's end.</summary>
    public void MarkEnd(bool touchdown)
    {
        endStep = Math.Max(0, stepsWritten - 1);
        Touchdown = touchdown;
    }

    /// <summary>The slot of an object, given one the first time it is seen this play; -1 when the slots are full.</summary>
    public int SlotOf(SceneObject o, out bool added)
    {
        ArgumentNullException.ThrowIfNull(o);
        added = false;
        if (slotOf.TryGetValue(o, out var slot))
        {
            return slot;
        }

        if (SlotCount >= SlotCapacity)
        {
            SlotsOverflowed = true;
            return -1;
        }

        slot = SlotCount++;
        slotOf.Add(o, slot);
        objects[slot] = o;
        models[slot] = o.GetBehaviour<ModelVisual>();
        groundMarkers[slot] = o.GetBehaviour<GroundMarker>();
        particleSystems[slot] = o.GetBehaviour<ParticleSystem>();
        balls[slot] = models[slot] is not null && IsBallObject(o);
        if (CameraSlot < 0 && o.GetBehaviour<CameraView>() is { } view)
        {
            CameraSlot = slot;
            CameraLook = view;
        }

        added = true;
        return slot;
    }

    /// <summary>Adds one step; the oldest steps give way when the arrays are full.</summary>
    public void Commit(ReadOnlySpan<NodePose> stepNodes, ReadOnlySpan<MarkerPose> stepMarkers, ReadOnlySpan<EmitterPose> stepEmitters)
    {
        var room = NodeRoom(stepNodes.Length);
        stepNodes[..room.Length].CopyTo(room);
        CommitRoom(room.Length, stepMarkers, stepEmitters);
    }

    /// <summary>
    /// Room for the next step's objects, to be written in place and kept by <see cref="CommitRoom"/> (the recorder's
    /// way: a step is packed straight into the recording, not copied into it). Asking again before that gives the
    /// room anew.
    /// </summary>
    public Span<NodePose> NodeRoom(int count)
    {
        count = Math.Clamp(count, 0, StepEntryCapacity);
        if (roomStart >= 0)
        {
            nodes.Head = headBeforeRoom;
        }

        headBeforeRoom = nodes.Head;
        roomStart = nodes.Reserve(count);
        roomLength = count;
        return nodes.Span(roomStart, count);
    }

    /// <summary>Keeps the step whose first <paramref name="nodeCount"/> objects were written into <see cref="NodeRoom"/>.</summary>
    public void CommitRoom(int nodeCount, ReadOnlySpan<MarkerPose> stepMarkers, ReadOnlySpan<EmitterPose> stepEmitters)
    {
        if (roomStart < 0)
        {
            _ = NodeRoom(0);
        }

        var n = Math.Clamp(nodeCount, 0, roomLength);
        nodes.Head = roomStart + n;
        var m = Math.Min(stepMarkers.Length, StepEntryCapacity);
        var e = Math.Min(stepEmitters.Length, StepEntryCapacity);
        var s = new Step(roomStart, (ushort)n, markers.Reserve(m), (ushort)m, emitters.Reserve(e), (ushort)e);
        roomStart = -1;
        while (StepCount > 0 && (StepCount >= StepCapacity || !nodes.Holds(StepAt(0).NodeStart)
                                 || !markers.Holds(StepAt(0).MarkerStart) || !emitters.Holds(StepAt(0).EmitterStart)))
        {
            firstStep++;
            StepCount--;
        }

        stepMarkers[..m].CopyTo(markers.Span(s.MarkerStart, m));
        stepEmitters[..e].CopyTo(emitters.Span(s.EmitterStart, e));
        steps[stepsWritten % StepCapacity] = s;
        stepsWritten++;
        StepCount++;
    }

    // The ball's figure hangs under the ball's object, which may itself hang from a player's hand.
    private static bool IsBallObject(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetBehaviour<Possession.Ball>() is not null || at.GetBehaviour<Possession.AIBall>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private Step StepAt(int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(step, StepCount);
        return steps[(firstStep + step) % StepCapacity];
    }

    private static long SizeOf<T>()
        where T : struct => System.Runtime.CompilerServices.Unsafe.SizeOf<T>();

    private readonly record struct Step(long NodeStart, ushort NodeCount, long MarkerStart, ushort MarkerCount, long EmitterStart, ushort EmitterCount);

    /// <summary>
    /// A ring of entries in which each step's entries lie side by side: a step that would not fit before the end starts
    /// again at the beginning. Places are counted on without end, so what is still held is what lies within one
    /// capacity of the next free place.
    /// </summary>
    private sealed class Ring<T>(int capacity)
        where T : struct
    {
        private readonly T[] items = new T[Math.Max(1, capacity)];
        private long head;

        public int Capacity => items.Length;

        /// <summary>The next free place.</summary>
        public long Head
        {
            get => head;
            set => head = value;
        }

        public void Clear() => head = 0;

        public long Reserve(int count)
        {
            var at = head;
            if ((at % items.Length) + count > items.Length)
            {
                at = ((at / items.Length) + 1) * items.Length;
            }

            head = at + count;
            return at;
        }

        public bool Holds(long start) => start >= head - items.Length;

        public Span<T> Span(long start, int count) => items.AsSpan((int)(start % items.Length), count);
    }
}
