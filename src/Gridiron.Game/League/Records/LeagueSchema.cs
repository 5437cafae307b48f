using Gridiron.Engine.Storage;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.League.Records;

/// <summary>
/// league.json, field by field: each field's name, kind, bounds and how it is mended when a file breaks the rule.
/// The store reads and writes the file through these declarations only, so a new field is declared here once.
/// </summary>
/// <remarks>
/// The rules that weigh the file against the content and the preference keys (eight teams, the schedule's 28
/// fixtures, the payment counters) are <see cref="LeagueRepair"/>'s; the fields they work out are declared
/// <see cref="Repair.Derive"/> here.
/// </remarks>
// Kept name: the fields' names below are league.json's keys; an old career is read by them.
public static class LeagueSchema
{
    /// <summary>The longest team name a save may hold (the content's names are far shorter).</summary>
    public const int MaxNameLength = 200;

    /// <summary>Points of one touchdown, the only way to score.</summary>
    public const int TouchdownPoints = 6;

    /// <summary>
    /// The most points one side can score in a match: the clock runs 120 s (the match's length), and only during
    /// plays; a play lasts at least one 0.02 s physics step and ends with at most one touchdown. So at most 6000
    /// touchdowns, whatever the speed upgrades make of the runners. A saved score above it is damage.
    /// </summary>
    public const int MaxMatchScore = TouchdownPoints * 120 * 50;

    /// <summary>The most league points a season gives: three a win, one week each.</summary>
    public const int MaxSeasonPoints = 3 * LeagueStore.LastWeek;

    /// <summary>The most points a team can score or concede in a season.</summary>
    public const int MaxSeasonScore = MaxMatchScore * LeagueStore.LastWeek;

    /// <summary>How many seasons a career may count: far beyond any career, and far from the 32-bit end.</summary>
    public const int MaxSeasonNumber = 1_000_000;

    /// <summary>How many matches a career may count: seven a season.</summary>
    public const int MaxMatchNumber = MaxSeasonNumber * LeagueStore.LastWeek;

    /// <summary>The most teams a saved table may list.</summary>
    public const int MaxTeams = 64;

    /// <summary>The most fixtures a saved season may list.</summary>
    public const int MaxFixtures = 1024;

    /// <summary>One team's line of a table: its name and season totals; a line that breaks a rule is left out.</summary>
    public static readonly RecordSchema<TeamLine> Team = new RecordSchema<TeamLine>("a team's line")
        .Text("name", static t => t.Name, static (t, v) => t.Name = v, MaxNameLength)
        .Int("point", static t => t.Point, static (t, v) => t.Point = v, 0, MaxSeasonPoints, Repair.DropRecord)
        .Int("for", static t => t.For, static (t, v) => t.For = v, 0, MaxSeasonScore, Repair.DropRecord)
        .Int("against", static t => t.Against, static (t, v) => t.Against = v, 0, MaxSeasonScore, Repair.DropRecord);

    /// <summary>One fixture with its score; one that breaks a rule is left out, and the schedule fills its place.</summary>
    public static readonly RecordSchema<FixtureLine> Fixture = new RecordSchema<FixtureLine>("a fixture")
        .Int("week", static f => f.Week, static (f, v) => f.Week = v, 1, LeagueStore.LastWeek, Repair.DropRecord)
        .Text("home", static f => f.Home, static (f, v) => f.Home = v, MaxNameLength)
        .Text("away", static f => f.Away, static (f, v) => f.Away = v, MaxNameLength)
        .Int("homeScore", static f => f.HomeScore, static (f, v) => f.HomeScore = v, 0, MaxMatchScore, Repair.DropRecord)
        .Int("awayScore", static f => f.AwayScore, static (f, v) => f.AwayScore = v, 0, MaxMatchScore, Repair.DropRecord)
        .Bool("lost", static f => f.Lost, static (f, v) => f.Lost = v, Repair.Fallback, optional: true);

    /// <summary>
    /// The last match until the next one ends. A score beyond what a match allows is brought to the bound; anything
    /// else wrong loses the result (the counters then say whether it was paid).
    /// </summary>
    public static readonly RecordSchema<PendingResult> Pending = new RecordSchema<PendingResult>("a match result")
        .Int("number", static p => p.Number, static (p, v) => p.Number = v, 1, MaxMatchNumber, Repair.DropRecord)
        .Int("season", static p => p.Season, static (p, v) => p.Season = v, 1, LeagueStore.MaxSeason, Repair.DropRecord)
        .Int("week", static p => p.Week, static (p, v) => p.Week = v, 1, LeagueStore.LastWeek, Repair.DropRecord)
        .Text("home", static p => p.Home, static (p, v) => p.Home = v, MaxNameLength)
        .Text("away", static p => p.Away, static (p, v) => p.Away = v, MaxNameLength)
        .Int("homeScore", static p => p.HomeScore, static (p, v) => p.HomeScore = v, 0, MaxMatchScore, Repair.Clamp)
        .Int("awayScore", static p => p.AwayScore, static (p, v) => p.AwayScore = v, 0, MaxMatchScore, Repair.Clamp)
        .Bool("entered", static p => p.Entered, static (p, v) => p.Entered = v, Repair.DropRecord)
        .Record("sheet", static p => p.Sheet, static (p, v) => p.Sheet = v, StatsSchema.Sheet, nullable: true, Repair.Fallback, optional: true);

    /// <summary>A closed season; one that breaks a rule is left out of the past seasons.</summary>
    public static readonly RecordSchema<SeasonRecord> Season = new RecordSchema<SeasonRecord>("a closed season")
        .Int("number", static s => s.Number, static (s, v) => s.Number = v, 1, MaxSeasonNumber, Repair.DropRecord)
        .Int("season", static s => s.Season, static (s, v) => s.Season = v, 1, LeagueStore.MaxSeason, Repair.DropRecord)
        .Int("rank", static s => s.Rank, static (s, v) => s.Rank = v, 0, MaxTeams, Repair.DropRecord)
        .Int("points", static s => s.Points, static (s, v) => s.Points = v, 0, MaxSeasonPoints, Repair.DropRecord)
        .Int("for", static s => s.For, static (s, v) => s.For = v, 0, MaxSeasonScore, Repair.DropRecord)
        .Int("against", static s => s.Against, static (s, v) => s.Against = v, 0, MaxSeasonScore, Repair.DropRecord)
        .Int("reward", static s => s.Reward, static (s, v) => s.Reward = v, 0, ContentLoader.MaxRankReward, Repair.DropRecord)
        .List("table", static s => s.Table, static (s, v) => s.Table = v, Team, MaxTeams, Repair.Fallback)
        .Record("honours", static s => s.Honours, static (s, v) => s.Honours = v, StatsSchema.Honours, nullable: true, Repair.Fallback, optional: true);

    /// <summary>
    /// The whole file. The counters are worked out from the other fields and preferences.json when broken
    /// (<see cref="Repair.Derive"/>); the past seasons keep every sound entry.
    /// </summary>
    public static readonly RecordSchema<LeagueFile> File = new RecordSchema<LeagueFile>("the league")
        .Int("version", static f => f.Version, static (f, v) => f.Version = v, LeagueStore.FormatVersion, LeagueStore.FormatVersion, Repair.Derive, LeagueStore.FormatVersion)
        .Int("week", static f => f.Week, static (f, v) => f.Week = v, 1, LeagueStore.SeasonOverWeek, Repair.Derive, 1)
        .Int("season", static f => f.Season, static (f, v) => f.Season = v, 1, LeagueStore.MaxSeason, Repair.Derive, LeagueStore.FirstSeason)
        .Int("seasonNumber", static f => f.SeasonNumber, static (f, v) => f.SeasonNumber = v, 1, MaxSeasonNumber, Repair.Derive, 1)
        .Int("matchNumber", static f => f.MatchNumber, static (f, v) => f.MatchNumber = v, 0, MaxMatchNumber, Repair.Derive)
        .Int("sinceWeek", static f => f.SinceWeek, static (f, v) => f.SinceWeek = v, 1, LeagueStore.SeasonOverWeek, Repair.Clamp, 1, optional: true)
        .Record("pending", static f => f.Pending, static (f, v) => f.Pending = v, Pending, nullable: true)
        .List("teams", static f => f.Teams, static (f, v) => f.Teams = v, Team, MaxTeams)
        .List("fixtures", static f => f.Fixtures, static (f, v) => f.Fixtures = v, Fixture, MaxFixtures)
        .List("history", static f => f.History, static (f, v) => f.History = v, Season, MaxSeasonNumber, Repair.Fallback)
        .List("rosters", static f => f.Rosters, static (f, v) => f.Rosters = v, StatsSchema.Roster, MaxTeams, Repair.Fallback, optional: true)
        .List("seasonStats", static f => f.SeasonStats, static (f, v) => f.SeasonStats = v, StatsSchema.Tally, StatsSchema.MaxTallies, Repair.Fallback, optional: true, entryPerLine: true)
        .Record("records", static f => f.Records, static (f, v) => f.Records = v ?? new(), StatsSchema.Records, nullable: false, Repair.Fallback, optional: true)
        .Record("ownTeam", static f => f.OwnTeam, static (f, v) => f.OwnTeam = v, OwnTeamSchema.Team, nullable: true, Repair.Fallback, optional: true)
        .Record("level", static f => f.Level, static (f, v) => f.Level = v ?? new(), CareerLevel.Schema, nullable: false, Repair.Fallback, optional: true);
}

/// <summary>The user's last match, kept from its end until the next one ends: what the end-of-match and results screens show.</summary>
public sealed class PendingResult
{
    /// <summary>The match's number in the career, counted from 1; what "PaidMatch" compares with.</summary>
    public int Number { get; set; }

    /// <summary>The season it was played in.</summary>
    public int Season { get; set; }

    /// <summary>The week it was played in: its result is that week's user fixture.</summary>
    public int Week { get; set; }

    /// <summary>The home (user's) team.</summary>
    public string Home { get; set; } = "";

    /// <summary>The away team.</summary>
    public string Away { get; set; } = "";

    /// <summary>The user's points.</summary>
    public int HomeScore { get; set; }

    /// <summary>The opponent's points.</summary>
    public int AwayScore { get; set; }

    /// <summary>True once the week's results, this one among them, are in the fixtures and the table.</summary>
    public bool Entered { get; set; }

    /// <summary>The match's numbers; none for a match from before they were kept.</summary>
    public MatchSheet? Sheet { get; set; }
}

/// <summary>One team's line of a table as saved.</summary>
public sealed class TeamLine
{
    /// <summary>An empty line, for reading.</summary>
    public TeamLine()
    {
    }

    /// <summary>A team's line.</summary>
    public TeamLine(string name, int point, int @for, int against)
    {
        Name = name;
        Point = point;
        For = @for;
        Against = against;
    }

    /// <summary>The team.</summary>
    public string Name { get; set; } = "";

    /// <summary>League points.</summary>
    public int Point { get; set; }

    /// <summary>Points scored.</summary>
    public int For { get; set; }

    /// <summary>Points conceded.</summary>
    public int Against { get; set; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} {Point} {For}-{Against}";
}

/// <summary>One fixture as saved.</summary>
public sealed class FixtureLine
{
    /// <summary>Its week.</summary>
    public int Week { get; set; }

    /// <summary>The home team.</summary>
    public string Home { get; set; } = "";

    /// <summary>The away team.</summary>
    public string Away { get; set; } = "";

    /// <summary>The home team's points.</summary>
    public int HomeScore { get; set; }

    /// <summary>The away team's points.</summary>
    public int AwayScore { get; set; }

    /// <summary>
    /// True for a played fixture whose score a damaged file lost: it shows 0-0, and the table, kept from the file,
    /// is not counted again from the fixtures while the season lasts.
    /// </summary>
    public bool Lost { get; set; }
}

/// <summary>A closed season: where the user's team finished, with what, what it paid, and the final table.</summary>
public sealed class SeasonRecord
{
    /// <summary>Which season of the career, counted from 1.</summary>
    public int Number { get; set; }

    /// <summary>The season's number as shown ("Season 22/23" is 22).</summary>
    public int Season { get; set; }

    /// <summary>The user's final place, 1 = top; 0 when the table had no user's team.</summary>
    public int Rank { get; set; }

    /// <summary>The user's league points.</summary>
    public int Points { get; set; }

    /// <summary>The user's points scored.</summary>
    public int For { get; set; }

    /// <summary>The user's points conceded.</summary>
    public int Against { get; set; }

    /// <summary>The diamonds the rank paid.</summary>
    public int Reward { get; set; }

    /// <summary>The final table, top first.</summary>
    public List<TeamLine> Table { get; set; } = [];

    /// <summary>The season's player and top scorer; none for a season closed before honours were kept.</summary>
    public SeasonHonours? Honours { get; set; }
}

/// <summary>league.json as a whole.</summary>
public sealed class LeagueFile
{
    /// <summary>The format it was written in.</summary>
    public int Version { get; set; } = LeagueStore.FormatVersion;

    /// <summary>The week counter.</summary>
    public int Week { get; set; } = 1;

    /// <summary>The season as shown.</summary>
    public int Season { get; set; } = LeagueStore.FirstSeason;

    /// <summary>Which season of the career, from 1.</summary>
    public int SeasonNumber { get; set; } = 1;

    /// <summary>How many matches the career has played.</summary>
    public int MatchNumber { get; set; }

    /// <summary>
    /// The first week whose results this season's table holds: 1, or the week a career from before the league was
    /// kept stood at when the league was first saved (its earlier weeks' fixtures have no scores).
    /// </summary>
    public int SinceWeek { get; set; } = 1;

    /// <summary>The last match until the next one ends.</summary>
    public PendingResult? Pending { get; set; }

    /// <summary>The table's totals.</summary>
    public List<TeamLine> Teams { get; set; } = [];

    /// <summary>The season's fixtures with their scores.</summary>
    public List<FixtureLine> Fixtures { get; set; } = [];

    /// <summary>Every closed season, oldest first.</summary>
    public List<SeasonRecord> History { get; set; } = [];

    /// <summary>Every team's players.</summary>
    public List<TeamRoster> Rosters { get; set; } = [];

    /// <summary>The season's tallies of the players of the user's matches.</summary>
    public List<PlayerTally> SeasonStats { get; set; } = [];

    /// <summary>The career's records.</summary>
    public CareerRecords Records { get; set; } = new();

    /// <summary>How the player named and dressed his team; none keeps the content's.</summary>
    public OwnTeam? OwnTeam { get; set; }

    /// <summary>Where the career stands on the ladder.</summary>
    public CareerLevel Level { get; set; } = new();
}
