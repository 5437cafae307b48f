using System.Diagnostics;
using System.Text.RegularExpressions;
using Gridiron.Game.League;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// The game killed with SIGKILL on the frame its match ended: a child process plays one short match with the bot and
/// kills itself once the week has moved on, before the menu is back. The next launch must show that match's
/// end-of-match screen, pay it once, and enter it as week 1's result; a second kill and launch pays nothing more.
/// </summary>
public sealed partial class KillAfterTimeUpTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-kill-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Relaunch_AfterSigkillAtTimeUp_PaysTheMatchOnce_AndEntersItAsWeekOne()
    {
        var (home, away) = KillAtTimeUp(seed: 3);
        var perTouchdown = home > away ? EndMatchManager.WinDiamonds : home < away ? EndMatchManager.LoseDiamonds : EndMatchManager.DrawDiamonds;
        var earned = perTouchdown * (home / 6);

        using (var t = new GameTestHost(dataDirectory: dir).StartMenu())
        {
            Assert.Equal("EndGame", t.Shown());
            Assert.Equal($"{home} - {away}", t.Label("ScoreLabel"));
            Assert.Equal((earned, 2), (t.Key("Diamond"), t.Key("Week")));
            t.Press("EndContinueButton");
            Assert.Equal(("WEEK 1 RESULTS", $"{home}", $"{away}"), (t.Label("ResultsHeader"), t.Label("ResultHomeScore0Text"), t.Label("ResultAwayScore0Text")));

            // Killed again, on the results screen.
        }

        using var again = new GameTestHost(dataDirectory: dir).StartMenu();
        Assert.Equal(earned, again.Key("Diamond"));
        var user = again.Team(1);
        Assert.Equal((home > away ? 3 : home == away ? 1 : 0, home, away), (user.point, user.pa, user.pc));
    }

    [GeneratedRegex(@"^time-up week 1 (\d+)-(\d+)$", RegexOptions.Multiline)]
    private static partial Regex TimeUpLine();

    private (int Home, int Away) KillAtTimeUp(int seed)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Gridiron.PreferenceWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, "kill-after-time-up", dir, seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "the child never reached time-up");
        p.WaitForExit();
        Assert.True(p.ExitCode == 137, $"exit {p.ExitCode}, not SIGKILL\n{output.Result}\n{errors.Result}");
        var m = TimeUpLine().Match(output.Result);
        Assert.True(m.Success, $"no time-up line in: {output.Result}");
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
