/*
 * Starts the built game as a child process with a fresh data folder, then judges it by its exit
 * code, its two output streams and the files it leaves behind. Runs that end by themselves go
 * through Exe.Run; the signal test starts its process itself, because it needs the process id
 * while the game is still playing. The tests with a failing log share
 * AssertPlayedWithOneLogWarning. TmpfsFactAttribute tries Mount and Unmount beforehand and skips
 * the full-disk test where they fail.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The game as a process: what it prints, its version, the signals that end it and a log it cannot write. Each test
/// runs the built game as a child.
/// </summary>
[Collection("raylib")]
public sealed class ConsoleAndSignalTests
{
    [Fact]
    public void Autoplay_PrintsOnlyTheSummary_AndLogsTheRestWithTheVersionFirst()
    {
        using var data = new TempDir();

        var r = Exe.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "5", "--data-dir", data.Path], display: false);

        // Exit codes are checked through Assert.True so that a failure shows what the child
        // printed.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.Equal("", r.Err);
        // Empty entries are dropped, so the final line break does not count as a second line.
        var line = Assert.Single(r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("played 1 match in ", line, StringComparison.Ordinal);
        var log = Tools.ReadShared(Path.Combine(data.Path, "gridiron.log")).Split('\n');
        Assert.EndsWith($"[info] {GameVersion.Title} ({RuntimeInformation.RuntimeIdentifier})", log[0], StringComparison.Ordinal);
        Assert.Contains(log, l => l.EndsWith("[info] Time has run out!", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_AddsItsTimingLine_WhenTheThroughputBenchmarkAsksForIt()
    {
        using var data = new TempDir();

        var r = Exe.Run(
            ["--headless", "--autoplay", "--frames", "1500", "--seed", "5", "--data-dir", data.Path],
            display: false,
            environment: new Dictionary<string, string> { [RunTiming.Variable] = "1" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The frame limit ends the run before the first match is over, hence 0 matches.
        Assert.StartsWith("played 0 matches in 1500 frames ", lines[0], StringComparison.Ordinal);
        // The line reads as the word "timing" followed by key=value pairs. Skip(1) drops the word,
        // and a pair such as frames=1500 becomes v["frames"] = 1500. A key printed twice would
        // make ToDictionary throw.
        var v = lines[1].Split(' ').Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("timing", lines[1].Split(' ')[0]);
        Assert.Equal(1500, v["frames"]);
        // The chain expects nested times: the library's share lies within the physics time, which
        // lies within the whole run.
        Assert.True(v["steps"] > 0 && v["library"] > 0 && v["library"] <= v["physics"] && v["physics"] < v["seconds"], lines[1]);
        Assert.True(v["allocated"] > 0 && v["cpu"] > 0, lines[1]);
    }

    [Fact]
    public void Verbose_PrintsTheInfoLines_AndVersionPrintsTheVersion()
    {
        using var data = new TempDir();

        var verbose = Exe.Run(["--headless", "--frames", "30", "--verbose", "--data-dir", data.Path], display: false);
        var version = Exe.Run(["--version"], display: false);

        Assert.Contains($"[info] {GameVersion.Title}", verbose.Out, StringComparison.Ordinal);
        // The output is compared whole, so --version may print nothing besides the title and its
        // line break.
        Assert.Equal((0, $"{GameVersion.Title}\n"), (version.ExitCode, version.Out));
        Assert.Matches(@"^Gridiron \d+\.\d+\.\d+$", GameVersion.Title);
    }

    [WindowFact]
    public void Window_PrintsNothing_WhenThereIsNoAudioDeviceOrAnythingElseWrong()
    {
        using var data = new TempDir();

        // The frame limit ends the run, so nobody has to close the window.
        var r = Exe.Run(["--frames", "60", "--data-dir", data.Path], display: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.Equal(("", ""), (r.Out, r.Err));
    }

    /// <summary>Ways the log file fails: a full disk from the first line, a file that cannot be opened.</summary>
    public static TheoryData<string> LogFaults => new() { "log on /dev/full", "folder at the log's name" };

    [Theory]
    [MemberData(nameof(LogFaults))]
    public void LogThatCannotBeWritten_WarnsOnce_AndTheMatchPlaysToTheEnd(string fault)
    {
        using var data = new TempDir();
        var log = Path.Combine(data.Path, "gridiron.log");
        if (fault == "log on /dev/full")
        {
            // The link stands at the log's usual name, so the game opens its normal path. Opening
            // /dev/full succeeds and each write to it fails as on a full disk, whereas the folder
            // in the other case already defeats the opening.
            File.CreateSymbolicLink(log, "/dev/full");
        }
        else
        {
            Directory.CreateDirectory(log);
        }

        var r = Exe.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "5", "--data-dir", data.Path], display: false);

        AssertPlayedWithOneLogWarning(r, log);
    }

    [TmpfsFact]
    public void LogOnADiskThatFillsMidMatch_WarnsOnce_AndTheMatchPlaysToTheEnd()
    {
        using var data = new TempDir();
        using var disk = new TempDir();
        // 4 KB is enough for the first log lines but not for those of a whole match.
        Mount(disk.Path, "size=4k");
        try
        {
            var log = Path.Combine(data.Path, "gridiron.log");
            // Only the log is sent to the small disk. The career stays in the ordinary data
            // folder, so its saves do not run out of space as well.
            File.CreateSymbolicLink(log, Path.Combine(disk.Path, "gridiron.log"));

            var r = Exe.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "5", "--data-dir", data.Path], display: false);

            AssertPlayedWithOneLogWarning(r, log);
            var written = Tools.ReadShared(Path.Combine(disk.Path, "gridiron.log"));
            // The title was written and the end of the match was not, which proves that the disk
            // filled up in between and not before the start.
            Assert.Contains(GameVersion.Title, written, StringComparison.Ordinal);
            Assert.DoesNotContain("Time has run out!", written, StringComparison.Ordinal);
        }
        finally
        {
            // The finally block runs before the using declarations dispose their folders, so the
            // mount is gone by the time the folder under it is cleaned up.
            Unmount(disk.Path);
        }
    }

    /// <summary>The signals that end the game as closing its window does.</summary>
    public static TheoryData<string, int> QuitSignals => new() { { "SIGTERM", 15 }, { "SIGHUP", 1 }, { "SIGINT", 2 } };

    [Theory]
    [MemberData(nameof(QuitSignals))]
    public async Task Signal_EndsTheGameLikeClosingTheWindow_WithQuitHooksAndSummary(string name, int signal)
    {
        using var data = new TempDir();
        var log = Path.Combine(data.Path, "gridiron.log");
        // A child inherits a signal its parent ignores (a run under nohup, or in the background of a script), and the
        // game rightly keeps ignoring it; env puts the three back to their default so the game's own handling is tried.
        string[] game = [Path.Combine(AppContext.BaseDirectory, "Gridiron.dll"), "--headless", "--autoplay", "--seed", "4", "--data-dir", data.Path];
        var psi = new ProcessStartInfo(EnvResetsSignals ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in EnvResetsSignals ? ["--default-signal=HUP,INT,TERM", "dotnet", .. game] : game)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        // Both reads start before any waiting. A child that fills an unread pipe blocks on its
        // next write and would never reach the signal or its exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Mid-match: a play has ended (each end of play logs who defended or attacked).
            var deadline = Stopwatch.StartNew();
            while (!(File.Exists(log) && Tools.ReadShared(log).Contains("Offence", StringComparison.Ordinal)))
            {
                // Without this check a game that crashed at the start would only be noticed when
                // the minute is over.
                if (p.HasExited)
                {
                    Assert.Fail($"the game ended by itself ({p.ExitCode})");
                }

                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "no play ended within a minute");
                await Task.Delay(50);
            }

            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), $"the game did not end after {name}");
        }
        finally
        {
            // Reached with a live process only when a check above failed; the game must not
            // outlive the test.
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }

        var (output, error) = (await stdout, await stderr);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}\n{error}");
        // The signal arrives during the first match, so the summary counts none as finished.
        Assert.StartsWith("played 0 matches in ", output, StringComparison.Ordinal);
        Assert.Contains($"[info] {name} received: the game ends as when its window closes.", Tools.ReadShared(log), StringComparison.Ordinal);
        // No slot was asked for in a fresh folder, so the career is in slot 1. Parsing the file
        // also catches a save cut short by the signal.
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "careers", "1", "preferences.json")));
        Assert.Equal(2, save.RootElement.GetProperty("FromGame").GetInt32());
    }

    // GNU env from coreutils 8.31 on can put signals back to their default before it starts a program (it replaces
    // itself with that program, so the child's id stays the game's).
    private static readonly Lazy<bool> envResetsSignals = new(() =>
    {
        // Runs once, when the value is first asked for. An env that does not know the option exits
        // with an error, and a system without env throws Win32Exception; both answer false, and
        // the game is then started directly.
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP,INT,TERM", "true"])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (probe is null)
            {
                return false;
            }

            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    private static bool EnvResetsSignals => envResetsSignals.Value;

    private static void AssertPlayedWithOneLogWarning(Exe.Result r, string log)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.StartsWith("played 1 match in ", r.Out, StringComparison.Ordinal);
        // Many log lines fail during a match, yet the player may be told only once. The reason in
        // the brackets differs between the faults and is left unchecked.
        var warning = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"[warn] The log file {log} could not be written (", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws InvalidOperationException when mount reports failure, which is the type
    /// TmpfsFactAttribute catches to turn a refused mount into a skip.
    /// </summary>
    internal static void Mount(string at, string options)
    {
        using var p = Process.Start("mount", ["-t", "tmpfs", "-o", options, "tmpfs", at]);
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"mount failed ({p.ExitCode})");
        }
    }

    /// <summary>
    /// Does not report a failed umount, so that a call from a finally block does not hide the
    /// test's own failure behind that one.
    /// </summary>
    internal static void Unmount(string at)
    {
        using var p = Process.Start("umount", [at]);
        p.WaitForExit();
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the signals under test
    /// go through libc. It returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

/// <summary>Runs where a small tmpfs can be mounted (root on Linux): a disk that fills up on cue.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips the test when Skip is set and runs it when it stays null. Being root is not
    /// enough, as a container may still forbid mounting, so a real mount is tried.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            Skip = "mounting a tmpfs needs root on Linux";
            return;
        }

        var probe = Path.Combine(Path.GetTempPath(), "gridiron-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            ConsoleAndSignalTests.Mount(probe, "size=4k");
            ConsoleAndSignalTests.Unmount(probe);
        }
        catch (InvalidOperationException e)
        {
            Skip = $"no tmpfs here ({e.Message})";
        }
        finally
        {
            // Deletes only an empty folder, so the probe must be unmounted by then.
            Directory.Delete(probe);
        }
    }
}
