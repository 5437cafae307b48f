/*
 * Runs a helper program as a child process, lets it be killed at a chosen moment and checks what
 * it left on disk. Run starts the child with a command and its arguments, insists on the exit code
 * and returns the printed text, which Digest takes apart. The data folder is the only thing that
 * passes from the killed run to the next, so the steps of each test must keep their order: kill,
 * look at the files, start again on the same folder, look again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Resume;

/// <summary>
/// The game killed with SIGKILL in the middle of a play, then started again: it offers the match, and the match resumed
/// from that play's countdown plays, frame for frame, as the same match played unbroken in another process; it is
/// recorded and paid once. And killed in the middle of a backup's copy: the career and its earlier backups stand.
/// </summary>
[Trait("Category", "Soak")]
public sealed partial class KillMidPlayTests : IDisposable
{
    private const int seed = 4;
    /// <summary>
    /// StoppedLine's pattern has this number written into it, so the two must change together.
    /// </summary>
    private const int play = 4;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-kill-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made would throw and hide the test's own failure.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Relaunch_AfterSigkillMidPlay_ResumesThePlay_AsTheUnbrokenMatchPlaysIt_AndPaysOnce()
    {
        var unbroken = Path.Combine(dir, "unbroken");
        var killed = Path.Combine(dir, "killed");
        var hand = Path.Combine(dir, "hand.txt");
        // Both digest runs use the same seed, play and hand file and differ in their last word;
        // the unbroken one goes first.
        var whole = Digest(Run(0, "play-digest", unbroken, S(seed), S(play), hand, "unbroken"));

        // 137 is 128 + 9, the exit code of a process ended by signal 9, so a child that ended in
        // any other way fails here.
        var stopped = Run(137, "kill-mid-play", killed, S(seed), S(play));
        Assert.Matches(StoppedLine(), stopped);
        var slot = Path.Combine(killed, CareerSlots.FolderName, "1");
        Assert.True(File.Exists(Path.Combine(slot, MatchResumeFile.FileName)), "no match was kept");
        Assert.Null(LeagueOf(slot).Pending);

        var resumed = Digest(Run(0, "play-digest", killed, S(seed), S(play), hand, "resumed"));
        Assert.Equal(whole, resumed);
        // Two very short runs could agree without proving much, so the digest must cover more than
        // 600 frames.
        Assert.True(int.Parse(whole.Frames, CultureInfo.InvariantCulture) > 600, $"only {whole.Frames} frames after the play's countdown");

        using var t = new GameTestHost(seed, dataDirectory: killed, careers: true).StartMenu();
        // Once resumed and finished, the match must no longer be offered, and its file must be
        // gone.
        Assert.Null(t.Manager<MainUIManager>().Stopped);
        Assert.False(File.Exists(Path.Combine(slot, MatchResumeFile.FileName)));
        Assert.Equal((1, 2, 1), (t.League().MatchNumber, t.League().Week, t.Key(LeagueStore.PaidMatchKey)));
        Assert.Equal(whole.Score, $"{t.League().Pending!.HomeScore}-{t.League().Pending!.AwayScore}");
        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Relaunch_AfterSigkillInABackupsCopy_KeepsTheCareerAndItsEarlierBackups()
    {
        var slot = Path.Combine(dir, CareerSlots.FolderName, "1");
        using (var t = new GameTestHost(dataDirectory: dir, careers: true).StartMenu())
        {
            // Two matches leave backups 1 and 2 and bring the league to week 3, which the checks
            // after the restart rely on.
            for (var week = 0; week < 2; week++)
            {
                t.PlayMatch(12, 6);
                t.ContinueThroughScreens();
            }

            t.Host.Quit();
        }

        // Read after the host has quit and before the child starts, so these bytes are the career
        // just as the kill finds it.
        var before = CareerBackups.CareerFiles.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(slot, f)));

        Assert.Equal("copying league.json", Run(137, "kill-at-backup", dir));
        // The one unfinished folder shows that the kill came during the copy; the next start has
        // to clear it away.
        Assert.Single(Directory.GetDirectories(Path.Combine(slot, CareerBackups.FolderName), ".new-*"));
        foreach (var (file, bytes) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(slot, file)));
        }

        using var again = new GameTestHost(dataDirectory: dir, careers: true).StartMenu();
        Assert.Empty(Directory.GetDirectories(Path.Combine(slot, CareerBackups.FolderName), ".new-*"));
        var kept = again.Careers!.BackupsOf(1);
        Assert.Equal([2, 1], kept.Select(g => g.Number));
        Assert.All(kept, g => Assert.True(again.Careers.Backups.IsSound(g)));
        Assert.Equal(3, again.League().Week);
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
        again.PlayMatch(6, 0);
        again.ContinueThroughScreens();
        // The broken copy used up no number: after 2 comes 3, and the newest stands first.
        Assert.Equal(3, again.Careers.BackupsOf(1)[0].Number);
    }

    private static string S(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a slot's league without starting the game, with preferences kept in memory so that the
    /// look itself writes none to the slot.
    /// </summary>
    private static LeagueStore LeagueOf(string slot)
    {
        var content = GameTestHost.LoadFreshContent();
        var log = new GameLog(capture: true);
        var league = new LeagueStore(slot, Engine.Storage.PreferenceStore.InMemory(log), log, content.Teams, content.Fixtures, content.Scores);
        league.EnsureLoaded();
        return league;
    }

    /// <summary>
    /// Splits the line into digest, frame count and score, kept as text, so comparing two results
    /// compares all three at once.
    /// </summary>
    private static (string Digest, string Frames, string Score) Digest(string line)
    {
        var m = DigestLine().Match(line);
        Assert.True(m.Success, $"no digest in: {line}");
        return (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value);
    }

    [GeneratedRegex(@"^stopped play 4 \d+-\d+$")]
    private static partial Regex StoppedLine();

    /// <summary>
    /// Anchored at both ends, so any other output fails. "digest 0123456789ABCDEF frames 812 score
    /// 14-7" gives the 16 digits, 812 and 14-7.
    /// </summary>
    [GeneratedRegex(@"^digest ([0-9A-F]{16}) frames (\d+) score (\d+-\d+)$")]
    private static partial Regex DigestLine();

    // Runs the child to its end (exit 137 is its own SIGKILL) and returns what it printed, trimmed.
    private static string Run(int exit, params string[] args)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Gridiron.PreferenceWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; if they were left until it ended, a full
        // pipe would block it and it would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Five minutes, after which the child is killed and the test fails with the command's
        // name.
        if (!p.WaitForExit(300_000))
        {
            p.Kill();
            Assert.Fail($"{args[0]}: the child never finished");
        }

        p.WaitForExit();
        Assert.True(p.ExitCode == exit, $"{args[0]}: exit {p.ExitCode}, not {exit}\n{output.Result}\n{errors.Result}");
        return output.Result.Trim();
    }
}
