namespace Gridiron.Game.Services;

/// <summary>Where the attribution service reports to.</summary>
public enum AttributionEnvironment
{
    /// <summary>The test environment.</summary>
    Sandbox,

    /// <summary>The live environment.</summary>
    Production,
}

/// <summary>A start configuration of the attribution service.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment)
{
    /// <summary>Leaves the app token out: it is an account setting, never written to a log.</summary>
    public override string ToString() => $"AttributionConfig {{ Environment = {Environment} }}";
}

/// <summary>The install-attribution service.</summary>
public interface IAttributionSdk
{
    /// <summary>Starts the service.</summary>
    void Start(AttributionConfig config);
}

/// <summary>Attribution recorded locally: a line in "attribution.jsonl" per start; the token is never written.</summary>
public sealed class LocalAttribution(LocalEventLog log) : IAttributionSdk
{
    /// <summary>The configuration of the last start.</summary>
    public AttributionConfig? LastConfig { get; private set; }

    /// <summary>How many starts were made.</summary>
    public int StartCount { get; private set; }

    /// <inheritdoc/>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        LastConfig = config;
        StartCount++;
        log.Record("start", ("environment", config.Environment.ToString()));
    }
}

/// <summary>The result of the analytics service's dependency check; the first value means available.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is there.</summary>
    Available = 0,

    /// <summary>Switched off.</summary>
    UnavailableDisabled,

    /// <summary>Present but broken.</summary>
    UnavailableInvalid,

    /// <summary>Missing.</summary>
    UnavailableMissing,

    /// <summary>Not allowed.</summary>
    UnavailablePermission,

    /// <summary>Being updated.</summary>
    UnavailableUpdating,

    /// <summary>Needs an update.</summary>
    UnavailableUpdaterequired,

    /// <summary>Anything else.</summary>
    UnavailableOther,
}

/// <summary>The app-analytics service.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and fixes where it can) what the service needs; completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app instance (created on first use).</summary>
    object DefaultInstance { get; }

    /// <summary>True while collection is on.</summary>
    bool CollectionEnabled { get; }

    /// <summary>Switches collection on or off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records an event when collection is on.</summary>
    void LogEvent(string name);
}

/// <summary>
/// Analytics recorded locally in "analytics.jsonl". Its dependency is a writable data folder, checked on a worker
/// thread; a forced status lets tests take the failure path.
/// </summary>
public sealed class LocalAnalytics(LocalEventLog log, string? dataFolder) : IAnalyticsSdk
{
    private readonly Lock gate = new();
    private readonly object app = new();
    private bool enabled;

    /// <summary>When set, the check reports this status instead of looking.</summary>
    public DependencyStatus? ForcedStatus { get; set; }

    /// <summary>What the last check found wrong, and where, in words for the log; null when nothing was.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public object DefaultInstance => app;

    /// <inheritdoc/>
    public bool CollectionEnabled
    {
        get
        {
            lock (gate)
            {
                return enabled;
            }
        }
    }

    /// <inheritdoc/>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (ForcedStatus is { } forced)
        {
            return forced;
        }

        if (dataFolder is null)
        {
            Problem = "no data folder was given, so analytics are not recorded";
            return DependencyStatus.UnavailableMissing;
        }

        try
        {
            Directory.CreateDirectory(dataFolder);
            Problem = null;
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Problem = $"the data folder {dataFolder} cannot be made ({e.Message.ReplaceLineEndings(" ")}), so analytics are not recorded";
            return e is UnauthorizedAccessException ? DependencyStatus.UnavailablePermission : DependencyStatus.UnavailableOther;
        }
    });

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate)
        {
            this.enabled = enabled;
        }

        log.Record("collection", ("enabled", enabled ? "true" : "false"));
    }

    /// <inheritdoc/>
    public void LogEvent(string name)
    {
        if (CollectionEnabled)
        {
            log.Record(name);
        }
    }
}

/// <summary>The social service: initialisation, app activation and a hide/show notice.</summary>
public interface ISocialSdk
{
    /// <summary>True once initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Reports an app activation.</summary>
    void ActivateApp();

    /// <summary>Initialises the service; <paramref name="onHideUnity"/> later gets false when the game is hidden, true when shown.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);
}

/// <summary>
/// The social stand-in: initialises at once, records activations, and passes on the window's own hide and show
/// (minimised or focus lost, then back) as its notice.
/// </summary>
public sealed class WindowSocial(LocalEventLog log) : ISocialSdk
{
    private Action<bool>? hideHandler;

    /// <summary>When true, initialisation completes without success (tests).</summary>
    public bool FailInitialization { get; set; }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>How many activations were reported.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>How many initialisations were asked for.</summary>
    public int InitCount { get; private set; }

    /// <inheritdoc/>
    public void ActivateApp()
    {
        ActivationCount++;
        log.Record("activate");
    }

    /// <inheritdoc/>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitCount++;
        hideHandler = onHideUnity;
        IsInitialized = !FailInitialization;
        onInitComplete();
    }

    /// <summary>The window was hidden (false) or shown again (true).</summary>
    public void NotifyWindowShown(bool shown) => hideHandler?.Invoke(shown);
}
