/*
 * Pins the rules of the league's tables: which entry wins when a key is listed twice, what a
 * lookup yields when nothing matches, and which totals a change touches. Tests of a single table
 * build it directly, with Table or a constructor, and read warnings from the captured log. Those
 * that need stored preferences, managers or registered content start a GameTestHost, whose own log
 * and random source then take over.
 */
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class LeagueRecordsTests : IDisposable
{
    /// <summary>
    /// Captures entries so that the tests can count warnings; a fresh instance for each test keeps
    /// the counts apart.
    /// </summary>
    private readonly GameLog log = new(capture: true);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Starts the teams with totals other than zero, so that adding can be told from overwriting
    /// and clearing from doing nothing. The fixed seed makes draws repeatable.
    /// </summary>
    private TeamRepo Table(params string[] names) =>
        new(names.Select(n => new TeamUnit { name = n, point = 4, pa = 12, pc = 6 })) { Log = log, Random = new RandomSource(1) };

    [Fact]
    public void Tables_KeepFirstAndWarnOnce_WhenKeyListedTwice()
    {
        var repo = Table("A", "B", "A");
        var first = repo.list[0];
        var rewards = new LeagueDiamondRepo([new() { rank = 3, diamond = 30 }, new() { rank = 3, diamond = 99 }]) { Log = log };

        // Setup runs twice on purpose: the duplicate must be warned of once, not once for each
        // call.
        repo.Setup();
        repo.Setup();

        Assert.Same(first, repo.GetUnit("A"));
        Assert.Equal(1, log.Count("A Duplicate: the team table lists this name more than once; the first is used"));
        // The duplicate stays in the list; only the lookup by name settles on the first.
        Assert.Equal(["A", "B", "A"], repo.GetFullTeamList());
        Assert.Equal(30, rewards.GetUnit(3)!.diamond);
        // The reward table is never set up explicitly here, so its lookup alone must find the
        // duplicate, and a second lookup must not warn again.
        Assert.Equal(30, rewards.GetUnit(3)!.diamond);
        Assert.Equal(1, log.Count("3 Duplicate: the rank reward table lists this rank more than once; the first is used"));
    }

    [Fact]
    public void GetUnit_WarnsAndYieldsNone_WhenKeyAbsent()
    {
        var rewards = new LeagueDiamondRepo(Enumerable.Range(1, 8).Select(r => new LeagueDiamondUnit { rank = r, diamond = r })) { Log = log };

        Assert.Null(Table("A").GetUnit("Nobody"));
        // Rank 9 is one past the table's end. The warning names the table, whereas a missing team
        // is warned of by its own name.
        Assert.Null(rewards.GetUnit(9));

        Assert.True(log.Contains("Nobody Does not exist", LogLevel.Warning));
        Assert.True(log.Contains("LeagueDiamondRepo Does not exist", LogLevel.Warning));
        Assert.Equal(8, rewards.GetUnit(8)!.diamond);
    }

    [Fact]
    public void RegisteredContent_WarnsAndDrawsThroughItsHost()
    {
        using var t = new GameTestHost();

        Assert.Null(t.Content!.Teams.GetUnit("Nobody"));
        Assert.Null(t.Content.LeagueDiamonds.GetUnit(99));

        Assert.True(t.Host.Log.Contains("Nobody Does not exist", LogLevel.Warning));
        Assert.True(t.Host.Log.Contains("LeagueDiamondRepo Does not exist", LogLevel.Warning));
        // Sharing the same Random object, not an equal one, means that draws from the table
        // advance the host's own sequence.
        Assert.Same(t.Host.Random, t.Content.Teams.Random);
    }

    [Fact]
    public void TeamRepo_ClearZeroesTotalsOnly_AndSetScoresAdds()
    {
        var repo = Table("A", "B");
        var model = () => new SceneObject("model");
        repo.list[0].charModel = model;

        repo.SetScores("B", 3, 18, 6);
        // Added to the starting 4, 12 and 6: 4 + 3 = 7, 12 + 18 = 30 and 6 + 6 = 12.
        Assert.Equal((7, 30, 12), (repo.list[1].point, repo.list[1].pa, repo.list[1].pc));

        repo.Clear();
        Assert.All(repo.list, u => Assert.Equal((0, 0, 0), (u.point, u.pa, u.pc)));
        Assert.Equal(["A", "B"], repo.GetFullTeamList());
        // The model factory survives Clear, so a new season keeps the teams and their looks and
        // loses only the totals.
        Assert.Same(model, repo.list[0].charModel);
    }

    [Fact]
    public void GetRandomUnit_YieldsNone_WhenTableEmpty()
    {
        Assert.Null(new TeamRepo().GetRandomUnit());
        Assert.Contains(Table("A", "B").GetRandomUnit()!.name, new[] { "A", "B" });
        // No Random was given to this table, so a draw throws even with a single team to choose
        // from. The empty table above has none either, yet yields null, so emptiness is settled
        // first.
        Assert.Throws<InvalidOperationException>(() => new TeamRepo([new TeamUnit { name = "A" }]).GetRandomUnit());
    }

    [Fact]
    public void FixtureRepo_KeepsFirstList_WhenSetTwice()
    {
        var store = new FixtureRepo();
        var first = new List<FixtureUnit> { new() { weekNumber = 1, Home = "A", Away = "B" } };

        store.SetFixture(first);
        // The second list is neither swapped in nor appended: the store still holds the one
        // fixture of the first.
        store.SetFixture([new() { weekNumber = 1, Home = "C", Away = "D" }, new() { weekNumber = 2, Home = "A", Away = "C" }]);

        Assert.Same(first[0], Assert.Single(store.GetAllList()));
    }

    [Fact]
    public void FixtureRepo_GetUnitTellsHomeFromAway_AndChangeScoreWritesThrough()
    {
        var store = new FixtureRepo();
        var fixture = new FixtureUnit { weekNumber = 2, Home = "B", Away = "A" };
        store.SetFixture([fixture]);

        // A match needs home, away and week all to agree. The three lookups each break one part:
        // the sides swapped, the wrong week, and a name in the wrong case.
        Assert.Null(store.GetUnit("A", "B", 2));
        Assert.Null(store.GetUnit("B", "A", 1));
        Assert.Null(store.GetUnit("b", "A", 2));
        store.ChangeScore("B", "A", 2, 12, 6);
        // No fixture has these sides in this order, so the call must change nothing and must not
        // throw. Otherwise the 12-6 written just before would become 30-30.
        store.ChangeScore("A", "B", 2, 30, 30);

        // Read from the object handed to SetFixture, which shows that the store keeps that object
        // and not a copy.
        Assert.Equal((12, 6), (fixture.homeScore, fixture.awayScore));
    }

    [Fact]
    public void ScoreRepo_ActsOnMatchScore()
    {
        var repo = new ScoreRepo();
        repo.SetHomeName("Your Team");
        repo.SetAwayName("B");
        // SetScore replaces the score and the increases add to it: 6 + 6 = 12 at home, 0 + 6 = 6
        // away.
        repo.SetScore(6, 0);
        repo.IncreaseHomeScore(6);
        repo.IncreaseAwayScore(6);

        Assert.Equal((12, 6, "Your Team", "B"), (repo.GetHomeScore(), repo.GetAwayScore(), repo.GetHomeName(), repo.GetAwayName()));
        Assert.Equal(12, repo.matchScore.homeScore);
    }

    [Fact]
    public void FreshInstall_ReadsAndWritesEveryDefaultKey()
    {
        using var t = new GameTestHost();
        Assert.Empty(t.Host.Prefs.Snapshot());

        t.StartMenu();

        var stored = t.Host.Prefs.Snapshot();
        // The comparison is exact, so a new default key written at the first launch must be added
        // here as well.
        Assert.Equal(
            new Dictionary<string, int> { ["Diamond"] = 0, ["FromGame"] = 1, ["Range"] = 0, ["Season"] = 22, ["Speed"] = 0, ["Week"] = 1 },
            stored.ToDictionary());
    }

    [Fact]
    public void WeekManager_ClearStoresWeekOne_SoNextLaunchStartsThere()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Week", 5), ("FromGame", 2));
        var week = t.Manager<WeekManager>();
        Assert.Equal(5, week.GetCurrentWeek());

        week.Clear();

        // The first host is still open when this one reads the same folder, so Clear itself must
        // have put the week on disk; saving only on disposal would fail here.
        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        relaunch.StartMenu();
        Assert.Equal(1, relaunch.Manager<WeekManager>().currentWeek);
    }

    [Fact]
    public void RepoManager_FirstCreatedIsInstance_AndSecondLeavesIt()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        var first = RepoManager.instance;
        Assert.NotNull(first);
        Assert.Same(t.Content!.Teams, first.teamRepo);

        // The instance is static and the first one created keeps the place. If a second took over,
        // code reading RepoManager.instance would switch tables in the middle of a game.
        t.Host.CreateObject("Another").AddBehaviour(new RepoManager());

        Assert.Same(first, RepoManager.instance);
    }
}
