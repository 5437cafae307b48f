using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// One game per data folder: a second copy started on a folder another copy holds says so and exits 1 (windowed, on
/// screen first) without touching the first one's files; a copy that ended, even by SIGKILL, leaves no stale lock.
/// </summary>
[Collection("raylib")]
public sealed partial class OneCopyTests
{
    [Fact]
    public void SecondCopy_ExitsOneWithAMessage_WhileTheFirstRuns_AndCopiesInTurnCarryTheCareerOn()
    {
        using var data = new TempDir();

        // The first copy waits on its menu until it is ended, so it surely holds the folder while the second starts.
        using (var first = Start(["--headless", "--data-dir", data.Path, "--seed", "4"]))
        {
            WaitForLog(data.Path, first);
            var second = Exe.Run(["--headless", "--autoplay", "--matches", "3", "--data-dir", data.Path, "--seed", "5"], display: false);

            Assert.False(first.HasExited, $"the first copy ended (exit {(first.HasExited ? first.ExitCode : 0)}) before the second was refused");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"already running with the data folder {data.Path}", second.Err, StringComparison.Ordinal);
            Assert.DoesNotContain("played", second.Out, StringComparison.Ordinal);
            first.Kill();
            Assert.True(first.WaitForExit(30_000), "the first copy did not end when killed");
        }

        // Copies one after the other each take the folder in turn and carry the career on: three matches to week 4,
        // three more to week 7.
        var next = Exe.Run(["--headless", "--autoplay", "--matches", "3", "--data-dir", data.Path, "--seed", "5"], display: false);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Out}\n{next.Err}");
        Assert.Equal(4, Summary(next.Out));
        var third = Exe.Run(["--headless", "--autoplay", "--matches", "3", "--data-dir", data.Path, "--seed", "6"], display: false);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.Out}\n{third.Err}");
        Assert.Equal(7, Summary(third.Out));
    }

    [Fact]
    public void LockFileThatCannotBeLocked_StopsTheGame_WithOneLineNamingItAndWhatToDo()
    {
        using var data = new TempDir();
        var lockPath = Path.Combine(data.Path, "gridiron.lock");
        Directory.CreateDirectory(lockPath);

        var r = Exe.Run(["--headless", "--autoplay", "--matches", "1", "--data-dir", data.Path], display: false);

        Assert.Equal(1, r.ExitCode);
        Assert.StartsWith($"Gridiron: The lock file {lockPath} cannot be opened for locking", r.Err, StringComparison.Ordinal);
        Assert.Contains("remove it", r.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("played", r.Out, StringComparison.Ordinal);
        Assert.Equal([lockPath], Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void CopyKilledWithSigkill_LeavesNoLockBehind()
    {
        using var data = new TempDir();
        using (var held = Start(["--headless", "--data-dir", data.Path]))
        {
            WaitForLog(data.Path, held);
            var refused = Exe.Run(["--headless", "--frames", "5", "--data-dir", data.Path], display: false);
            Assert.Equal(1, refused.ExitCode);

            held.Kill();
            Assert.True(held.WaitForExit(30_000));
            Assert.Equal(137, held.ExitCode);
        }

        var next = Exe.Run(["--headless", "--frames", "5", "--data-dir", data.Path], display: false);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Out}\n{next.Err}");
    }

    [WindowFact]
    public void SecondCopyInAWindow_ShowsWhyOnScreen_BeforeItCloses()
    {
        using var data = new TempDir();
        using var held = Start(["--headless", "--data-dir", data.Path]);
        try
        {
            WaitForLog(data.Path, held);
            var shot = Path.Combine(data.Path, "notice.png");

            var r = Exe.Run(["--frames", "30", "--screenshot", shot, "--data-dir", data.Path], display: true);

            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
            Assert.Contains("already running", r.Err, StringComparison.Ordinal);
            using var pic = new Picture(shot);
            Assert.Equal((760, 280), (pic.Width, pic.Height));

            // The gold title and stripe over the dark card, and the light lines of the message.
            var gold = 0;
            var light = 0;
            for (var y = 0; y < pic.Height; y += 2)
            {
                for (var x = 0; x < pic.Width; x += 2)
                {
                    var c = pic[x, y];
                    gold += c.R > 200 && c.G > 150 && c.B < 80 ? 1 : 0;
                    light += c.R > 200 && c.G > 200 && c.B > 200 ? 1 : 0;
                }
            }

            Assert.True(gold > 300 && light > 300, $"gold {gold}, light {light}: the notice did not draw");
        }
        finally
        {
            held.Kill();
            held.WaitForExit();
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> outputs = [];

    [GeneratedRegex(@"played \d+ matches in .*; week (\d+);")]
    private static partial Regex SummaryLine();

    private static int Summary(string output)
    {
        var m = SummaryLine().Match(output);
        Assert.True(m.Success, $"no summary in: {output}");
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    // Starts a copy whose output is collected as it comes (a full pipe would stall it) into Output.
    private static Process Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gridiron.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var lines = new System.Text.StringBuilder();
        outputs.Add(p, lines);
        p.OutputDataReceived += (_, e) =>
        {
            lock (lines)
            {
                lines.AppendLine(e.Data);
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The log file is opened just after the lock is taken: once it has a line, the copy holds the folder.
    private static void WaitForLog(string folder, Process copy)
    {
        var log = Path.Combine(folder, "gridiron.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && new FileInfo(log).Length > 0))
        {
            Assert.False(copy.HasExited, $"the first copy ended at once (exit {(copy.HasExited ? copy.ExitCode : 0)})");
            Assert.True(DateTime.UtcNow < until, "the first copy never wrote its log");
            Thread.Sleep(20);
        }
    }
}
