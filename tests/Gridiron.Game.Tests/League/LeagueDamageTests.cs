/*
 * Writes a saved career to a temporary folder, damages it, launches the menu on that folder and
 * compares the outcome with the sound career. Expected values mostly come from running the
 * undamaged save through the same game, in Clean and PaysThroughTheSeason, rather than from
 * constants. The order matters: SavedCareer.WriteTo creates the files, the edit helpers rewrite
 * them, and only then may a host be launched. PlayOn finally shows that the mended career can
 * still be played.
 */
using System.Globalization;
using Gridiron.Engine.Logging;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// league.json damaged field by field, as a crash, a full disk or a hand edit leaves it: the game starts, says once
/// what it mended and where, keeps the bad file aside, plays on from what was sound, and moves no diamond.
/// </summary>
public sealed class LeagueDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets a folder of its own
    /// and damaged files cannot leak into another row.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-damage-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder. By the time this runs, the hosts declared
        // with using in the test have been disposed.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The new value is raw JSON text: "\"1\"" writes a string, "null" writes a JSON null, and a C#
    /// null removes the field or element. Removing fixtures[12] from a list of 28 therefore leaves
    /// the 27 that the warning names. The expected text is only a fragment of the message.
    /// </summary>
    public static TheoryData<CareerPoint, string, string?, string> Damage => new()
    {
        // where the career stands, the field, its new value (null: removed), what the one warning names
        { CareerPoint.MidSeason, "version", "\"1\"", "version is a JSON string" },
        { CareerPoint.MidSeason, "version", "true", "version is true" },
        { CareerPoint.MidSeason, "teams", "null", "teams is null" },
        { CareerPoint.MidSeason, "fixtures", "null", "fixtures is null" },
        { CareerPoint.MidSeason, "teams[3]", "null", "teams[3] is null" },
        { CareerPoint.MidSeason, "fixtures[5]", "null", "fixtures[5] is null" },
        { CareerPoint.MidSeason, "fixtures[12]", null, "fixtures hold 27 fixtures" },
        { CareerPoint.MidSeason, "fixtures[0].week", "-1", "fixtures[0].week is -1" },
        { CareerPoint.MidSeason, "teams[2].point", "2147483646", "teams[2].point is 2147483646" },
        { CareerPoint.MidSeason, "teams[0].point", "0", "do not add up to the fixtures" },
        { CareerPoint.MidSeason, "week", "99", "week is 99, more than 8" },
        { CareerPoint.MidSeason, "week", "2147483647", "week taken as 4" },
        { CareerPoint.MidSeason, "week", "0", "week is 0, less than 1" },
        { CareerPoint.MidSeason, "week", null, "lacks the field week" },
        { CareerPoint.SecondSeason, "history", "null", "history is null" },
        { CareerPoint.SecondSeason, "history", null, "lacks the field history" },
        { CareerPoint.SecondSeason, "history[0]", "null", "history[0] is null" },
        { CareerPoint.MidSeason, "level.name", "\"Banana\"", "level.name is \"Banana\", not a level of the ladder (made Normal)" },
        { CareerPoint.MidSeason, "level.name", "3", "level.name is the number 3, not a string" },
        { CareerPoint.MidSeason, "level.streak", "7", "level.streak is 7, more than 1" },
        { CareerPoint.MidSeason, "level", "null", "level is null" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedLeague_LoadsWithOneWarningNamingTheField_AndTheSeasonPlaysOn(CareerPoint point, string field, string? value, string named)
    {
        // The reference is taken from an undamaged copy in a separate folder, before the damaged
        // one is written.
        var clean = Clean(point);
        SavedCareer.WriteTo(dir, point);
        EditLeague(field, value);

        using (var t = Launch())
        {
            // Single returns the one entry above Info and fails on none or on two, so several
            // faults found in one file must still be reported together.
            var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
            Assert.Contains(LeagueStore.FileName, warning.Message, StringComparison.Ordinal);
            Assert.Contains(named, warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("other teams", warning.Message, StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(dir, "league.corrupt-*.json"));
            // The whole state must match the sound career. For teams[0].point set to 0, this means
            // the table is worked out again from the fixtures instead of keeping the zero.
            Assert.Equal(clean, State(t));
            PlayOn(t);
        }

        // Mended once: the next launch finds nothing to mend.
        using var again = Launch();
        // The first host was disposed at the end of its block, so this launch reads what it left
        // on disk, including the match played by PlayOn.
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void FixtureListRepeatedFourTimes_EntersEachResultOnce()
    {
        var clean = Clean(CareerPoint.MidSeason);
        SavedCareer.WriteTo(dir, CareerPoint.MidSeason);
        var path = Path.Combine(dir, LeagueStore.FileName);
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var fixtures = node["fixtures"]!.AsArray();
        // ToList takes a snapshot, because the array grows inside the loop. Each copy is a
        // DeepClone, since a JsonNode can have only one parent. Three copies of 28 fixtures add
        // 84, giving the 112 named in the warning.
        foreach (var f in fixtures.ToList())
        {
            for (var i = 0; i < 3; i++)
            {
                fixtures.Add(f!.DeepClone());
            }
        }

        File.WriteAllText(path, node.ToJsonString());
        using var t = Launch();
        Assert.Equal(clean, State(t));
        Assert.Contains("hold 112 fixtures", Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info).Message, StringComparison.Ordinal);
        PlayOn(t);
        // The repeats are gone from the list in memory too, not merely skipped when the table is
        // added up.
        Assert.Equal(28, t.Content!.Fixtures.list.Count);
    }

    [Fact]
    public void DuplicateWeekKey_IsTakenFromTheLastMatch_NotClampedToTheSeasonsEnd()
    {
        SavedCareer.WriteTo(dir, CareerPoint.MidSeason);
        var path = Path.Combine(dir, LeagueStore.FileName);
        // Edited as text, because a JSON object node cannot hold the same key twice. The later
        // value, 8, lies past the seven weeks of the season, so taking it would end the season
        // early; the launch must show week 4. If the searched text were not found, nothing would
        // be replaced and the warning assertion would fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"week\": 4,", "\"week\": 4, \"week\": 8,", StringComparison.Ordinal));

        using var t = Launch();
        Assert.Equal(("TodaysMatches", "WEEK 4 OF 7"), (t.Shown(), t.Label("WeekHeader")));
        Assert.Contains("week is given twice", Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A win pays 30 diamonds for each six points: 18 gives 3 × 30 = 90. A negative score pays
    /// nothing, and the two huge ones are held to LeagueSchema.MaxMatchScore before the division by
    /// six.
    /// </summary>
    public static TheoryData<string, int> PendingScores => new()
    {
        // the unpaid match's saved home score, the diamonds its end-of-match screen then pays (against 6)
        { "2147483647", 30 * (LeagueSchema.MaxMatchScore / 6) },
        { "600000000", 30 * (LeagueSchema.MaxMatchScore / 6) },
        { "-18", 0 },
        { "18", 90 },
    };

    [Theory]
    [MemberData(nameof(PendingScores))]
    public void UnpaidMatchScore_PaysNoMoreThanAMatchCanScore(string homeScore, int pays)
    {
        SavedCareer.WriteTo(dir, CareerPoint.MatchUnpaid);
        EditLeague("pending.homeScore", homeScore);
        // Read from the file before the launch, because the launch itself pays the pending match:
        // the label below already holds the new balance before any button is pressed.
        var before = Prefs("Diamond");

        using var t = Launch();
        Assert.Equal("EndGame", t.Shown());
        Assert.Equal((before + pays).ToString(CultureInfo.InvariantCulture), t.Label("BalanceLabel"));
        // The stored balance is checked as well as the label, so a payment that overflowed into a
        // negative number would show here.
        Assert.True(t.Key("Diamond") >= before);
        // Leaves the end-of-match screens first, since PlayOn needs to start a new match.
        t.ContinueThroughScreens();
        PlayOn(t);
    }

    /// <summary>
    /// These numbers tell the game which matches and seasons are already paid, and they lie in two
    /// files. A counter set too low could pay a reward again, and one set too high could hold back
    /// rewards still to come, so each is tried missing, out of range or at the largest int.
    /// </summary>
    public static TheoryData<CareerPoint, string, string, string?> Counters => new()
    {
        // where the career stands, the file, the counter, its new value (null: removed)
        { CareerPoint.MidSeason, LeagueStore.FileName, "matchNumber", null },
        { CareerPoint.MidSeason, LeagueStore.FileName, "matchNumber", "-1" },
        { CareerPoint.MidSeason, LeagueStore.FileName, "pending.number", "2147483647" },
        { CareerPoint.MidSeason, "preferences.json", "PaidMatch", "2147483647" },
        { CareerPoint.MatchUnpaid, LeagueStore.FileName, "matchNumber", null },
        { CareerPoint.MatchUnpaid, LeagueStore.FileName, "matchNumber", "-1" },
        { CareerPoint.SecondSeason, LeagueStore.FileName, "seasonNumber", "0" },
        { CareerPoint.SecondSeason, LeagueStore.FileName, "seasonNumber", "-3" },
        { CareerPoint.SecondSeason, LeagueStore.FileName, "seasonNumber", null },
        { CareerPoint.SecondSeason, LeagueStore.FileName, "seasonNumber", "2147483647" },
        { CareerPoint.SecondSeason, "preferences.json", "PaidSeason", "2147483647" },
        { CareerPoint.SecondSeason, "preferences.json", "PaidSeason", "-1" },
        { CareerPoint.SeasonOver, LeagueStore.FileName, "seasonNumber", null },
        { CareerPoint.SeasonOver, LeagueStore.FileName, "seasonNumber", "0" },
        { CareerPoint.SeasonOver, LeagueStore.FileName, "seasonNumber", "2147483647" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void DamagedCounter_NeitherPaysTwiceNorWithholdsTheRewardsStillDue(CareerPoint point, string file, string counter, string? value)
    {
        // The same career undamaged: what its next steps pay.
        var (cleanPays, cleanHistory) = PaysThroughTheSeason(point, damage: null);
        // Both runs take the same steps, and the payments are compared step by step. A reward paid
        // at the wrong moment therefore fails even when the total is right.
        var (pays, history) = PaysThroughTheSeason(point, (file, counter, value));

        Assert.Equal(cleanPays, pays);
        Assert.Equal(cleanHistory, history);
    }

    [Fact]
    public void NegativeBalance_IsKeptAsItIs_ALoadMakesNoDiamonds()
    {
        SavedCareer.WriteTo(dir, CareerPoint.MidSeason);
        EditPrefs("Diamond", "-50");
        using var t = Launch();
        Assert.Equal((-50, "-50"), (t.Key("Diamond"), t.Label("BalanceLabel")));
        // The speed upgrade cannot be bought with a balance below zero, and the assertion after
        // this one shows that such a balance is not treated as damage.
        Assert.False(t.ButtonNamed("SpeedButton").Interactable);
        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void NullPastSeason_ClosesTheNextSeasonAndListsTheSeasonsThatAreSound()
    {
        SavedCareer.WriteTo(dir, CareerPoint.SeasonClosed);
        // Replaces the whole list with a single null. The null must be dropped and the season just
        // closed, number 1 of year 22, must stand in the history as its only entry.
        EditLeague("history", "[null]");

        using var t = Launch();
        Assert.Equal("Leaderboard+NextSeason", t.Shown());
        var seasons = t.League().History;
        Assert.Equal([(1, 22)], seasons.Select(s => (s.Number, s.Season)));
        t.Press("NewSeasonButton");
        t.Press("HistoryButton");
        // Row 0 is filled, row 1 is hidden and the empty notice is hidden, so the null leaves no
        // blank row on the screen.
        Assert.Equal(("22/23", false, false), (t.Label("HistorySeason0"), t.Host.Find("HistoryRow1")!.ActiveSelf, t.Host.Find("HistoryEmpty")!.ActiveSelf));
    }

    /// <summary>
    /// A tuple compares by value, so one Assert.Equal covers the week, the table, the balance and
    /// the mark of the last paid match.
    /// </summary>
    private static (int Week, string Table, int Diamond, int Paid) State(GameTestHost t) =>
        (t.League().Week, t.TableTotals(), t.Key("Diamond"), t.Key(LeagueStore.PaidMatchKey));

    // What the undamaged career shows at its launch.
    private (int Week, string Table, int Diamond, int Paid) Clean(CareerPoint point)
    {
        // A sibling of dir, which Dispose does not remove, so the finally block deletes it. The
        // host is declared inside the try and is thus disposed before the folder goes.
        var cleanDir = dir + "-clean";
        SavedCareer.WriteTo(cleanDir, point);
        try
        {
            using var t = new GameTestHost(dataDirectory: cleanDir).StartMenu();
            // Guards the reference itself: a saved career that already logged a warning could not
            // serve as the sound one.
            Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
            return State(t);
        }
        finally
        {
            Directory.Delete(cleanDir, recursive: true);
        }
    }

    // From the screen the launch opened, through the season's close and into the next: every diamond paid on the
    // way, and the past seasons at the end.
    private (List<int> Pays, string History) PaysThroughTheSeason(CareerPoint point, (string File, string Field, string? Value)? damage)
    {
        // Both folders lie under dir, so Dispose removes them together.
        var folder = Path.Combine(dir, damage is null ? "clean" : "damaged");
        SavedCareer.WriteTo(folder, point);
        if (damage is { } d)
        {
            var path = Path.Combine(folder, d.File);
            File.WriteAllText(path, SavedCareer.Edit(File.ReadAllText(path), d.Field, d.Value));
        }

        using var t = new GameTestHost(dataDirectory: folder).StartMenu();
        var pays = new List<int>();
        var balance = t.Key("Diamond");
        // The first entry is what the launch paid: the balance now, less the one in the undamaged
        // save. That holds for damaged runs too, because the counter rows leave Diamond alone.
        pays.Add(balance - int.Parse(System.Text.Json.Nodes.JsonNode.Parse(SavedCareer.Saved(point)["preferences.json"])!["Diamond"]!.ToString(), CultureInfo.InvariantCulture));
        // Runs until the season number moves on from the one the career started in. The guard ends
        // a run that gets stuck after 40 steps, so the test fails instead of hanging.
        for (var guard = 0; guard < 40 && t.League().SeasonNumber == SeasonOf(t, point); guard++)
        {
            // Takes one step for the screen shown, and a screen without a case of its own plays a
            // match won 12-6. Fixed scores make the clean and damaged runs comparable.
            switch (t.Shown())
            {
                case "EndGame":
                    t.Press("EndContinueButton");
                    break;
                case "MatchResults":
                    t.Press("ResultsContinueButton");
                    break;
                case "Leaderboard":
                    t.Press("TableContinueButton");
                    break;
                case "Leaderboard+NextSeason":
                    t.Press("NewSeasonButton");
                    break;
                default:
                    t.PlayMatch(12, 6);
                    break;
            }

            // Steps that pay nothing add a zero, which keeps the two lists aligned step for step.
            pays.Add(t.Key("Diamond") - balance);
            balance = t.Key("Diamond");
        }

        // Proves the loop ended in a new season, not at the guard or partway through the old one.
        Assert.Equal(1, t.League().Week);
        return (pays, string.Join(", ", t.League().History.Select(h => $"{h.Number} {h.Season} {h.Rank} {h.Reward}")));
    }

    /// <summary>
    /// The season each career starts in is given here, not read from the host, so a damaged
    /// seasonNumber that was not mended ends the loop at once and shows up as missing payments.
    /// </summary>
    private static int SeasonOf(GameTestHost t, CareerPoint point) => point == CareerPoint.SecondSeason ? 2 : 1;

    /// <summary>
    /// The caller owns the host and must dispose it; edits to the files have to be made before this
    /// call.
    /// </summary>
    private GameTestHost Launch() => new GameTestHost(dataDirectory: dir).StartMenu();

    // A match starts from today's matches, its end moves the week on, and the season can be played to its close.
    private static void PlayOn(GameTestHost t)
    {
        // Read before the match, because the end of the match is what moves the week on.
        var week = t.League().Week;
        t.PlayMatch(6, 0);
        Assert.Equal(week + 1, t.League().Week);
        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("does not start", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the file on disk, not a running host, so it also works before a launch. A missing key
    /// makes it throw.
    /// </summary>
    private int Prefs(string key) =>
        int.Parse(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "preferences.json")))![key]!.ToString(), CultureInfo.InvariantCulture);

    /// <summary>
    /// The value is raw JSON, and null removes the field. The file must already exist, so call
    /// SavedCareer.WriteTo first.
    /// </summary>
    private void EditLeague(string field, string? value)
    {
        var path = Path.Combine(dir, LeagueStore.FileName);
        File.WriteAllText(path, SavedCareer.Edit(File.ReadAllText(path), field, value));
    }

    private void EditPrefs(string key, string value)
    {
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, SavedCareer.Edit(File.ReadAllText(path), key, value));
    }
}
