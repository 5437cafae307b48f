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

/// <summary>
/// Runs a game: scenes, objects, behaviours, routines, physics and time, all driven by <see cref="RunFrame"/>.
/// The desktop drives it from the window's frame time; tests drive it with a manual clock.
/// </summary>
/// <remarks>
/// One frame: input poll → owed physics steps (first activations, fixed updates in creation order, world step,
/// contacts and triggers, physics-step routines, after-step hooks) → first activations, updates, frame and time routines →
/// destroy flush and scene load, with the loaded scene's first activations. Everything runs on the calling thread.
/// </remarks>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? current;

    private readonly GameHostOptions options;
    private readonly Dictionary<int, Action<GameHost>> scenes = [];
    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> afterSteps = [];
    private readonly List<Behaviour> inputListeners = [];
    private readonly List<Behaviour> allBehaviours = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Task> backgroundWork = [];
    private readonly Dictionary<Type, Behaviour> instances = [];
    private readonly List<Type> staleInstances = [];
    private double accumulator;
    private bool listsDirty;
    private int? sceneToLoad;
    private readonly DataFolderLock? folderLock;
    private bool disposed;

    /// <summary>Creates a host; it becomes the current host of the calling thread.</summary>
    /// <exception cref="DataFolderInUseException">The data folder's lock was asked for and another process holds it.</exception>
    /// <exception cref="DataFolderLockException">The data folder's lock was asked for and its file cannot be opened for locking.</exception>
    public GameHost(GameHostOptions? options = null)
    {
        this.options = options ?? new GameHostOptions();
        Time = new GameTime { FixedDeltaTime = this.options.FixedDeltaTime };
        Random = new RandomSource(this.options.Seed);
        var dir = this.options.DataDirectory;

        // Before the log file or a save is opened: a second copy must not touch the first one's files.
        folderLock = this.options.LockDataDirectory && dir is not null ? DataFolderLock.Acquire(dir) : null;
        Log = new GameLog(
            this.options.LogToConsole,
            this.options.LogToFile && dir is not null ? Path.Combine(dir, "gridiron.log") : null,
            this.options.CaptureLog,
            this.options.ConsoleLogLevel);
        if (this.options.LogFirstLine is { } first)
        {
            Log.Info(first);
        }

        if (dir is not null && this.options.OpenSavesAtStart)
        {
            OpenSaves(dir);
        }
        else
        {
            Prefs = PreferenceStore.InMemory(Log);
        }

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

    /// <summary>The preference store of the career being played.</summary>
    public PreferenceStore Prefs { get; private set; }

    /// <summary>The folder the career's saves are in (the preference store's), or null while they live in memory.</summary>
    public string? SaveDirectory { get; private set; }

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
                Call(b, static b => b.OnQuit());
            }
        }
    }

    /// <summary>
    /// Plays on with the saves in <paramref name="folder"/>: the preference store is read from there (or started there),
    /// and every later save goes there. The game's other saves follow <see cref="SaveDirectory"/>.
    /// </summary>
    /// <remarks>
    /// Call between frames, with no scene built on the old store's values (the menu is loaded again after it). The
    /// folder lies inside the locked data folder, so its lock covers it.
    /// </remarks>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Prefs))]
    public void OpenSaves(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        SaveDirectory = Path.GetFullPath(folder);
        Prefs = new PreferenceStore(SaveDirectory, Log, RetakeDataFolderLock);
    }

    /// <summary>
    /// Takes the data folder's lock again after the folder was removed while the game ran and a save made it again:
    /// the old lock file went with the folder, and a second copy must still find the folder held.
    /// </summary>
    public void RetakeDataFolderLock()
    {
        if (folderLock is not null && !folderLock.TakeAgain())
        {
            Log.Warning($"The data folder's lock {folderLock.Path} could not be taken again; another copy of the game may use the folder.");
        }
    }

    /// <summary>
    /// Work a service does off the main thread that still writes into the data folder (the analytics check's
    /// record), so the host does not let the folder and its lock go while a worker is writing there.
    /// </summary>
    /// <remarks>Call on the main thread. <see cref="Dispose"/> waits up to two seconds for every such task.</remarks>
    public void TrackBackgroundWork(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        backgroundWork.RemoveAll(static t => t.IsCompleted);
        backgroundWork.Add(work);
    }

    private void WaitForBackgroundWork()
    {
        try
        {
            Task.WaitAll([.. backgroundWork], TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // A failed check has already said so in the log; the host is ending either way.
        }

        backgroundWork.Clear();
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
        WaitForBackgroundWork();
        Log.Dispose();
        folderLock?.Dispose();
        if (current == this)
        {
            current = null;
        }
    }
}
