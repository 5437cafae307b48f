using System.Globalization;
using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>The preference keys the league's load reads and may mend, as they stood.</summary>
internal readonly record struct LedgerKeys(int? Week, int PaidMatch, int PaidSeason, int? Season);

/// <summary>
/// Weighs a read league.json against the content and preferences.json and makes one sound league of them: the
/// schedule from the content, the table from the fixtures' scores where they are whole, the counters from each
/// other. The payment rule wins wherever they disagree: no match or season is paid twice, and none whose payment the
/// counters still show as due is withheld.
/// </summary>
/// <remarks>
/// What must hold in a league that the game wrote itself, and so what is mended when it does not:
/// a last match (pending) is always week's match one week back, numbered as the league's last match, of the
/// season shown; "PaidMatch" is the last match's number, or one less while that match is neither paid nor entered
/// (a result is only entered after it was paid); "PaidSeason" is one less than the season's number until the
/// season's close pays, which only happens at week 8; the past seasons are numbered upwards, none beyond the
/// current; the table is the sum of the entered weeks' fixtures, and the weeks not yet entered have no score.
/// </remarks>
internal sealed class LeagueRepair
{
    private readonly SchemaReport report;
    private readonly List<string> ledger = [];
    private readonly List<string> names;
    private readonly List<FixtureLine> schedule;
    private readonly LedgerKeys keys;

    private LeagueRepair(SchemaReport report, List<string> names, LedgerKeys keys)
    {
        this.report = report;
        this.names = names;
        this.keys = keys;
        schedule = [];
        foreach (var f in new FixtureManager().CalculateFixtures([.. names]))
        {
            schedule.Add(new FixtureLine { Week = f.weekNumber, Home = f.Home, Away = f.Away });
        }
    }

    /// <summary>The mends of preferences.json's counters, "PaidMatch 0 to 9 (...)".</summary>
    public IReadOnlyList<string> Ledger => ledger;

    /// <summary>"PaidMatch" as it must be now.</summary>
    public int PaidMatch { get; private set; }

    /// <summary>"PaidSeason" as it must be now.</summary>
    public int PaidSeason { get; private set; }

    /// <summary>"Season" as it must be now; null leaves the key as it is.</summary>
    public int? SeasonKey { get; private set; }

    /// <summary>Set when the saved table and fixtures belong to other teams than the content's.</summary>
    public string? OtherTeams { get; private set; }

    /// <summary>
    /// Makes a sound league of <paramref name="saved"/> (null: no usable file, the keys alone say where the career
    /// stands; <paramref name="hadFile"/>: a file was there and is lost). Problems go to <paramref name="report"/>.
    /// </summary>
    public static (LeagueFile League, LeagueRepair Repair) Mend(LeagueFile? saved, bool hadFile, SchemaReport report, List<string> teamNames, LedgerKeys keys)
    {
        var r = new LeagueRepair(report, teamNames, keys);
        var league = saved is null ? r.FromKeys(hadFile) : r.FromFile(saved);
        if (saved is not null)
        {
            StatsRepair.Mend(saved, league, report, teamNames);
            OwnTeamRules.Mend(saved, league, report, teamNames);
            league.Level = CareerLevel.Mended(saved.Level, report);
        }

        return (league, r);
    }

    /// <summary>The content's schedule with no scores, in schedule order.</summary>
    public List<FixtureLine> Schedule() => [.. schedule.Select(static f => new FixtureLine { Week = f.Week, Home = f.Home, Away = f.Away })];

    // No league to read: the preference keys alone, as a save from before the league was kept.
    private LeagueFile FromKeys(bool hadFile)
    {
        var week = keys.Week is { } w ? Math.Clamp(w, 1, LeagueStore.SeasonOverWeek) : 1;
        var paidSeason = Math.Clamp(keys.PaidSeason, 0, LeagueSchema.MaxSeasonNumber - 1);

        // A lost league at the season's end cannot say whether its close paid; paying twice is the worse.
        var seasonNumber = hadFile && week == LeagueStore.SeasonOverWeek && paidSeason > 0 ? paidSeason : paidSeason + 1;
        var league = new LeagueFile
        {
            Week = week,
            SinceWeek = week,
            Season = keys.Season is { } s ? Math.Clamp(s - (paidSeason >= seasonNumber ? 1 : 0), 1, LeagueStore.MaxSeason) : LeagueStore.FirstSeason,
            SeasonNumber = seasonNumber,
            MatchNumber = Math.Clamp(keys.PaidMatch, 0, LeagueSchema.MaxMatchNumber),
        };
        PaidMatch = league.MatchNumber;
        PaidSeason = paidSeason;
        SeasonKey = keys.Season;
        if (keys.PaidMatch != PaidMatch)
        {
            ledger.Add(Say($"PaidMatch {keys.PaidMatch} to {PaidMatch}"));
        }

        if (keys.PaidSeason != PaidSeason)
        {
            ledger.Add(Say($"PaidSeason {keys.PaidSeason} to {PaidSeason}"));
        }

        return league;
    }

    private LeagueFile FromFile(LeagueFile saved)
    {
        var history = SortedHistory(saved.History);
        OtherTeams = OtherTeamsIn(saved);
        var pending = saved.Pending;
        if (pending is not null)
        {
            CheckPendingTeams(pending, quiet: OtherTeams is not null);
        }

        var week = Week(saved, pending);
        var matchNumber = MatchCounter(saved, ref pending);
        var seasonNumber = SeasonCounter(saved, history, week);
        var season = SeasonShown(saved, history, seasonNumber);
        if (pending is not null && pending.Season != season)
        {
            report.Add("pending.season", Say($"is {pending.Season}, not the league's season {season} (made {season})"));
            pending.Season = season;
        }

        var since = Math.Min(saved.SinceWeek, week);
        var league = new LeagueFile
        {
            Week = week,
            SinceWeek = since,
            Season = season,
            SeasonNumber = seasonNumber,
            MatchNumber = matchNumber,
            Pending = pending,
            History = history,
        };
        if (OtherTeams is not null)
        {
            // Saved for another team table: the week and the counters stand, the table and fixtures start afresh.
            league.Fixtures = Schedule();
            league.Teams = [.. names.Select(static n => new TeamLine(n, 0, 0, 0))];
            return league;
        }

        (league.Fixtures, var lost) = Fixtures(saved.Fixtures, since, week, pending);
        league.Teams = Table(saved.Teams, league.Fixtures, lost, since, week, pending);
        return league;
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    // Past seasons numbered upwards; an entry out of order is left out.
    private List<SeasonRecord> SortedHistory(List<SeasonRecord> saved)
    {
        var kept = new List<SeasonRecord>(saved.Count);
        foreach (var h in saved)
        {
            if (kept.Count > 0 && h.Number <= kept[^1].Number)
            {
                report.Add("history", Say($"lists season {h.Number} after season {kept[^1].Number} (left out)"));
                continue;
            }

            kept.Add(h);
        }

        return kept;
    }

    // The last match is the user's fixture of its week.
    private void CheckPendingTeams(PendingResult p, bool quiet = false)
    {
        var fixture = schedule.Find(f => f.Week == p.Week && (f.Home == TeamUnit.UserTeamName || f.Away == TeamUnit.UserTeamName));
        if (fixture is not null && (fixture.Home != p.Home || fixture.Away != p.Away))
        {
            if (!quiet)
            {
                report.Add("pending", $"names {p.Home} against {p.Away}, not week {p.Week}'s {fixture.Home} against {fixture.Away} (made so)");
            }

            p.Home = fixture.Home;
            p.Away = fixture.Away;
        }
    }

    // The week counter: the league's own, or worked out from the last match and the "Week" copy.
    private int Week(LeagueFile saved, PendingResult? pending)
    {
        var copy = keys.Week is { } w && w is >= 1 and <= LeagueStore.SeasonOverWeek ? w : (int?)null;
        if (report.IsBroken("week"))
        {
            var (week, from) = pending is not null ? (pending.Week + 1, "the last match's week") : copy is { } c ? (c, "preferences.json") : (1, "the start of a season");
            report.Add("week", Say($"taken as {week} from {from}"));
            return week;
        }

        if (pending is null || saved.Week == pending.Week + 1)
        {
            return saved.Week;
        }

        // The copy in preferences.json says which of the two is the odd one.
        if (copy == saved.Week && saved.Week >= 2)
        {
            report.Add("pending.week", Say($"is {pending.Week}, but the league is at week {saved.Week} (made {saved.Week - 1})"));
            pending.Week = saved.Week - 1;
            CheckPendingTeams(pending);
            return saved.Week;
        }

        report.Add("week", Say($"is {saved.Week}, but the last match was week {pending.Week}'s (made {pending.Week + 1})"));
        return pending.Week + 1;
    }

    // The match counter and "PaidMatch": the last match is the counter's; it is paid or, until entered, not yet.
    private int MatchCounter(LeagueFile saved, ref PendingResult? pending)
    {
        var paid = keys.PaidMatch;
        int number;
        if (!report.IsBroken("matchNumber"))
        {
            number = saved.MatchNumber;
        }
        else
        {
            number = pending?.Number ?? Math.Clamp(paid, 0, LeagueSchema.MaxMatchNumber);
            report.Add("matchNumber", Say($"taken as {number} from {(pending is null ? "PaidMatch" : "the last match")}"));
        }

        if (pending is not null && pending.Number != number)
        {
            report.Add("pending.number", Say($"is {pending.Number}, not the league's last match {number} (made {number})"));
            pending.Number = number;
        }

        var unpaidAllowed = pending is { Entered: false } && number > 0;
        if (paid == number || (unpaidAllowed && paid == number - 1))
        {
            PaidMatch = paid;
        }
        else
        {
            // Out of step: the league's last match counts as paid. Paying again could pay twice.
            PaidMatch = number;
            var why = pending is null && paid == number - 1 ? $"match {number}'s result is lost, so it pays nothing"
                : pending is { Entered: true } ? $"match {number}'s result is entered, so it was paid"
                : $"the league's last match is {number}; it is not paid again";
            ledger.Add(Say($"PaidMatch {paid} to {number} ({why})"));
        }

        return number;
    }

    // The season's number and "PaidSeason": paid only at the season's end, past seasons numbered up to it.
    private int SeasonCounter(LeagueFile saved, List<SeasonRecord> history, int week)
    {
        var paid = keys.PaidSeason;
        var last = history.Count > 0 ? history[^1].Number : 0;
        var over = week == LeagueStore.SeasonOverWeek;
        var number = saved.SeasonNumber;
        var known = !report.IsBroken("seasonNumber");
        if (known && number < last)
        {
            report.Add("seasonNumber", Say($"is {number}, out of step with the past seasons (the last is {last}) and PaidSeason {paid}"));
            known = false;
        }

        if (!known)
        {
            // With the season over and its close possibly paid, a season whose past-seasons entry is there is closed.
            var highest = Math.Max(Math.Clamp(paid, 0, LeagueSchema.MaxSeasonNumber - 1), last);
            var closed = over && highest > 0 && (paid > last
                || (last == highest && (report.IsBroken("season") || history[^1].Season == saved.Season)));
            number = closed ? highest : highest + 1;
            report.Add("seasonNumber", Say($"taken as {number} from the past seasons and PaidSeason"));
        }

        var closedHere = last == number;
        var valid = closedHere ? paid == number : over ? paid == number || paid == number - 1 : paid == number - 1;
        if (valid)
        {
            PaidSeason = paid;
        }
        else
        {
            // A season still being played cannot have paid; one that is over counts as paid rather than pay twice.
            PaidSeason = over || closedHere ? number : number - 1;
            ledger.Add(Say($"PaidSeason {paid} to {PaidSeason} (season {number} is {(over ? "over" : "being played")})"));
        }

        return number;
    }

    // The season as shown, and "Season" in preferences.json, which moves on when the close pays.
    private int SeasonShown(LeagueFile saved, List<SeasonRecord> history, int number)
    {
        var season = saved.Season;
        if (report.IsBroken("season"))
        {
            var closed = history.Count > 0 && history[^1].Number == number;
            season = history.Count == 0
                ? Math.Clamp((keys.Season ?? LeagueStore.FirstSeason) - (PaidSeason >= number ? 1 : 0), 1, LeagueStore.MaxSeason)
                : Math.Min(history[^1].Season + (closed ? 0 : 1), LeagueStore.MaxSeason);
            report.Add("season", Say($"taken as {season}"));
        }

        var key = Math.Min(season + (PaidSeason >= number ? 1 : 0), LeagueStore.MaxSeason);
        SeasonKey = key;

        // A key that is not there is only written; one that disagrees is mended.
        if (keys.Season is { } had && had != key)
        {
            ledger.Add(Say($"Season {had} to {key} (the league's season {season})"));
        }

        return season;
    }

    // A file whose table and fixtures both name teams the content lacks was saved for another team table.
    private string? OtherTeamsIn(LeagueFile saved)
    {
        string? Stranger(IEnumerable<string> list) => list.FirstOrDefault(n => !names.Contains(n));
        var inTable = Stranger(saved.Teams.Select(static t => t.Name));
        var inFixtures = Stranger(saved.Fixtures.SelectMany(static f => new[] { f.Home, f.Away }));
        return inTable is not null && inFixtures is not null ? inTable : null;
    }

    // The schedule from the content, each fixture with its saved score when one sound fixture holds it; the weeks
    // not entered yet have no score. Returns the indices of entered fixtures whose score is lost.
    private (List<FixtureLine> Fixtures, HashSet<int> Lost) Fixtures(List<FixtureLine> saved, int since, int week, PendingResult? pending)
    {
        var result = Schedule();
        var lost = new HashSet<int>();
        var follows = saved.Count == result.Count;
        for (var i = 0; follows && i < result.Count; i++)
        {
            follows = saved[i].Week == result[i].Week && saved[i].Home == result[i].Home && saved[i].Away == result[i].Away;
        }

        if (!follows && saved.Count > 0)
        {
            report.Add("fixtures", Say($"hold {saved.Count} fixtures that do not follow the season's schedule of {result.Count} (rebuilt from the content, sound scores kept)"));
        }

        var used = new bool[saved.Count];
        var zeroed = 0;
        var newlyLost = 0;
        for (var i = 0; i < result.Count; i++)
        {
            var f = result[i];
            var entered = Entered(f.Week, since, week, pending);
            var at = follows ? i : FindUnused(saved, used, f);
            if (at < 0)
            {
                if (entered)
                {
                    f.Lost = true;
                    lost.Add(i);
                    newlyLost += saved.Count > 0 ? 1 : 0;
                }

                continue;
            }

            used[at] = true;
            if (entered)
            {
                (f.HomeScore, f.AwayScore, f.Lost) = (saved[at].HomeScore, saved[at].AwayScore, saved[at].Lost);
                if (f.Lost)
                {
                    lost.Add(i);
                }
            }
            else if (saved[at].HomeScore != 0 || saved[at].AwayScore != 0)
            {
                zeroed++;
            }
        }

        if (zeroed > 0)
        {
            report.Add("fixtures", Say($"hold scores for {zeroed} fixtures of weeks not played yet (cleared)"));
        }

        if (newlyLost > 0)
        {
            report.Add("fixtures", Say($"lost the scores of {newlyLost} played fixtures (shown as 0-0; the table is kept as saved)"));
        }

        return (result, lost);
    }

    private static int FindUnused(List<FixtureLine> saved, bool[] used, FixtureLine f)
    {
        for (var j = 0; j < saved.Count; j++)
        {
            if (!used[j] && saved[j].Week == f.Week && saved[j].Home == f.Home && saved[j].Away == f.Away)
            {
                return j;
            }
        }

        return -1;
    }

    // A week's results are in once its match is played, except the last match's week until it is entered.
    internal static bool Entered(int fixtureWeek, int since, int week, PendingResult? pending) =>
        fixtureWeek >= since && fixtureWeek < week && !(pending is { Entered: false } p && p.Week == fixtureWeek);

    // The table: the sum of the entered fixtures when all of them are whole, else the saved lines if sound.
    private List<TeamLine> Table(List<TeamLine> saved, List<FixtureLine> fixtures, HashSet<int> lost, int since, int week, PendingResult? pending)
    {
        var sums = names.Select(static n => new TeamLine(n, 0, 0, 0)).ToList();
        foreach (var f in fixtures)
        {
            if (!Entered(f.Week, since, week, pending) || f.Lost)
            {
                continue;
            }

            var (home, away) = f.HomeScore > f.AwayScore ? (3, 0) : f.HomeScore < f.AwayScore ? (0, 3) : (1, 1);
            Add(sums.Find(t => t.Name == f.Home), home, f.HomeScore, f.AwayScore);
            Add(sums.Find(t => t.Name == f.Away), away, f.AwayScore, f.HomeScore);
        }

        var sound = saved.Count == names.Count && names.TrueForAll(n => saved.Count(t => t.Name == n) == 1);
        var agrees = sound && sums.TrueForAll(s => saved.Find(t => t.Name == s.Name) is { } t && t.Point == s.Point && t.For == s.For && t.Against == s.Against);
        if (agrees || (sound && lost.Count > 0))
        {
            // With a played fixture lost the sums cannot be checked: the saved table holds its result.
            return [.. names.Select(n => saved.Find(t => t.Name == n)!)];
        }

        report.Add("teams", lost.Count > 0
            ? Say($"do not list each of the {names.Count} teams once, and {lost.Count} played fixtures are lost (the table counts the rest)")
            : sound ? "do not add up to the fixtures' scores (the table counted again from them)"
            : Say($"do not list each of the {names.Count} teams once (the table counted again from the fixtures)"));
        return sums;
    }

    private static void Add(TeamLine? line, int points, int scored, int conceded)
    {
        if (line is not null)
        {
            line.Point = Saturating.Add(line.Point, points);
            line.For = Saturating.Add(line.For, scored);
            line.Against = Saturating.Add(line.Against, conceded);
        }
    }
}
