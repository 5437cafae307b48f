/*
 * Checks a handful of edge cases across the league, the upgrade cards, the content loader, the
 * analytics and the saved career. Each test pushes one input to an extreme or spoils it, then
 * checks the stored value or the exact wording of the message. The tests are independent: those
 * that touch the disk build what they need under the instance's own folder, which Dispose removes.
 */
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>Sums held at the ends of their range, a level drawn whole, and messages that say what is wrong and where.</summary>
public sealed class SmallerMendsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A test that needs the folder creates it, directly or through a
    /// helper, so tests that stay in memory leave nothing on the disk.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-smaller-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TableSums_StopAtTheTop_SoALeaderNeverTurnsLast()
    {
        var teams = GameTestHost.LoadFreshContent().Teams;
        var user = teams.list[0];
        (user.point, user.pa, user.pc) = (int.MaxValue - 2, int.MaxValue - 1, 5);

        // Each sum would pass int.MaxValue: the points by 1 (MaxValue - 2 + 3), pa by 29, pc by 5.
        // Wrapped round, the points would turn negative and drop the leader to the bottom of the
        // ranking.
        teams.SetScores(TeamUnit.UserTeamName, 3, 30, int.MaxValue);

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (user.point, user.pa, user.pc));
        Assert.Same(user, LeaderboardManager.Rank(teams)[0]);
    }

    [Fact]
    public void UpgradeCard_DrawsTheLargestLevelWhole()
    {
        using var t = new GameTestHost().StartMenu(("Range", int.MaxValue));
        // The card shows the stored level plus one, here 2147483648, a number an int cannot hold.
        // At that level the button no longer takes a press.
        Assert.Equal("LV.2147483648", t.Label("RangeLevel"));
        Assert.False(t.ButtonNamed("RangeButton").Interactable);
    }

    [Theory]
    [InlineData("Iron Rams", "\"Iron Rams\" is listed twice (teams 3 and 4)")]
    public void TeamListedTwice_StopsTheGame_NamingTheFileAndTheTeam(string duplicate, string says)
    {
        var content = CopyContent();
        var path = Path.Combine(content, ContentLoader.TeamsFile);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Prairie Bison\"", $"\"{duplicate}\"", StringComparison.Ordinal));

        var e = Assert.Throws<ContentException>(() => GameSetup.LoadContent(content));

        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnalyticsCheck_SaysWhichFolderCannotBeMade()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the data folder's parent should be, so creating the folder
        // fails whatever the user's permissions are.
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "x");
        var folder = Path.Combine(blocker, "data");
        var analytics = new LocalAnalytics(new LocalEventLog(null), folder);

        var status = await analytics.CheckAndFixDependenciesAsync();

        Assert.NotEqual(DependencyStatus.Available, status);
        Assert.Contains($"the data folder {folder} cannot be made", analytics.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void WeekOutOfTheSeason_InAFixture_IsNamedAsSuch_NotAsOtherTeams()
    {
        SavedCareer.WriteTo(dir, CareerPoint.MidSeason);
        var path = Path.Combine(dir, LeagueStore.FileName);
        File.WriteAllText(path, SavedCareer.Edit(File.ReadAllText(path), "fixtures[3].week", "-1"));

        using var t = new GameTestHost(dataDirectory: dir).StartMenu();

        // Exactly one entry above or below Info is allowed, so a second complaint about the same
        // fixture fails the test too.
        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info).Message;
        Assert.Contains("fixtures[3].week is -1, less than 1", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("other teams", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the content's JSON files into the test's folder, so a test can alter a copy and leave
    /// the content the other tests load as it is.
    /// </summary>
    private string CopyContent()
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(GameSetup.DefaultContentDirectory, "*.json"))
        {
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        }

        return content;
    }
}
