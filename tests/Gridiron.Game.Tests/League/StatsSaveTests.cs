/*
 * Checks that match sheets, season tallies, records and rosters survive saving, loading, damage
 * and the close of a season. PlayCounted plays a week with fixed numbers and records it, and the
 * tests then read league.json, the store or the labels on the screens. The tests for older and
 * damaged saves start from one career, built once by MakeCareer, which Write copies into the
 * test's own folder before a host opens it. Summary boils what a load kept down to one line that
 * can be compared. Hosts that share a folder run one after the other, each disposed before the
 * next starts.
 */
using System.Text.Json.Nodes;
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// The players and the numbers in league.json: saved with the result in its write, read back as they were, mended
/// from what is sound when damaged, and absent from an older save without a word.
/// </summary>
public sealed class StatsSaveTests : IDisposable
{
    /// <summary>
    /// Built by the first test that asks and then shared as bytes. Tests alter only the copies
    /// Write makes, so one test's damage cannot reach another.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> career = new(MakeCareer);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-stats-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void CountedMatch_IsSavedWithItsResultInOneWrite_AndReadBackWhole()
    {
        string before;
        using (var t = new GameTestHost(seed: 4, dataDirectory: dir).StartMenu())
        {
            var league = t.League();
            var writes = league.WriteCount;
            // Staying away from the menu leaves the result pending, so the file can be checked
            // with its sheet and the count covers the recording alone.
            PlayCounted(t, 0, back: false);

            // One write holds the result, its sheet, the season's tallies and the records it set.
            Assert.Equal(writes + 1, league.WriteCount);
            var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LeagueStore.FileName)))!;
            // Week 0 ends 30 - 0 and a touchdown counts 6, so the sheet must hold 5. All of them
            // belong to spot 0, whose season tally is therefore 5 as well.
            Assert.Equal(5, (int)saved["pending"]!["sheet"]!["home"]!["touchdowns"]!);
            Assert.Equal(5, (int)saved["seasonStats"]!.AsArray().Single(l => (int)l!["slot"]! == 0 && (string)l["team"]! == TeamUnit.UserTeamName)!["touchdowns"]!);
            Assert.Equal(1, (int)saved["records"]!["longestRun"]!["match"]!);
            Assert.Equal(8, saved["rosters"]!.AsArray().Count);
            before = Summary(league, t.Content!.Rosters);
        }

        // The seed differs from the first launch's, so matching players must have come from the
        // file and not from a fresh draw.
        using var again = new GameTestHost(seed: 99, dataDirectory: dir).StartMenu();
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(before, Summary(again.League(), again.Content!.Rosters));
        Assert.Equal("EndGame", again.Shown());
        Assert.Equal("5 · 0 · 0", again.Label("SheetHomeNumbers0"));
        var star = again.Content.Rosters.PlayerOf(TeamUnit.UserTeamName, 0)!.Label;
        Assert.Equal("New record: longest run, 10 yards — " + star, again.Label("RecordLine1"));
        Assert.StartsWith(star + " (Your Team): 5 TD", again.Label("PlayerOfTheMatchLabel"), StringComparison.Ordinal);

        // Beside the table: the season's leaders and the career's records.
        again.Press("EndContinueButton");
        again.Press("ResultsContinueButton");
        again.Press("LeadersButton");
        Assert.Equal((star, "YOU", "5"), (again.Label("LeaderName0_0"), again.Label("LeaderTeam0_0"), again.Label("LeaderValue0_0")));
        Assert.Equal("2", again.Label("LeaderValue1_0"));
        // The opponents scored nothing and spot 0 made all five touchdowns, so the list has one
        // scorer and its second row must stay hidden.
        Assert.False(again.Host.Find("LeaderRow0_1")!.ActiveSelf, "a player with no touchdown is listed among the scorers");
        again.Press("LeadersBackButton");
        again.Press("RecordsButton");
        Assert.Equal(("10 yards", star, "Season 22/23, week 1"), (again.Label("RecordValue1"), again.Label("RecordHolder1"), again.Label("RecordWhen1")));
        Assert.Equal(RecordsManager.NotSetText, again.Label("RecordHolder4"));
    }

    [Fact]
    public void OlderSave_LoadsWithNoNumbers_AndItsPlayersDrawnOnceAndKept()
    {
        Write();
        var path = Path.Combine(dir, LeagueStore.FileName);
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var field in new[] { "rosters", "seasonStats", "records" })
        {
            node.Remove(field);
        }

        // The sheet sits inside the pending result, so it is removed on its own. The result itself
        // stays and must still load, with a null Sheet.
        node["pending"]!.AsObject().Remove("sheet");
        File.WriteAllText(path, node.ToJsonString());

        string names;
        using (var t = new GameTestHost(seed: 8, dataDirectory: dir).StartMenu())
        {
            Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
            var league = t.League();
            Assert.Null(league.Pending!.Sheet);
            Assert.Empty(league.Stats.Season);
            Assert.Null(league.Stats.Records.LongestRun);
            Assert.Equal(MatchSheetView.NoSheetText, t.Label("NoSheetLabel"));
            Assert.False(t.Host.Find("SheetCard")!.ActiveSelf);
            names = Names(t.Content!.Rosters);
            // Eight teams of five give 40 labels. The distinct count shows that no two players in
            // the league were given the same one.
            Assert.Equal(8 * RosterRepo.Size, names.Split(',').Distinct().Count());
        }

        // Drawn once and saved with the league: another launch, another seed, the same players.
        using var again = new GameTestHost(seed: 9, dataDirectory: dir).StartMenu();
        Assert.Equal(names, Names(again.Content!.Rosters));
    }

    public static TheoryData<string, string?, string, string> Damage => new()
    {
        // the field, its new value (null: removed), what the one warning names, what the load keeps
        { "pending.sheet.home.touchdowns", "9", "counts 9 home touchdowns for a score of 18", "sheet none | tallies 11 | records 4 | best 5 | kept 40" },
        { "pending.sheet.away.passesCompleted", "99", "completes 99 away passes of 3 thrown", "sheet none | tallies 11 | records 4 | best 5 | kept 40" },
        { "pending.sheet.home.players[1].slot", "0", "lists the home side's spot 0 twice", "sheet none | tallies 11 | records 4 | best 5 | kept 40" },
        { "pending.sheet", "\"lots\"", "pending.sheet is a JSON string", "sheet none | tallies 11 | records 4 | best 5 | kept 40" },
        { "pending.sheet.home", null, "lacks the field home", "sheet none | tallies 11 | records 4 | best 5 | kept 40" },
        { "rosters[1].players[2].number", "0", "rosters[1].players[2].number is 0, less than 1", "sheet 3-1 | tallies 11 | records 4 | best 5 | kept 39" },
        { "rosters[1].players[3].number", "@rosters[1].players[0].number", "the number", "sheet 3-1 | tallies 11 | records 4 | best 5 | kept 39" },
        { "rosters[0].players[1].name", "\"\\u0007\"", "the name", "sheet 3-1 | tallies 11 | records 4 | best 5 | kept 39" },
        { "rosters[2].team", "\"Moon Men\"", "a team the content does not list", "sheet 3-1 | tallies 11 | records 4 | best 5 | kept 35" },
        { "rosters[3]", null, "lack ", "sheet 3-1 | tallies 11 | records 4 | best 5 | kept 35" },
        { "seasonStats[0].team", "\"Moon Men\"", "seasonStats name \"Moon Men\"", "sheet 3-1 | tallies 10 | records 4 | best 3 | kept 40" },
        { "seasonStats[1]", "@seasonStats[0]", "twice", "sheet 3-1 | tallies 10 | records 4 | best 5 | kept 40" },
        { "seasonStats[0].touchdowns", "-5", "seasonStats[0].touchdowns is -5, less than 0 (made 0)", "sheet 3-1 | tallies 11 | records 4 | best 3 | kept 40" },
        { "seasonStats", "{}", "seasonStats is a JSON object, not a list", "sheet 3-1 | tallies 0 | records 4 | best 0 | kept 40" },
        { "records.longestRun.value", "5000", "records.longestRun.value is 5000, more than 1000", "sheet 3-1 | tallies 11 | records 3 | best 5 | kept 40" },
        { "records.biggestWin.match", "99", "was set in match 99", "sheet 3-1 | tallies 11 | records 3 | best 5 | kept 40" },
        { "records", "null", "records is null", "sheet 3-1 | tallies 11 | records 0 | best 5 | kept 40" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedNumbers_LoadWithOneWarning_KeepingWhatIsSound(string field, string? value, string named, string kept)
    {
        Write();
        var path = Path.Combine(dir, LeagueStore.FileName);
        var json = File.ReadAllText(path);
        // The copy is taken from the text before the edit. It may be a whole object, as when
        // seasonStats[1] becomes a second seasonStats[0].
        if (value is { } v && v.StartsWith('@'))
        {
            value = Read(json, v[1..]);
        }

        File.WriteAllText(path, SavedCareer.Edit(json, field, value));

        using (var t = new GameTestHost(seed: 5, dataDirectory: dir).StartMenu())
        {
            var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
            Assert.Contains(LeagueStore.FileName, warning.Message, StringComparison.Ordinal);
            Assert.Contains(named, warning.Message, StringComparison.Ordinal);
            // Clean supplies the rosters as they were before the damage, so the kept figure counts
            // players that came through unchanged.
            Assert.Equal(kept, Summary(t.League(), t.Content!.Rosters, Clean()));

            // The result the sheet belonged to stands whatever became of it, and pays as it would have.
            Assert.Equal(("EndGame", "18 - 6"), (t.Shown(), t.Label("ScoreLabel")));
            // A player drawn to fill a gap must not take a teammate's number, and each roster must
            // be back to its full size.
            Assert.All(t.Content.Rosters.list, r => Assert.Equal(RosterRepo.Size, r.Players.Select(p => p.Number).Distinct().Count()));
        }

        // Mended once: the next launch finds nothing to mend.
        using var again = new GameTestHost(dataDirectory: dir).StartMenu();
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void SeasonOfNumbers_AddsAFewKilobytes_AndItsCloseKeepsTheHonours()
    {
        using var t = new GameTestHost(seed: 6, dataDirectory: dir).StartMenu();
        // Seven weeks make up the season, and going through the screens after the last one leads
        // to the season's close.
        for (var w = 0; w < 7; w++)
        {
            PlayCounted(t, w);
            t.ContinueThroughScreens();
        }

        Assert.Equal("Leaderboard+NextSeason", t.Shown());
        var closed = t.League().History.Single();
        var scorer = closed.Honours!.TopScorer!;
        // Spot 0 scores in weeks 0 and 5, since 5 % 5 is 0: 30 / 6 + 24 / 6 = 9. The user's next
        // best, spot 1, has 1 + 2 = 3.
        Assert.Equal((TeamUnit.UserTeamName, 9), (scorer.Team, scorer.Touchdowns));
        Assert.Equal(StatsText.Named(scorer), t.Label("TopScorerLabel"));
        Assert.Equal("9 touchdowns", t.Label("TopScorerLine"));
        Assert.StartsWith("New record: best season, ", t.Label("SeasonRecordLabel"), StringComparison.Ordinal);

        // What the numbers add, as written: the rosters, the season's tallies, the last sheet, the records and the
        // season's honours.
        var text = File.ReadAllText(Path.Combine(t.DataDirectory, LeagueStore.FileName));
        // Measured before the new season starts, because that empties the season's tallies. The
        // key is searched for with its quotes, so a longer name that merely contains it does not
        // match.
        var added = new[] { "\"rosters\"", "\"seasonStats\"", "\"records\"", "\"sheet\"", "\"honours\"" }.Sum(key => Span(text, key));
        Assert.InRange(added, 1, 8 * 1024);
        t.Press("NewSeasonButton");
        Assert.Empty(t.League().Stats.Season);

        // The tallies are gone by now, so the scorer shown here has to come from the honours kept
        // with the closed season.
        t.Manager<MainUIManager>().OpenHistory();
        Assert.Equal("Top scorer: " + StatsText.Named(scorer, t.Content!.Teams) + ", 9 TD", t.Label("HistoryScorer0"));
        Assert.EndsWith("(YOU), 9 TD", t.Label("HistoryScorer0"), StringComparison.Ordinal);
    }

    // Three matches played and gone through, the fourth ended and not yet paid: its sheet is the pending one.
    private static Dictionary<string, byte[]> MakeCareer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gridiron-stats-careers", Guid.NewGuid().ToString("N"));
        try
        {
            // The host is disposed at the end of this block, before the files are read. Their
            // bytes are then held in memory, so the folder can go.
            using (var t = new GameTestHost(seed: 3, dataDirectory: folder).StartMenu())
            {
                for (var w = 0; w < 3; w++)
                {
                    PlayCounted(t, w);
                    t.ContinueThroughScreens();
                }

                PlayCounted(t, 3, back: false);
            }

            return SavedCareer.Files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(folder, f)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Week w's match with numbers that add up to its score: the user's spot w % 5 scores every touchdown.
    private static void PlayCounted(GameTestHost t, int w, bool back = true)
    {
        // The index is the week, 0 to 6, and a larger one throws. The scores are all multiples of
        // 6, so dividing by 6 gives whole touchdowns: week 3's 18 - 6 gives 3 and 1.
        var scores = new[] { (30, 0), (6, 12), (12, 12), (18, 6), (0, 6), (24, 0), (12, 6) };
        var (home, away) = scores[w];
        t.Manager<MainUIManager>().OpenMatch();
        t.RunFrames(1);
        var sheet = t.Content!.Scores.matchSheet;
        sheet.Home.Touchdowns = home / 6;
        // The numbers have to agree with each other, since a load drops a sheet that contradicts
        // itself or its score. One player therefore gets all his side's touchdowns, and spot 1's
        // two catches match the two completed passes.
        sheet.Home.Player(w % RosterRepo.Size)!.Touchdowns = home / 6;
        sheet.Home.Player(1)!.Catches += 2;
        sheet.Home.Player(2)!.Tackles += 3;
        (sheet.Home.PassesThrown, sheet.Home.PassesCompleted, sheet.Home.Tackles) = (4, 2, 3);
        (sheet.Home.LongestRun, sheet.Home.LongestRunBy) = (10 * (w + 1), 0);
        (sheet.Home.LongestPass, sheet.Home.LongestPassBy) = (5 + w, 3);
        sheet.Away.Touchdowns = away / 6;
        sheet.Away.Player(4)!.Touchdowns = away / 6;
        (sheet.Away.PassesThrown, sheet.Away.PassesCompleted) = (3, 1);
        sheet.Away.Player(0)!.Catches = 1;
        // The score is set before the recording, which saves score and sheet together.
        t.Content.Scores.SetScore(home, away);
        t.League().RecordMatch();
        if (back)
        {
            t.Load(0);
            t.RunFrames(1);
        }
    }

    // What the load kept: the pending sheet's touchdowns, how many tallies and records, the season's best scorer's
    // touchdowns, and how many players kept their name and number from the undamaged save.
    private static string Summary(LeagueStore league, RosterRepo rosters, RosterRepo? clean = null)
    {
        var sheet = league.Pending?.Sheet is { } s ? $"{s.Home.Touchdowns}-{s.Away.Touchdowns}" : "none";
        var r = league.Stats.Records;
        var records = new object?[] { r.MostTouchdowns, r.LongestRun, r.LongestPass, r.BiggestWin }.Count(x => x is not null);
        // Max throws on an empty list of ints, so a season without tallies is given a 0.
        var best = league.Stats.Season.Select(static t => t.Touchdowns).DefaultIfEmpty(0).Max();
        // A player counts as kept if the same team had the same name and number before, whatever
        // his spot. A team the clean rosters lack adds nothing, and without clean rosters the
        // figure is 0.
        var kept = clean is null ? 0 : rosters.list.Sum(x => x.Players.Count(p => clean.GetRoster(x.Team)?.Players.Exists(q => q.Name == p.Name && q.Number == p.Number) == true));
        return $"sheet {sheet} | tallies {league.Stats.Season.Count} | records {records} | best {best} | kept {kept}";
    }

    /// <summary>
    /// Teams are sorted by name, so their order in the list does not matter, while the order of
    /// players within a team does.
    /// </summary>
    private static string Names(RosterRepo rosters) =>
        string.Join(",", rosters.list.OrderBy(static r => r.Team, StringComparer.Ordinal).SelectMany(static r => r.Players.Select(static p => p.Label)));

    /// <summary>
    /// Follows a path such as "rosters[1].players[0].number", cut into rosters, 1, players, 0,
    /// number. A part that parses as an integer is used as a list index, any other as a field name.
    /// The result is JSON text, so a string keeps its quotes and can go straight into an edit.
    /// </summary>
    private static string Read(string json, string path)
    {
        JsonNode? node = JsonNode.Parse(json);
        foreach (var part in path.Replace("]", "", StringComparison.Ordinal).Split('.', '['))
        {
            node = int.TryParse(part, out var k) ? node![k] : node![part];
        }

        return node!.ToJsonString();
    }

    // The length of a field as written, from its name to the end of its value (no bracket sits inside the strings).
    private static int Span(string text, string key)
    {
        var at = text.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, key + " is not in the file");
        var depth = 0;
        for (var i = text.IndexOf(':', at) + 1; i < text.Length; i++)
        {
            depth += text[i] is '[' or '{' ? 1 : text[i] is ']' or '}' ? -1 : 0;
            // Commas inside the value are passed over because the depth is above 0 there. For
            // "sheet":{"a":1,"b":2} the scan stops at the closing brace, where the depth returns
            // to 0, and the length counts the key and that brace.
            if (depth == 0 && text[i] is ']' or '}' or ',')
            {
                return i - at + 1;
            }
        }

        return text.Length - at;
    }

    /// <summary>
    /// Reads the rosters straight from the shared career's JSON, not through the game's load, so
    /// the mending under test has no part in the reference it is compared with.
    /// </summary>
    private RosterRepo Clean()
    {
        var saved = JsonNode.Parse(career.Value[LeagueStore.FileName])!;
        var repo = new RosterRepo([]);
        foreach (var r in saved["rosters"]!.AsArray())
        {
            repo.list.Add(new TeamRoster
            {
                Team = (string)r!["team"]!,
                Players = [.. r["players"]!.AsArray().Select(static p => new RosterPlayer { Name = (string)p!["name"]!, Number = (int)p["number"]! })],
            });
        }

        return repo;
    }

    /// <summary>
    /// Has to run before a host opens the folder, since the host loads the career from there as it
    /// starts.
    /// </summary>
    private void Write()
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, bytes) in career.Value)
        {
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
        }
    }
}
