using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Gridiron.Engine.Physics;

/// <summary>The host's physics world.</summary>
/// <remarks>
/// One step: apply what changed since the last step (destroyed, deactivated, disabled or resized bodies and
/// colliders; new joints), push game-code moves into the bodies, step the world single-threaded and repeatably,
/// write the bodies back to their objects, then find trigger overlaps. Contacts found inside the world step are only
/// recorded there; <see cref="DispatchEvents"/> tells the listeners once the step is over, in the order the colliders
/// were made, so a listener may destroy objects or switch bodies freely: those changes apply at the next step.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly GameHost host;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<RagdollJoint> joints = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly List<ContactRecord> contacts = [];
    private readonly HashSet<(ulong, ulong)> contactKeys = [];
    private readonly List<TriggerPair> triggerPairs = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<Collider> overlapScratch = [];
    private readonly List<Arbiter> staleArbiters = [];
    private readonly List<Rigidbody> movingBodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> triggerColliders = [];
    private readonly SpareBodies spareBodies = new();

    // The caches between steps and the counters they follow; the rule for all of them: a counter counts the changes
    // that can alter what its caches hold and is moved only by its own method (structureVersion by StructureChanged,
    // parkingVersion by ParkingChanged); a cache keeps the count it was built at and is built again, through
    // CatchUp, when the count has moved on (the world in line with the behaviours: syncedStructure and
    // layersVersion, the latter following the layer matrix's own count; the bodies a step looks at: bodyPassVersion;
    // the static and trigger lists: listsVersion; a body found parkable: Rigidbody.ParkedVersion). A new way to
    // change what a cache holds calls the counter's method, and nothing else writes a counter or a mark.
    private int structureVersion;
    private int parkingVersion;
    private int syncedStructure = -1;
    private int layersVersion;
    private int bodyPassVersion = -1;
    private int listsVersion = -1;
    private HashSet<long> currentPairs = [];
    private HashSet<long> previousPairs = [];
    private readonly World world;
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Behaviour> collisionHook;
    private readonly Action<Behaviour> triggerEnterHook;
    private readonly Action<Behaviour> triggerStayHook;
    private Collision currentCollision;
    private Collider? currentOther;
    private int nextId;
    private bool dirty;
    private float stepLength = 0.02f;
    private long steps;
    private long layerTicks;
    private long libraryTicks;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = NewWorld();
        beginCollide = RecordContact;
        collisionHook = b => ((ICollisionListener)b).OnCollisionEnter(currentCollision);
        triggerEnterHook = b => ((ITriggerListener)b).OnTriggerEnter(currentOther!);
        triggerStayHook = b => ((ITriggerListener)b).OnTriggerStay(currentOther!);
    }

    internal GameHost Host => host;

    /// <summary>The library's world itself, for the benchmarks that listen to its step.</summary>
    internal World LibraryWorld => world;

    /// <summary>The slots of the library's table of candidate pairs (tests).</summary>
    internal int PairTableSlots => world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>
    /// How many contacts a static body (the ground) has room for when it is made: as many bodies as the scene may lay
    /// on it at once, so a crowd landing makes nothing new. Set before the static colliders' first step; the room
    /// changes no order, only what the first touches allocate.
    /// </summary>
    public int StaticContactRoom { get; set; } = 4;

    /// <summary>The layer names and the collision matrix.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Gravity in m/s² (default 9.81 downwards).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>The number of rigid bodies in the world right now (static colliders' bodies included).</summary>
    public int BodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in bodies)
            {
                if (b.Body is not null)
                {
                    n++;
                }
            }

            foreach (var c in colliders)
            {
                if (c.StaticBody is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>What the physics has cost on this thread so far: steps taken and the time they and the queries took.</summary>
    /// <remarks>
    /// <see cref="PhysicsCost.Total"/> is every step (keeping the world in line with the behaviours, poses in and out,
    /// the library's step, trigger overlaps) and every <see cref="OverlapSphere"/>; <see cref="PhysicsCost.Library"/>
    /// is the library's own step within it. Contact and trigger listeners run outside both. Benchmarks and the
    /// headless timing report read it; keeping it costs two clock reads a step.
    /// </remarks>
    public PhysicsCost Cost => new(steps, Stopwatch.GetElapsedTime(0, layerTicks), Stopwatch.GetElapsedTime(0, libraryTicks));

    /// <summary>Switches a set of bodies between kinematic and dynamic (a ragdoll going limp, or back).</summary>
    public void SetKinematic(IReadOnlyList<Rigidbody> set, bool kinematic)
    {
        ArgumentNullException.ThrowIfNull(set);
        for (var i = 0; i < set.Count; i++)
        {
            set[i].IsKinematic = kinematic;
        }
    }

    // ---- registration, called by the behaviours ----

    internal void Register(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            rb.Registered = true;
            rb.Id = nextId++;
            bodies.Add(rb);
            StructureChanged();
        }
    }

    internal void Register(Collider c)
    {
        if (!c.Registered)
        {
            c.Registered = true;
            c.Id = nextId++;
            colliders.Add(c);
            StructureChanged();
        }
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>
    /// Something that decides which bodies and shapes the world holds changed (an object shown, hidden, moved under
    /// another parent or put on another layer; a collider enabled, disabled or resized; a behaviour registered): the
    /// next step looks at every body and collider again. Between such changes a step looks only at what moves.
    /// </summary>
    internal void StructureChanged() => structureVersion++;

    /// <summary>
    /// Something that decides whether a body may be parked changed (a body, shape or joint built or torn down, a body
    /// switched between kinematic and dynamic, a parked body driven): the next step looks at every body again and
    /// lists the static colliders and triggers afresh.
    /// </summary>
    internal void ParkingChanged() => parkingVersion++;

    /// <summary>True, once, when <paramref name="count"/> moved on since <paramref name="seen"/>, which then catches up.</summary>
    private static bool CatchUp(ref int seen, int count)
    {
        if (seen == count)
        {
            return false;
        }

        seen = count;
        return true;
    }

    /// <summary>True when <paramref name="rb"/> was found parkable since the last parking change.</summary>
    private bool ParkedNow(Rigidbody rb) => rb.PoseParked && rb.ParkedVersion == parkingVersion;

    /// <summary>Marks <paramref name="rb"/> found parkable at this parking count.</summary>
    private void MarkParked(Rigidbody rb) => rb.ParkedVersion = parkingVersion;

    internal void BuildNow(Rigidbody rb)
    {
        if (rb.Body is null && WantsBody(rb))
        {
            BuildBody(rb);
        }
    }

    internal void BuildNow(Collider c)
    {
        if (!c.Built && WantsShape(c))
        {
            BuildCollider(c);
        }
    }

    internal void RecomputeMass(Rigidbody rb)
    {
        if (rb.Body is { } b)
        {
            b.SetMassInertia(rb.Mass);
        }
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var started = Stopwatch.GetTimestamp();
        stepLength = dt;
        contacts.Clear();
        contactKeys.Clear();
        triggerPairs.Clear();
        Sync();
        PushPoses(dt);
        var library = Stopwatch.GetTimestamp();
        world.Step(dt, false);
        var pulled = Stopwatch.GetTimestamp();
        libraryTicks += pulled - library;
        if (contacts.Count > 1)
        {
            // The world reports new contacts in the order of its pair table, which is laid out by a hash seeded
            // afresh in every process: told in that order, two runs of one seed would tackle in different orders.
            contacts.Sort(ContactRecord.ByColliders);
        }

        PullPoses();
        FindTriggerPairs();
        steps++;
        layerTicks += Stopwatch.GetTimestamp() - started;
    }

    private World NewWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
        };
        w.BroadPhaseFilter = new LayerFilter(Layers);
        LibraryInternals.StartPairTableSmall(w.DynamicTree);
        LibraryInternals.MakeArbiterRoom(w);
        return w;
    }

    internal void Clear()
    {
        foreach (var c in colliders)
        {
            ResetCollider(c);
            c.Registered = false;
            c.PreparedBase = null;
            c.PreparedShape = null;
        }

        foreach (var rb in bodies)
        {
            rb.Body = null;
            rb.GroundGrip = null;
            rb.Colliders.Clear();
            rb.JointPartners = null;
            rb.Registered = false;
        }

        foreach (var j in joints)
        {
            j.Unbuilt();
            j.IsRemoved = true;
        }

        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        byShape.Clear();
        contacts.Clear();
        contactKeys.Clear();
        triggerPairs.Clear();
        currentPairs.Clear();
        previousPairs.Clear();
        movingBodies.Clear();
        staticColliders.Clear();
        triggerColliders.Clear();
        spareBodies.Clear();
        world.Clear();
        dirty = false;
        ParkingChanged();
        StructureChanged();
    }

    /// <summary>The static colliders and the built triggers, in registration order, listed again after any build.</summary>
    private void KeepColliderLists()
    {
        if (!CatchUp(ref listsVersion, parkingVersion))
        {
            return;
        }

        staticColliders.Clear();
        triggerColliders.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.StaticBody is not null)
            {
                staticColliders.Add(c);
            }

            if (c.Built && c.BuiltAsTrigger && c.Shape is not null)
            {
                triggerColliders.Add(c);
            }
        }
    }

    /// <summary>
    /// Whether two colliders may touch at all: their layers collide, and neither is the ground under the other's
    /// standing body (which stands without a contact).
    /// </summary>
    private static bool Touch(PhysicsLayers layers, Collider a, Collider b) =>
        layers.CollidesFast(a.SceneObject.Layer, b.SceneObject.Layer)
        && !(b.IsGround && a.Owner is { Standing: true }) && !(a.IsGround && b.Owner is { Standing: true });

    /// <summary>The collision matrix, applied to every candidate pair on every step (so layer changes apply at once).</summary>
    private sealed class LayerFilter(PhysicsLayers layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            var ca = a.Collider;
            var cb = b.Collider;
            if (!Touch(layers, ca, cb))
            {
                return false;
            }

            return ca.Owner?.JointPartners is not { Count: > 0 } partners || cb.Owner is not { } ob || !partners.Contains(ob);
        }
    }
}

/// <summary>What the physics has cost so far (see <see cref="PhysicsWorld.Cost"/>).</summary>
/// <param name="Steps">Physics steps taken.</param>
/// <param name="Total">Time in the steps and the overlap queries, the library's step included.</param>
/// <param name="Library">Time in the physics library's own step.</param>
public readonly record struct PhysicsCost(long Steps, TimeSpan Total, TimeSpan Library);
