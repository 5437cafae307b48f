using System.Globalization;
using Gridiron.Engine.Storage;
using Serilog;
using Serilog.Configuration;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;
using Serilog.Parsing;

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
/// <remarks>
/// The file rolls by size: past <see cref="DefaultFileSizeLimit"/> bytes the next line starts a new file
/// ("gridiron_001.log", "gridiron_002.log" ... beside "gridiron.log"), and only the newest
/// <see cref="DefaultRetainedFiles"/> are kept, so a long career never grows the log without bound. The rolling file
/// is Serilog's file sink, driven directly, without Serilog's pipeline, so a write that fails reaches this class.
/// A sink that fails (a full disk, a file that cannot be opened, a console that is gone) is dropped at its first
/// failure, with one warning on the sinks left; the game never stops for its log.
/// </remarks>
public sealed class GameLog : IDisposable
{
    /// <summary>The size in bytes past which the log file rolls over to a new one.</summary>
    public const long DefaultFileSizeLimit = 1024 * 1024;

    /// <summary>How many log files (the current one included) are kept.</summary>
    public const int DefaultRetainedFiles = 5;

    private readonly TextWriter? consoleOut;
    private readonly TextWriter? consoleError;
    private readonly LogLevel consoleLevel;
    private readonly string? filePath;
    private readonly List<LogEntry>? captured;
    private readonly Lock gate = new();
    private readonly List<string> pendingWarnings = [];
    // Standard output and standard error fail apart (one may be redirected to a full disk), so each is a sink.
    private bool consoleOutOpen;
    private bool consoleErrorOpen;
    private ILogEventSink? file;

    /// <summary>Creates a log with the chosen sinks.</summary>
    /// <param name="console">Write lines to the console: information to standard output, the rest to standard error.</param>
    /// <param name="filePath">The log file, rolled by size; null writes none.</param>
    /// <param name="capture">Keep lines in memory for <see cref="Entries"/>.</param>
    /// <param name="consoleLevel">The least level the console shows; the file and the capture take every line.</param>
    public GameLog(bool console = false, string? filePath = null, bool capture = false, LogLevel consoleLevel = LogLevel.Info)
        : this(null, null, console, filePath, capture, consoleLevel, DefaultFileSizeLimit, DefaultRetainedFiles)
    {
    }

    // Tests hand in their own console writers and a small file size.
    internal GameLog(TextWriter? consoleOut, TextWriter? consoleError, bool console, string? filePath, bool capture, LogLevel consoleLevel, long fileSizeLimit, int retainedFiles)
    {
        this.consoleOut = consoleOut;
        this.consoleError = consoleError;
        consoleOutOpen = console;
        consoleErrorOpen = console;
        this.consoleLevel = consoleLevel;
        this.filePath = filePath;
        if (capture)
        {
            captured = [];
        }

        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                file = LoggerSinkConfiguration.CreateSink(w => w.File(
                    new LineFormatter(),
                    filePath,
                    fileSizeLimitBytes: fileSizeLimit,
                    rollOnFileSizeLimit: true,
                    retainedFileCountLimit: retainedFiles));
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e))
            {
                // The log file is a convenience; the game runs without it.
                pendingWarnings.Add(FileWarning(e));
            }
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

    /// <summary>True while the log file takes lines (it was opened and no write to it has failed).</summary>
    public bool HasFile
    {
        get
        {
            lock (gate)
            {
                return file is not null;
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
    /// <remarks>Never throws for a sink's sake: a sink that fails is dropped, and a warning on the others says so.</remarks>
    public void Write(LogLevel level, string message)
    {
        // A sink that failed while opening says so before the first line that would have gone to it.
        FlushPendingWarnings();
        WriteOne(new LogEntry(level, message));
        FlushPendingWarnings();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            DropFile();
        }
    }

    private void WriteOne(LogEntry entry)
    {
        lock (gate)
        {
            captured?.Add(entry);
            WriteSinks(entry.Level, entry.Message);
        }

        Written?.Invoke(entry);
    }

    private void FlushPendingWarnings()
    {
        while (true)
        {
            string warning;
            lock (gate)
            {
                if (pendingWarnings.Count == 0)
                {
                    return;
                }

                warning = pendingWarnings[0];
                pendingWarnings.RemoveAt(0);
            }

            WriteOne(new LogEntry(LogLevel.Warning, warning));
        }
    }

    private void WriteSinks(LogLevel level, string message)
    {
        var toOut = level == LogLevel.Info && consoleOutOpen && level >= consoleLevel;
        var toError = level != LogLevel.Info && consoleErrorOpen && level >= consoleLevel;
        if (!toOut && !toError && file is null)
        {
            return;
        }

        var line = $"[{level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" }}] {message}";
        if (toOut || toError)
        {
            try
            {
                (toOut ? consoleOut ?? Console.Out : consoleError ?? Console.Error).WriteLine(line);
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e) || e is ObjectDisposedException)
            {
                consoleOutOpen &= !toOut;
                consoleErrorOpen &= !toError;
                pendingWarnings.Add($"The console's {(toOut ? "standard output" : "standard error")} could not be written ({AtomicFile.OneLine(e.Message)}); the log goes on without it.");
            }
        }

        if (file is not null)
        {
            try
            {
                file.Emit(new LogEvent(DateTimeOffset.Now, LogEventLevel.Information, null, new MessageTemplate(line, [new TextToken(line)]), []));
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e) || e is ObjectDisposedException)
            {
                DropFile();
                pendingWarnings.Add(FileWarning(e));
            }
        }
    }

    private string FileWarning(Exception e) =>
        $"The log file {filePath} could not be written ({AtomicFile.OneLine(e.Message)}); the game goes on without it.";

    private void DropFile()
    {
        var f = file;
        file = null;
        try
        {
            (f as IDisposable)?.Dispose();
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            // Closing flushes what the failed write left in the buffer, and fails the same way; the sink is gone either way.
        }
    }

    // One line as the game writes it: local time, then "[level] message" (the message is never read as a template).
    private sealed class LineFormatter : ITextFormatter
    {
        public void Format(LogEvent logEvent, TextWriter output)
        {
            output.Write(logEvent.Timestamp.LocalDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            output.Write(' ');
            output.Write(logEvent.MessageTemplate.Text);
            output.Write('\n');
        }
    }
}
