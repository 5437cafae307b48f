using System.Numerics;

namespace Gridiron.Engine.Scene;

/// <summary>
/// An object of the scene: a transform in a hierarchy, a tag, a collision layer, an active flag and behaviours.
/// </summary>
/// <remarks>
/// A new object is inert until <see cref="GameHost.Instantiate(SceneObject, Vector3, Quaternion?, SceneObject?)"/>
/// (or a scene builder) adds it to the scene; only then do its behaviours' creation steps run.
/// Destroyed objects keep their last transform but read as dead through <see cref="Liveness.IsAlive(SceneObject?)"/>.
/// The world pose and the active-in-hierarchy flag are worked out once and kept until this object or an ancestor
/// changes, by the same arithmetic as walking the parents each time.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Behaviour> behaviours = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private int layer;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Kept world pose: valid here implies valid in every ancestor, so a change need only walk down to the first
    // descendant that is already stale.
    private bool poseKept;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    // Kept "this object and every ancestor active", under the same rule.
    private bool activeKept;
    private bool chainActive;

    /// <summary>Creates an inert object, not yet part of any scene.</summary>
    public SceneObject(string name) => Name = name;

    /// <summary>The object's name, used in logs and lookups.</summary>
    public string Name { get; set; }

    /// <summary>A free tag such as "Home" or "Away"; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The collision layer, 0 to 31.</summary>
    /// <remarks>A change takes effect for physics at the next physics step.</remarks>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (layer != value)
            {
                layer = value;
                Host?.Physics.StructureChanged();
            }
        }
    }

    /// <summary>The host this object lives in, once created.</summary>
    public GameHost? Host { get; internal set; }

    /// <summary>True once the object's creation step has run in a scene.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True once destroyed; never false again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => ChainActive() && !IsDestroyed;

    /// <summary>Shows or hides the object and everything below it.</summary>
    /// <remarks>Behaviours of a newly active object get their first-activation step before its next step or frame.</remarks>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        ForgetActive();
        Host?.Physics.StructureChanged();
        if (value && IsCreated && !IsDestroyed)
        {
            Host?.QueueStarts(this);
        }
    }

    // ---- transform ----

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            ForgetPose();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            ForgetPose();
        }
    }

    /// <summary>Sets the position and rotation relative to the parent at once (a figure's limbs, every step).</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        ForgetPose();
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            ForgetPose();
        }
    }

    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent => parent;

    /// <summary>The top-most ancestor (this object when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent is not null)
            {
                o = o.parent;
            }

            return o;
        }
    }

    /// <summary>The children in the order they were attached.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The children as the list itself, for the engine's per-frame walks (no call through an interface per item).</summary>
    internal List<SceneObject> ChildList => children;

    /// <summary>The accumulated scale of the object and its ancestors.</summary>
    public Vector3 LossyScale
    {
        get
        {
            KeepPose();
            return worldScale;
        }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get
        {
            KeepPose();
            return worldPosition;
        }

        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            KeepPose();
            return worldRotation;
        }

        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>The world-space +z axis of the object.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world-space +x axis of the object.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world-space +y axis of the object.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns a point from this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        KeepPose();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    /// <summary>Turns a world-space point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Safe(p.X, scale.X), Safe(p.Y, scale.Y), Safe(p.Z, scale.Z));

        static float Safe(float v, float s) => s == 0f ? 0f : v / s;
    }

    /// <summary>Turns the object so that its forward axis points at a world point (keeping world up).</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>Attaches this object under a new parent (or makes it a root).</summary>
    /// <param name="newParent">The new parent, or null.</param>
    /// <param name="keepWorld">Keep the world position and rotation (true) or the local ones (false).</param>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        ForgetPose();
        ForgetActive();
        (Host ?? newParent?.Host)?.Physics.StructureChanged();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        if (newParent is { IsCreated: true, Host: not null } && !IsCreated)
        {
            newParent.Host.AdoptTree(this);
        }
        else if (IsCreated && ActiveInHierarchy)
        {
            Host?.QueueStarts(this);
        }
    }

    /// <summary>Finds a direct or indirect child by name, depth first.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.Name == childName)
            {
                return c;
            }

            var found = c.FindChild(childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // ---- behaviours ----

    /// <summary>The behaviours in attach order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The behaviours as the list itself, for the engine's per-frame walks (no call through an interface per item).</summary>
    internal List<Behaviour> BehaviourList => behaviours;

    /// <summary>Attaches a new behaviour of type T.</summary>
    /// <remarks>On an object already in a scene its creation step runs at once.</remarks>
    public T AddBehaviour<T>()
        where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>Attaches a behaviour, optionally set up by <paramref name="configure"/> before its creation step.</summary>
    public T AddBehaviour<T>(T behaviour, Action<T>? configure = null)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.SceneObject is not null)
        {
            throw new InvalidOperationException($"{behaviour.GetType().Name} is attached already.");
        }

        behaviour.SceneObject = this;
        configure?.Invoke(behaviour);
        behaviours.Add(behaviour);
        if (IsCreated && Host is not null && !IsDestroyed)
        {
            Host.CreateBehaviour(behaviour);
            if (ActiveInHierarchy)
            {
                Host.QueueStarts(this);
            }
        }

        return behaviour;
    }

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first behaviour of type T on this object or below it (depth first), or null.</summary>
    /// <param name="includeInactive">Also search inactive children.</param>
    public T? GetBehaviourInChildren<T>(bool includeInactive = true)
        where T : class
    {
        var own = GetBehaviour<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var c in children)
        {
            if (!includeInactive && !c.ActiveSelf)
            {
                continue;
            }

            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every behaviour of type T on this object and below it to <paramref name="results"/>.</summary>
    public void GetBehavioursInChildren<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (var c in children)
        {
            c.GetBehavioursInChildren(results);
        }
    }

    /// <summary>The first behaviour of type T on this object or its ancestors, or null.</summary>
    public T? GetBehaviourInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var b = o.GetBehaviour<T>();
            if (b is not null)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Sets the layer on this object and every object below it.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        Layer = newLayer;
        foreach (var c in children)
        {
            c.SetLayerRecursively(newLayer);
        }
    }

    internal void RemoveBehaviourInternal(Behaviour b) => behaviours.Remove(b);

    internal void DetachFromParentInternal()
    {
        parent?.children.Remove(this);
        parent = null;
        ForgetPose();
        ForgetActive();
        Host?.Physics.StructureChanged();
    }

    // The world pose from the parent's kept one: the same sums as walking up each time, so the same bits.
    private void KeepPose()
    {
        if (poseKept)
        {
            return;
        }

        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.KeepPose();
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }

        poseKept = true;
    }

    private void ForgetPose()
    {
        if (!poseKept)
        {
            return;
        }

        poseKept = false;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].ForgetPose();
        }
    }

    // This object and every ancestor active (destruction aside, which each object reads for itself).
    private bool ChainActive()
    {
        if (!activeKept)
        {
            chainActive = activeSelf && (parent is null || parent.ChainActive());
            activeKept = true;
        }

        return chainActive;
    }

    private void ForgetActive()
    {
        if (!activeKept)
        {
            return;
        }

        activeKept = false;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].ForgetActive();
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
