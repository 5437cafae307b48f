using System.Numerics;
using Gridiron.Engine.Routines;

namespace Gridiron.Engine.Scene;

/// <summary>
/// Code attached to a scene object. Override the hooks it needs; per-frame and per-step work is opted into with
/// <see cref="IUpdate"/>, <see cref="IFixedUpdate"/>, <see cref="IAfterPhysicsStep"/>, <see cref="IInputListener"/> and the
/// physics listener interfaces.
/// </summary>
/// <remarks>
/// Timing: <see cref="OnCreate"/> runs inside the copy or scene build that makes the object, parents before children,
/// in attach order. <see cref="OnStart"/> runs once, later, before the object's first physics step or frame, and only
/// while the object is active. <see cref="OnDestroy"/> runs when the object is destroyed, children first.
/// <see cref="OnQuit"/> runs when the app quits.
/// </remarks>
public abstract class Behaviour
{
    private bool enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The host of the object; valid from the creation step on.</summary>
    public GameHost Host => SceneObject.Host ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene yet.");

    /// <summary>Disabled behaviours get no per-frame or per-step calls; routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            EnabledChanged();
            if (value && IsCreated && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                SceneObject.Host?.QueueStarts(SceneObject);
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>True once destroyed (by itself or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Faulted { get; set; }

    /// <summary>The last routine this behaviour started that still runs; each links to the one started before it.</summary>
    /// <remarks>A chain through the routines themselves, so a behaviour's first routine makes no list.</remarks>
    internal Routine? LastRoutine { get; set; }

    /// <summary>Told after <see cref="Enabled"/> changed (colliders tell the physics).</summary>
    internal virtual void EnabledChanged()
    {
    }

    // ---- shortcuts, so game code reads like the game's design ----

    /// <summary>The host's time.</summary>
    public Timing.GameTime Time => Host.Time;

    /// <summary>The host's log.</summary>
    public Logging.GameLog Log => Host.Log;

    /// <summary>The host's seeded random source.</summary>
    public RandomSource Random => Host.Random;

    /// <summary>The host's preference store.</summary>
    public Storage.PreferenceStore Prefs => Host.Prefs;

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => SceneObject.Position;
        set => SceneObject.Position = value;
    }

    /// <summary>The object's world rotation.</summary>
    public Quaternion Rotation
    {
        get => SceneObject.Rotation;
        set => SceneObject.Rotation = value;
    }

    /// <summary>The creation step.</summary>
    public virtual void OnCreate()
    {
    }

    /// <summary>The first-activation step.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Called when the behaviour or its object is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Called when the app quits, before teardown.</summary>
    public virtual void OnQuit()
    {
    }

    /// <summary>Starts a resumable routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Host.Routines.Start(this, body);

    /// <summary>Stops a routine if it is running (null is ignored).</summary>
    public static void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopAllRoutines()
    {
        // Newest first, as before; a routine taken off the chain keeps its link, so the walk goes on past it even
        // when stopping one (its finally blocks) stops another.
        for (var r = LastRoutine; r is not null; r = r.PreviousOfOwner)
        {
            r.Stop();
        }
    }

    /// <summary>The first behaviour of type T on the same object.</summary>
    public T? GetBehaviour<T>()
        where T : class => SceneObject.GetBehaviour<T>();

    /// <summary>The first behaviour of type T on the same object or below it.</summary>
    public T? GetBehaviourInChildren<T>()
        where T : class => SceneObject.GetBehaviourInChildren<T>();
}

/// <summary>Called once per frame, after the physics steps of that frame.</summary>
public interface IUpdate
{
    /// <summary>The per-frame step; <see cref="Timing.GameTime.DeltaTime"/> is the frame's game delta.</summary>
    void Update();
}

/// <summary>Called once per physics step, before the world step, in creation order.</summary>
public interface IFixedUpdate
{
    /// <summary>The per-step hook; <see cref="Timing.GameTime.DeltaTime"/> reads the physics step length here.</summary>
    void FixedUpdate();
}

/// <summary>
/// Called once per physics step after the world step, its contacts and triggers and the routines that waited for it,
/// in creation order: the step's outcome, as the next frame will draw it.
/// </summary>
/// <remarks>For observers that must see every step whole (a recorder); changing the scene here is allowed but unusual.</remarks>
public interface IAfterPhysicsStep
{
    /// <summary>The per-step hook after the world step; <see cref="Timing.GameTime.DeltaTime"/> reads the physics step length here.</summary>
    void AfterPhysicsStep();
}

/// <summary>Called once per frame in the input phase, before any physics step of that frame.</summary>
public interface IInputListener
{
    /// <summary>Reads the frame's pointer and keys.</summary>
    void PollInput();
}
