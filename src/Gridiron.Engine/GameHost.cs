using System.Numerics;
using System.Runtime.ExceptionServices;
using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Engine.Storage;
using Gridiron.Engine.Timing;
using Gridiron.Engine.UI;

namespace Gridiron.Engine;

/// <summary>How a host is set up. The clock is whoever calls <see cref="GameHost.RunFrame"/>.</summary>
public sealed record GameHostOptions
{
    /// <summary>Seed of the host's random source.</summary>
    public int Seed { get; init; }

    /// <summary>Folder for preferences, the log file and service records; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Write log lines to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Write log lines to "gridiron.log" in the data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Keep log lines in memory for tests to assert on.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>Rethrow a behaviour's exception after logging it (tests), instead of only disabling the behaviour.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The physics step length in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;
}

/// <summary>
/// Runs a game: scenes, objects, behaviours, routines, physics and time, all driven by <see cref="RunFrame"/>.
/// The desktop drives it from the window's frame time; tests drive it with a manual clock.
/// </summary>
/// <remarks>
/// One frame: input poll → owed physics steps (first activations, fixed updates in creation order, world step,
/// contacts and triggers, physics-step routines) → first activations, updates, frame and time routines →
/// destroy flush and scene load, with the loaded scene's first activations. Everything runs on the calling thread.
/// </remarks>
public sealed class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? current;

    private readonly GameHostOptions options;
    private readonly Dictionary<int, Action<GameHost>> scenes = [];
    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> inputListeners = [];
    private readonly List<Behaviour> allBehaviours = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly Dictionary<Type, Behaviour> instances = [];
    private readonly List<Type> staleInstances = [];
    private double accumulator;
    private bool listsDirty;
    private int? sceneToLoad;
    private bool disposed;

    /// <summary>Creates a host; it becomes the current host of the calling thread.</summary>
    public GameHost(GameHostOptions? options = null)
    {
        this.options = options ?? new GameHostOptions();
        Time = new GameTime { FixedDeltaTime = this.options.FixedDeltaTime };
        Random = new RandomSource(this.options.Seed);
        var dir = this.options.DataDirectory;
        Log = new GameLog(
            this.options.LogToConsole,
            this.options.LogToFile && dir is not null ? Path.Combine(dir, "gridiron.log") : null,
            this.options.CaptureLog);
        Prefs = dir is null ? PreferenceStore.InMemory(Log) : new PreferenceStore(dir, Log);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        current = this;
    }

    /// <summary>The host last made current on this thread (by creation or by running a frame).</summary>
    /// <remarks>Managers' static <c>instance</c> fields read through it, so parallel tests each see their own.</remarks>
    public static GameHost? Current => current;

    /// <summary>The options the host was made with.</summary>
    public GameHostOptions Options => options;

    /// <summary>Game and real time.</summary>
    public GameTime Time { get; }

    /// <summary>The seeded random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The log.</summary>
    public GameLog Log { get; }

    /// <summary>The preference store.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>The routine runner.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The physics world.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The screen UI: canvases, hit-testing, buttons and the draw list.</summary>
    public UISystem UI { get; }

    /// <summary>This frame's pointer and keys.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where input comes from each frame (the desktop's mouse, a script, a bot); none means no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The scene's navigation mesh; scene builders set it, loading a scene clears it.</summary>
    public Navigation.NavMesh? NavMesh { get; set; }

    /// <summary>Platform services the desktop or tests provide, by interface type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The index of the scene that was built last, or -1.</summary>
    public int ActiveScene { get; private set; } = -1;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The root objects of the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>How many objects have been brought to life so far (a spawn raises it; benchmarks tell spawns apart by it).</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    // ---- scenes ----

    /// <summary>Registers the builder of a scene.</summary>
    public void RegisterScene(int index, Action<GameHost> build) => scenes[index] = build;

    /// <summary>Asks for a scene to be loaded at the end of the current frame.</summary>
    /// <remarks>The new scene is built and its objects' first activations run before the frame ends, so the frame's
    /// picture shows the new scene as it opens, never before its first activations.</remarks>
    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        }

        sceneToLoad = index;
    }

    /// <summary>Destroys the current scene and builds another at once (start-up and tests).</summary>
    public void LoadSceneNow(int index)
    {
        current = this;
        if (!scenes.TryGetValue(index, out var build))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        }

        sceneToLoad = null;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            Destroy(roots[i]);
        }

        Flush();
        instances.Clear();
        Physics.Clear();
        NavMesh = null;
        ActiveScene = index;
        build(this);
    }

    // ---- objects ----

    /// <summary>Adds an inert object tree to the scene as it stands and runs its creation step.</summary>
    public SceneObject Add(SceneObject tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.Parent is null)
        {
            AdoptTree(tree);
        }
        else
        {
            tree.Parent.Host ??= this;
            AdoptTree(tree);
        }

        return tree;
    }

    /// <summary>Creates an empty object in the scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.SetParent(parent, keepWorld: false);
            if (!o.IsCreated)
            {
                AdoptTree(o);
            }
        }
        else
        {
            AdoptTree(o);
        }

        return o;
    }

    /// <summary>Copies a template into the scene at a position and runs the creation step of the copy.</summary>
    /// <remarks>The copy returns before any first-activation step, so the caller can wire references.</remarks>
    public SceneObject Instantiate(Func<SceneObject> template, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template(), position, rotation, parent);
    }

    /// <summary>Places a freshly built, inert tree into the scene and runs its creation step.</summary>
    public SceneObject Instantiate(SceneObject tree, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.IsCreated)
        {
            throw new InvalidOperationException($"'{tree.Name}' is in the scene already; build a fresh copy.");
        }

        if (parent is not null)
        {
            tree.SetParent(parent, keepWorld: false);
            tree.Position = position;
            tree.Rotation = rotation ?? Quaternion.Identity;
            if (!tree.IsCreated)
            {
                AdoptTree(tree);
            }
        }
        else
        {
            tree.LocalPosition = position;
            tree.LocalRotation = rotation ?? Quaternion.Identity;
            AdoptTree(tree);
        }

        return tree;
    }

    /// <summary>Destroys an object and everything below it, at once.</summary>
    /// <remarks>
    /// They read as destroyed immediately, their routines end, <see cref="Behaviour.OnDestroy"/> runs children first,
    /// and they leave the update lists at the next safe point. Destroying twice does nothing.
    /// </remarks>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        RunDestroyHooks(obj);
        var parent = obj.Parent;
        obj.DetachFromParentInternal();
        if (parent is null)
        {
            roots.Remove(obj);
        }

        listsDirty = true;
    }

    /// <summary>Destroys a single behaviour.</summary>
    public void Destroy(Behaviour? behaviour)
    {
        if (behaviour is null || behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.IsDestroyed = true;
        behaviour.StopAllRoutines();
        SafeCall(behaviour, static b => b.OnDestroy());
        behaviour.SceneObject.RemoveBehaviourInternal(behaviour);
        listsDirty = true;
    }

    /// <summary>Finds a live object by name among every object of the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            if (r.Name == name)
            {
                return r;
            }

            var c = r.FindChild(name);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds every live behaviour of type T in the scene to <paramref name="results"/>, in creation order.</summary>
    public void FindBehaviours<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var b in allBehaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first live behaviour of type T in the scene, or null.</summary>
    public T? FindBehaviour<T>()
        where T : class
    {
        foreach (var b in allBehaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    // ---- scene singletons ----

    /// <summary>The live scene singleton of type T, or null.</summary>
    public T? GetInstance<T>()
        where T : Behaviour =>
        instances.TryGetValue(typeof(T), out var b) && !b.IsDestroyed ? (T)b : null;

    /// <summary>Sets (or clears) the scene singleton of type T.</summary>
    public void SetInstance<T>(T? value)
        where T : Behaviour
    {
        if (value is null)
        {
            instances.Remove(typeof(T));
        }
        else
        {
            instances[typeof(T)] = value;
        }
    }

    // ---- the loop ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        if (!(realDelta >= 0f))
        {
            realDelta = 0f;
        }

        var t = Time;
        t.FrameCount++;
        t.RealTime += realDelta;
        t.RealDeltaTime = MathF.Min(realDelta, t.MaxDelta);
        var gameDelta = t.RealDeltaTime * t.TimeScale;
        t.FrameDelta = gameDelta;
        t.TimeAsDouble += gameDelta;
        accumulator += gameDelta;

        InputSource?.Poll(Input, t);
        UI.ProcessInput();
        for (var i = 0; i < inputListeners.Count; i++)
        {
            var b = inputListeners[i];
            if (IsLive(b))
            {
                Call(b, static b => ((IInputListener)b).PollInput());
            }
        }

        var step = (double)t.FixedDeltaTime;
        while (accumulator >= step - 1e-9)
        {
            accumulator -= step;
            PhysicsStep();
        }

        t.InterpolationAlpha = (float)Math.Clamp(accumulator / step, 0.0, 1.0);
        FlushStarts();
        for (var i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (IsLive(b))
            {
                Call(b, static b => ((IUpdate)b).Update());
            }
        }

        Routines.FramePhase();
        Input.EndFrame();
        Services.Tick(t);
        Flush();
        if (sceneToLoad is { } index)
        {
            LoadSceneNow(index);

            // The window draws the scene straight after this frame: the new scene's first activations (which pick
            // the screen to show and hide the rest) run now, so no picture shows it half set up.
            FlushStarts();
        }
    }

    /// <summary>Runs a single physics step outside a frame (tests).</summary>
    public void StepPhysicsOnce() => PhysicsStep();

    /// <summary>Calls every live behaviour's quit hook and marks the host as quitting.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        current = this;
        for (var i = 0; i < allBehaviours.Count; i++)
        {
            var b = allBehaviours[i];
            if (!b.IsDestroyed)
            {
                SafeCall(b, static b => b.OnQuit());
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            Destroy(roots[i]);
        }

        Flush();
        Physics.Clear();
        Log.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    // ---- internals ----

    internal void ReportException(Behaviour b, Exception e)
    {
        b.Faulted = true;
        b.Enabled = false;
        Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed and was disabled: {e}");
        if (options.RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    internal void AdoptTree(SceneObject root)
    {
        current = this;
        var isRoot = root.Parent is null;
        SetHost(root);
        if (isRoot)
        {
            roots.Add(root);
        }

        CreateTree(root);
        if (root.ActiveInHierarchy)
        {
            QueueStarts(root);
        }
    }

    internal void CreateBehaviour(Behaviour b)
    {
        if (b.IsCreated)
        {
            return;
        }

        b.IsCreated = true;
        allBehaviours.Add(b);
        if (b is IUpdate)
        {
            updates.Add(b);
        }

        if (b is IFixedUpdate)
        {
            fixedUpdates.Add(b);
        }

        if (b is IInputListener)
        {
            inputListeners.Add(b);
        }

        SafeCall(b, static b => b.OnCreate());
    }

    internal void QueueStarts(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf)
        {
            return;
        }

        foreach (var b in obj.Behaviours)
        {
            if (b.IsCreated && !b.IsStarted && !b.StartQueued && !b.IsDestroyed)
            {
                b.StartQueued = true;
                pendingStarts.Add(b);
            }
        }

        foreach (var c in obj.Children)
        {
            QueueStarts(c);
        }
    }

    private static void SetHostRecursive(SceneObject o, GameHost host)
    {
        o.Host = host;
        foreach (var c in o.Children)
        {
            SetHostRecursive(c, host);
        }
    }

    private void SetHost(SceneObject root) => SetHostRecursive(root, this);

    private void CreateTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (!o.IsCreated)
        {
            ObjectsCreated++;
        }

        o.IsCreated = true;

        // Behaviours may attach more behaviours during creation; walk by index.
        for (var i = 0; i < o.Behaviours.Count; i++)
        {
            CreateBehaviour(o.Behaviours[i]);
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            CreateTree(o.Children[i]);
        }
    }

    private void FlushStarts()
    {
        // A first activation may create objects whose own first activation must also come before the step.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.IsStarted)
            {
                continue;
            }

            if (!b.Enabled || !b.SceneObject.ActiveInHierarchy)
            {
                // Stays unstarted; activation queues it again.
                continue;
            }

            b.IsStarted = true;
            SafeCall(b, static b => b.OnStart());
        }

        pendingStarts.Clear();
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.PhysicsStepCount++;
        t.InFixedStep = true;
        try
        {
            FlushStarts();
            for (var i = 0; i < fixedUpdates.Count; i++)
            {
                var b = fixedUpdates[i];
                if (IsLive(b))
                {
                    Call(b, static b => ((IFixedUpdate)b).FixedUpdate());
                }
            }

            Physics.Step(t.FixedDeltaTime);
            Physics.DispatchEvents();
            Routines.AfterPhysicsStep();
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    private static bool IsLive(Behaviour b) =>
        b.IsStarted && !b.IsDestroyed && !b.Faulted && b.Enabled && b.SceneObject.ActiveInHierarchy;

    private void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
    }

    private void SafeCall(Behaviour b, Action<Behaviour> hook) => Call(b, hook);

    internal void CallListener(Behaviour b, Action<Behaviour> hook)
    {
        if (!b.IsDestroyed && !b.Faulted)
        {
            Call(b, hook);
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var b in o.Behaviours)
        {
            b.IsDestroyed = true;
        }

        foreach (var c in o.Children)
        {
            MarkDestroyed(c);
        }
    }

    private void RunDestroyHooks(SceneObject o)
    {
        for (var i = 0; i < o.Children.Count; i++)
        {
            RunDestroyHooks(o.Children[i]);
        }

        foreach (var b in o.Behaviours)
        {
            b.StopAllRoutines();
            if (b.IsCreated)
            {
                SafeCall(b, static b => b.OnDestroy());
            }
        }
    }

    private void Flush()
    {
        if (!listsDirty)
        {
            return;
        }

        listsDirty = false;
        updates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        inputListeners.RemoveAll(static b => b.IsDestroyed);
        allBehaviours.RemoveAll(static b => b.IsDestroyed);
        roots.RemoveAll(static r => r.IsDestroyed);
        foreach (var kv in instances)
        {
            if (kv.Value.IsDestroyed)
            {
                staleInstances.Add(kv.Key);
            }
        }

        for (var i = 0; i < staleInstances.Count; i++)
        {
            instances.Remove(staleInstances[i]);
        }

        staleInstances.Clear();
    }
}
