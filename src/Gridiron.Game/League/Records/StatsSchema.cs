using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>
/// The players and their numbers in league.json, field by field: the rosters, a match's sheet, the season's tallies,
/// the honours of a closed season and the career's records. Every field is optional, so a save from before they were
/// kept reads without a word, with no numbers.
/// </summary>
/// <remarks>
/// A number beyond its bound is brought to the bound; a sheet, a tally or a record that is unsound in any other way is
/// left out, never the result or the season it belongs to. <see cref="StatsRepair"/> weighs them against the league.
/// </remarks>
public static class StatsSchema
{
    /// <summary>
    /// The most of anything one side counts in a match (touchdowns, passes, catches, tackles): far beyond what a 120 s
    /// match holds, as <see cref="LeagueSchema.MaxMatchScore"/> is for points.
    /// </summary>
    public const int MaxCount = LeagueSchema.MaxMatchScore;

    /// <summary>The most a player counts over a season.</summary>
    public const int MaxSeasonCount = MaxCount * LeagueStore.LastWeek;

    /// <summary>The longest run or pass a save may hold, in yards: ten fields' length.</summary>
    public const int MaxYards = 1000;

    /// <summary>The most players a season's tallies may list: every player of a full table.</summary>
    public const int MaxTallies = LeagueSchema.MaxTeams * RosterRepo.Size;

    /// <summary>A player of a roster; one whose name or number breaks its rule is drawn afresh.</summary>
    public static readonly RecordSchema<RosterPlayer> Player = new RecordSchema<RosterPlayer>("a player")
        .Text("name", static p => p.Name, static (p, v) => p.Name = v, RosterRepo.MaxNameLength)
        .Int("number", static p => p.Number, static (p, v) => p.Number = v, 1, RosterRepo.MaxNumber, Repair.DropRecord);

    /// <summary>A team's roster.</summary>
    public static readonly RecordSchema<TeamRoster> Roster = new RecordSchema<TeamRoster>("a roster")
        .Text("team", static r => r.Team, static (r, v) => r.Team = v, LeagueSchema.MaxNameLength)
        .List("players", static r => r.Players, static (r, v) => r.Players = v, Player, RosterRepo.Size, Repair.Fallback, entryPerLine: true);

    /// <summary>A player's line of a match sheet.</summary>
    public static readonly RecordSchema<PlayerSheet> PlayerLine = new RecordSchema<PlayerSheet>("a player's numbers")
        .Int("slot", static p => p.Slot, static (p, v) => p.Slot = v, 0, RosterRepo.Size - 1, Repair.DropRecord)
        .Int("touchdowns", static p => p.Touchdowns, static (p, v) => p.Touchdowns = v, 0, MaxCount)
        .Int("catches", static p => p.Catches, static (p, v) => p.Catches = v, 0, MaxCount)
        .Int("tackles", static p => p.Tackles, static (p, v) => p.Tackles = v, 0, MaxCount);

    /// <summary>One side of a match sheet.</summary>
    public static readonly RecordSchema<SideSheet> Side = new RecordSchema<SideSheet>("a side's numbers")
        .Int("touchdowns", static s => s.Touchdowns, static (s, v) => s.Touchdowns = v, 0, LeagueSchema.MaxMatchScore / LeagueSchema.TouchdownPoints, Repair.DropRecord)
        .Int("passesThrown", static s => s.PassesThrown, static (s, v) => s.PassesThrown = v, 0, MaxCount)
        .Int("passesCompleted", static s => s.PassesCompleted, static (s, v) => s.PassesCompleted = v, 0, MaxCount)
        .Int("longestRun", static s => s.LongestRun, static (s, v) => s.LongestRun = v, 0, MaxYards)
        .Int("longestRunBy", static s => s.LongestRunBy, static (s, v) => s.LongestRunBy = v, -1, RosterRepo.Size - 1, Repair.Fallback, -1)
        .Int("longestPass", static s => s.LongestPass, static (s, v) => s.LongestPass = v, 0, MaxYards)
        .Int("longestPassBy", static s => s.LongestPassBy, static (s, v) => s.LongestPassBy = v, -1, RosterRepo.Size - 1, Repair.Fallback, -1)
        .Int("tackles", static s => s.Tackles, static (s, v) => s.Tackles = v, 0, MaxCount)
        .List("players", static s => s.Players, static (s, v) => s.Players = v, PlayerLine, RosterRepo.Size, Repair.Fallback, entryPerLine: true);

    /// <summary>A match's sheet: both sides, or none.</summary>
    public static readonly RecordSchema<MatchSheet> Sheet = new RecordSchema<MatchSheet>("a match sheet")
        .Record("home", static m => m.Home, static (m, v) => m.Home = v ?? new(), Side, nullable: false, Repair.DropRecord)
        .Record("away", static m => m.Away, static (m, v) => m.Away = v ?? new(), Side, nullable: false, Repair.DropRecord);

    /// <summary>A player's season so far.</summary>
    public static readonly RecordSchema<PlayerTally> Tally = new RecordSchema<PlayerTally>("a player's season")
        .Text("team", static t => t.Team, static (t, v) => t.Team = v, LeagueSchema.MaxNameLength)
        .Int("slot", static t => t.Slot, static (t, v) => t.Slot = v, 0, RosterRepo.Size - 1, Repair.DropRecord)
        .Int("touchdowns", static t => t.Touchdowns, static (t, v) => t.Touchdowns = v, 0, MaxSeasonCount)
        .Int("catches", static t => t.Catches, static (t, v) => t.Catches = v, 0, MaxSeasonCount)
        .Int("tackles", static t => t.Tackles, static (t, v) => t.Tackles = v, 0, MaxSeasonCount);

    /// <summary>A player named at a season's close.</summary>
    public static readonly RecordSchema<Honour> HonourLine = new RecordSchema<Honour>("an honour")
        .Text("team", static h => h.Team, static (h, v) => h.Team = v, LeagueSchema.MaxNameLength)
        .Text("name", static h => h.Name, static (h, v) => h.Name = v, RosterRepo.MaxNameLength)
        .Int("number", static h => h.Number, static (h, v) => h.Number = v, 0, RosterRepo.MaxNumber, Repair.DropRecord)
        .Int("touchdowns", static h => h.Touchdowns, static (h, v) => h.Touchdowns = v, 0, MaxSeasonCount)
        .Int("catches", static h => h.Catches, static (h, v) => h.Catches = v, 0, MaxSeasonCount)
        .Int("tackles", static h => h.Tackles, static (h, v) => h.Tackles = v, 0, MaxSeasonCount);

    /// <summary>A closed season's honours.</summary>
    public static readonly RecordSchema<SeasonHonours> Honours = new RecordSchema<SeasonHonours>("a season's honours")
        .Record("seasonPlayer", static h => h.SeasonPlayer, static (h, v) => h.SeasonPlayer = v, HonourLine, nullable: true, Repair.Fallback)
        .Record("topScorer", static h => h.TopScorer, static (h, v) => h.TopScorer = v, HonourLine, nullable: true, Repair.Fallback);

    /// <summary>The best season.</summary>
    public static readonly RecordSchema<SeasonBest> BestSeason = new RecordSchema<SeasonBest>("the best season")
        .Int("season", static s => s.Season, static (s, v) => s.Season = v, 1, LeagueStore.MaxSeason, Repair.DropRecord)
        .Int("number", static s => s.Number, static (s, v) => s.Number = v, 1, LeagueSchema.MaxSeasonNumber, Repair.DropRecord)
        .Int("rank", static s => s.Rank, static (s, v) => s.Rank = v, 1, LeagueSchema.MaxTeams, Repair.DropRecord)
        .Int("points", static s => s.Points, static (s, v) => s.Points = v, 0, LeagueSchema.MaxSeasonPoints, Repair.DropRecord);

    /// <summary>The career's records; one that breaks a rule is left out, the others stand.</summary>
    public static readonly RecordSchema<CareerRecords> Records = new RecordSchema<CareerRecords>("the records")
        .Record("mostTouchdowns", static r => r.MostTouchdowns, static (r, v) => r.MostTouchdowns = v, Best("the most touchdowns", LeagueSchema.MaxMatchScore / LeagueSchema.TouchdownPoints), nullable: true, Repair.Fallback)
        .Record("longestRun", static r => r.LongestRun, static (r, v) => r.LongestRun = v, Best("the longest run", MaxYards), nullable: true, Repair.Fallback)
        .Record("longestPass", static r => r.LongestPass, static (r, v) => r.LongestPass = v, Best("the longest pass", MaxYards), nullable: true, Repair.Fallback)
        .Record("biggestWin", static r => r.BiggestWin, static (r, v) => r.BiggestWin = v, Best("the biggest win", LeagueSchema.MaxMatchScore), nullable: true, Repair.Fallback)
        .Record("bestSeason", static r => r.BestSeason, static (r, v) => r.BestSeason = v, BestSeason, nullable: true, Repair.Fallback);

    // A best of one match: its figure up to maxValue, who, when.
    private static RecordSchema<CareerBest> Best(string what, int maxValue) => new RecordSchema<CareerBest>(what)
        .Int("value", static b => b.Value, static (b, v) => b.Value = v, 1, maxValue, Repair.DropRecord)
        .Text("holder", static b => b.Holder, static (b, v) => b.Holder = v, LeagueSchema.MaxNameLength)
        .Int("season", static b => b.Season, static (b, v) => b.Season = v, 1, LeagueStore.MaxSeason, Repair.DropRecord)
        .Int("week", static b => b.Week, static (b, v) => b.Week = v, 1, LeagueStore.LastWeek, Repair.DropRecord)
        .Int("match", static b => b.Match, static (b, v) => b.Match = v, 1, LeagueSchema.MaxMatchNumber, Repair.DropRecord)
        .Int("for", static b => b.For, static (b, v) => b.For = v, 0, LeagueSchema.MaxMatchScore, Repair.DropRecord)
        .Int("against", static b => b.Against, static (b, v) => b.Against = v, 0, LeagueSchema.MaxMatchScore, Repair.DropRecord);
}
