namespace Gridiron.Engine.Logging;

/// <summary>The engine log's three levels.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something went wrong but the game goes on.</summary>
    Warning,

    /// <summary>A fault.</summary>
    Error,
}

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: to the console, to a file and to an in-memory capture for tests.</summary>
public sealed class GameLog : IDisposable
{
    private readonly bool console;
    private readonly StreamWriter? file;
    private readonly List<LogEntry>? captured;
    private readonly Lock gate = new();

    /// <summary>Creates a log with the chosen sinks.</summary>
    public GameLog(bool console = false, string? filePath = null, bool capture = false)
    {
        this.console = console;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                file = new StreamWriter(filePath, append: true) { AutoFlush = true };
            }
            catch (IOException)
            {
                // The log file is a convenience; the game runs without it.
                file = null;
            }
            catch (UnauthorizedAccessException)
            {
                file = null;
            }
        }

        if (capture)
        {
            captured = [];
        }
    }

    /// <summary>Captured lines, or an empty list when capture is off.</summary>
    /// <remarks>A snapshot: lines may be written from a service's worker thread.</remarks>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return captured is null ? Array.Empty<LogEntry>() : captured.ToArray();
            }
        }
    }

    /// <summary>Raised for every line, after the sinks (the desktop's overlay and tests may listen).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Logs information.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>True when a captured line has exactly this text.</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in Entries)
        {
            if (e.Message == message && (level is null || e.Level == level))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many captured lines have exactly this text.</summary>
    public int Count(string message)
    {
        var n = 0;
        foreach (var e in Entries)
        {
            if (e.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Drops the captured lines.</summary>
    public void ClearCapture()
    {
        lock (gate)
        {
            captured?.Clear();
        }
    }

    /// <summary>Writes a line at a level.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            captured?.Add(entry);
            WriteSinks(level, message);
        }

        Written?.Invoke(entry);
    }

    private void WriteSinks(LogLevel level, string message)
    {
        if (console || file is not null)
        {
            var line = $"[{level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" }}] {message}";
            if (console)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            }

            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
        }
    }
}
