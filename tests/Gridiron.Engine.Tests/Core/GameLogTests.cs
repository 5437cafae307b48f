/*
 * Checks how GameLog shares lines between console and file, and how it carries on when one of them
 * fails. Each test builds a log over string writers or a file in its own temporary folder, writes
 * a few lines, then reads back what arrived. Where the file's contents are checked, the log is
 * disposed first, so the file is complete and closed.
 */
using Gridiron.Engine.Logging;

namespace Gridiron.Engine.Tests.Core;

/// <summary>The log's sinks: the console's levels, the file rolled by size, and a sink that fails.</summary>
public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-log", Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Console_ShowsWarningsAndErrorsOnly_WhileTheFileTakesEveryLineAsWritten()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var path = Path.Combine(root, "gridiron.log");
        // The level limits the console only: the info line must still reach the file.
        using (var log = new GameLog(output, error, console: true, path, capture: false, LogLevel.Warning, GameLog.DefaultFileSizeLimit, 3))
        {
            // The braces must come out as typed, which shows that messages are not treated as
            // format templates.
            log.Info("kick-off at {0} {time}");
            log.Warning("a warning");
            log.Error("an error");
        }

        Assert.Equal("", output.ToString());
        Assert.Equal($"[warn] a warning{Environment.NewLine}[error] an error{Environment.NewLine}", error.ToString());
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[info\] kick-off at \{0\} \{time\}$", lines[0]);
        Assert.EndsWith(" [error] an error", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void File_RollsOverBySize_AndKeepsOnlyTheNewestFiles()
    {
        var path = Path.Combine(root, "gridiron.log");
        using (var log = new GameLog(null, null, console: false, path, capture: false, LogLevel.Info, fileSizeLimit: 2000, retainedFiles: 3))
        {
            // A line takes about 54 bytes with its timestamp, so 400 lines make some 21,600 bytes,
            // far more than three files of 2000 can hold.
            for (var i = 0; i < 400; i++)
            {
                log.Info($"line {i:D4} of a long career");
            }
        }

        // Ordinal order of the names must put the newest file last, since the checks below read
        // the final line from files[^1].
        var files = Directory.GetFiles(root).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        // The extra 100 bytes leave room for the line that crosses the limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2000 + 100));
        Assert.EndsWith("line 0399 of a long career", File.ReadAllLines(files[^1])[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(files, f => File.ReadAllText(f).Contains("line 0000 ", StringComparison.Ordinal));
    }

    public static TheoryData<string> FileFaults => new() { "folder at the file's name", "folder under a file" };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void FailingFile_IsDroppedWithOneWarningOnTheConsole_AndTheGameLogsOn(string fault)
    {
        var path = Path.Combine(root, "gridiron.log");
        if (fault == "folder at the file's name")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // A plain file stands where the log's folder should be, so that folder can be neither
            // created nor opened.
            File.WriteAllText(Path.Combine(root, "data"), "");
            path = Path.Combine(root, "data", "gridiron.log");
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        using var log = new GameLog(output, error, console: true, path, capture: true, LogLevel.Info, GameLog.DefaultFileSizeLimit, 3);
        for (var i = 0; i < 5; i++)
        {
            log.Info($"play {i}");
        }

        Assert.False(log.HasFile);
        // Five writes follow the fault but only one warning may appear, so the file is given up
        // after the first failure rather than tried again for each line.
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith($"The log file {path} could not be written (", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("the game goes on without it.", warning.Message, StringComparison.Ordinal);
        Assert.Equal($"[warn] {warning.Message}{Environment.NewLine}", error.ToString());
        // The warning went to standard error, leaving just the five info lines on standard output.
        Assert.Equal(5, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void FailingConsole_IsDroppedWithOneWarningInTheFile()
    {
        var path = Path.Combine(root, "gridiron.log");
        using (var log = new GameLog(new FullWriter(), new FullWriter(), console: true, path, capture: true, LogLevel.Info, GameLog.DefaultFileSizeLimit, 3))
        {
            for (var i = 0; i < 5; i++)
            {
                log.Info($"play {i}");
                log.Warning($"late {i}");
            }

            Assert.True(log.HasFile);
        }

        var lines = File.ReadAllLines(path);
        // Ten lines from the loop plus one warning for each of the two console streams, which fail
        // and are dropped separately.
        Assert.Equal(12, lines.Length);
        Assert.Single(lines, l => l.Contains("The console's standard output could not be written (No space left on device)", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("The console's standard error could not be written (No space left on device)", StringComparison.Ordinal));
        Assert.EndsWith("[warn] late 4", lines[^1], StringComparison.Ordinal);
    }

    // A console whose output goes to a full disk.
    private sealed class FullWriter : StringWriter
    {
        /// <summary>
        /// Only this overload throws; text written through another method would land in the
        /// StringWriter and the failure would go untested. The message reappears in brackets in the
        /// log's warning.
        /// </summary>
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
