using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Tests.Harness;

/// <summary>
/// A headless host for gameplay tests: a manual 60 fps clock, a seeded random source, a throwaway data folder,
/// a captured log, and behaviours' exceptions rethrown so a test fails on them.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>The frame length the harness steps by default.</summary>
    public const float FrameTime = 1f / 60f;

    private static readonly Lazy<GameContent> sharedContent = new(() => GameSetup.LoadContent(GameSetup.DefaultContentDirectory));

    /// <summary>Creates a host; with <paramref name="registerScenes"/> the menu and match scenes are registered.</summary>
    /// <remarks>
    /// With <paramref name="careers"/> the data folder holds career slots, as the desktop game's does, and the host opens
    /// <paramref name="slot"/>'s career (none: the one played last) before the scenes are registered.
    /// </remarks>
    public GameTestHost(int seed = 1, bool registerScenes = true, string? dataDirectory = null, float fixedDeltaTime = 0.02f, bool careers = false, int? slot = null, GameContent? content = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));
        OwnsDataDirectory = dataDirectory is null;
        Host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            CaptureLog = true,
            RethrowExceptions = true,
            FixedDeltaTime = fixedDeltaTime,
            OpenSavesAtStart = !careers,
        });
        if (careers)
        {
            Content = content ?? LoadFreshContent();
            Careers = GameSetup.UseCareers(Host, Content, slot);
        }

        if (registerScenes)
        {
            Content ??= content ?? LoadFreshContent();
            GameSetup.RegisterScenes(Host, Content);
        }
    }

    /// <summary>The host under test.</summary>
    public GameHost Host { get; }

    /// <summary>The content the scenes were registered with (a fresh copy per test: data assets change at run time).</summary>
    public GameContent? Content { get; }

    /// <summary>The career slots, when the host was made with them.</summary>
    public Gridiron.Game.League.Careers.CareerService? Careers { get; }

    /// <summary>The throwaway data folder (preferences, logs).</summary>
    public string DataDirectory { get; }

    private bool OwnsDataDirectory { get; }

    /// <summary>Loads the shipped content anew, so one test's run-time changes to data assets never reach another.</summary>
    public static GameContent LoadFreshContent() =>
        GameSetup.LoadContent(sharedContent.Value.Directory);

    /// <summary>Builds a scene at once (0 menu, 1 match).</summary>
    public GameTestHost Load(int sceneIndex)
    {
        Host.LoadSceneNow(sceneIndex);
        return this;
    }

    /// <summary>Feeds input from a script or a bot.</summary>
    public GameTestHost WithInput(IInputSource source)
    {
        Host.InputSource = source;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameTime"/> real seconds.</summary>
    public void RunFrames(int count, float frameTime = FrameTime)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of real time.</summary>
    public void RunFor(float realSeconds, float frameTime = FrameTime)
    {
        var end = Host.Time.RealTime + realSeconds - 1e-6;
        while (Host.Time.RealTime < end)
        {
            Host.RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames until exactly <paramref name="steps"/> more physics steps have run (needs a time scale above 0).</summary>
    public void StepPhysics(int steps)
    {
        if (Host.Time.TimeScale <= 0f)
        {
            throw new InvalidOperationException("No physics step runs at time scale 0.");
        }

        var target = Host.Time.PhysicsStepCount + steps;
        while (Host.Time.PhysicsStepCount < target)
        {
            // One frame of exactly one step keeps the count exact.
            Host.RunFrame(Host.Time.FixedDeltaTime / Host.Time.TimeScale);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxRealSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds, float frameTime = FrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Host.Time.RealTime + maxRealSeconds;
        while (!condition())
        {
            if (Host.Time.RealTime >= end)
            {
                return false;
            }

            Host.RunFrame(frameTime);
        }

        return true;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Host.Dispose();
        if (OwnsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
