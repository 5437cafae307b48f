using Gridiron.Engine.Logging;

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

    /// <summary>The least level written to the console; the file and the capture take every line.</summary>
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Info;

    /// <summary>Write log lines to "gridiron.log" in the data folder (rolled by size).</summary>
    public bool LogToFile { get; init; }

    /// <summary>A line logged first, before anything the host logs (the desktop names the game and its version), or null.</summary>
    public string? LogFirstLine { get; init; }

    /// <summary>Keep log lines in memory for tests to assert on.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>Rethrow a behaviour's exception after logging it (tests), instead of only disabling the behaviour.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The physics step length in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Read the preference store from the data folder as the host is made (the default). False keeps it in memory until
    /// the game opens its saves with <see cref="GameHost.OpenSaves"/>: the game first settles which career is played,
    /// under the data folder's lock.
    /// </summary>
    public bool OpenSavesAtStart { get; init; } = true;

    /// <summary>Hold the data folder's lock (<see cref="Storage.DataFolderLock"/>) while the host lives: one game per folder.</summary>
    public bool LockDataDirectory { get; init; }
}
