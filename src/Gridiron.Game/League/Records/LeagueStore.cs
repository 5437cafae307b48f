using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>
/// The league as it is saved in league.json beside preferences.json: the week counter, the team table's totals,
/// the season's fixtures with their scores, the last match's result until it is settled, and every closed season.
/// </summary>
/// <remarks>
/// <para>
/// What moves together is written together. This file holds, in one atomic write, everything a match or a season
/// changes in the league: the week advances in the same write that keeps the match's result, a week's results go in
/// with their league points and the mark that they are in, a new season starts with its table and fixtures. So this
/// file is the week counter's home; "Week" in preferences.json is a copy written after it, for readers of that file.
/// The diamonds stay in preferences.json, and so do the records of what they paid for ("PaidMatch", the number of the
/// last match paid; "PaidSeason", the number of the last season whose reward was paid): a payment and its record go
/// in one write there. A kill between the two files' writes therefore never pays twice, never loses a result, and
/// never moves the week without its result: the next launch finds an unpaid or not-entered result and settles it.
/// </para>
/// <para>
/// Loaded once per process, before the first scene is built, from the file when there is one and from
/// preferences.json alone when there is not (a save from before the league was kept). Loading also mends values out
/// of range in both files, with one warning. The file follows the save rules of <see cref="SaveFile"/>: a file that
/// cannot be read, or that a newer game wrote, is left alone and the league lives in memory for the session.
/// </para>
/// </remarks>
public sealed class LeagueStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "league.json";

    /// <summary>The format this game writes; a file of another (newer) format is not written over.</summary>
    public const int FormatVersion = 1;

    /// <summary>The preference key holding the number of the last match whose diamonds were paid.</summary>
    public const string PaidMatchKey = "PaidMatch";

    /// <summary>The preference key holding the number of the last season whose reward was paid.</summary>
    public const string PaidSeasonKey = "PaidSeason";

    /// <summary>The last week of a season.</summary>
    public const int LastWeek = 7;

    /// <summary>The week counter's value once the season's last match is played.</summary>
    public const int SeasonOverWeek = LastWeek + 1;

    /// <summary>The season of a fresh install.</summary>
    public const int FirstSeason = 22;

    /// <summary>The highest season number.</summary>
    public const int MaxSeason = 9999;

    private readonly PreferenceStore prefs;
    private readonly GameLog log;
    private readonly SaveFile? file;
    private readonly TeamRepo teams;
    private readonly FixtureRepo fixtures;
    private readonly ScoreRepo scores;
    private readonly List<SeasonRecord> history = [];
    private bool loaded;
    private int batchDepth;
    private bool dirty;
    private int week;
    private int season;
    private int seasonNumber;
    private int matchNumber;
    private PendingResult? pending;

    /// <summary>Creates the store of a data folder (null: kept in memory only) for the process's data assets.</summary>
    /// <remarks><paramref name="folderRemade"/> is called after a write made the data folder again.</remarks>
    public LeagueStore(string? dataDirectory, PreferenceStore prefs, GameLog log, TeamRepo teams, FixtureRepo fixtures, ScoreRepo scores, Action? folderRemade = null)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.teams = teams ?? throw new ArgumentNullException(nameof(teams));
        this.fixtures = fixtures ?? throw new ArgumentNullException(nameof(fixtures));
        this.scores = scores ?? throw new ArgumentNullException(nameof(scores));
        if (dataDirectory is not null)
        {
            file = new SaveFile(Path.Combine(dataDirectory, FileName), "league results", "the league starts from the week counter alone", log, folderRemade);
        }
    }

    /// <summary>The file, or null for a store kept in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>How many times the file has been written.</summary>
    public int WriteCount => file?.WriteCount ?? 0;

    /// <summary>The week counter: the week whose fixture the user plays next; 8 once the season is over.</summary>
    public int Week
    {
        get
        {
            EnsureLoaded();
            return week;
        }
    }

    /// <summary>The season the table and the fixtures belong to.</summary>
    public int Season
    {
        get
        {
            EnsureLoaded();
            return season;
        }
    }

    /// <summary>Which season of the career this is, counted from 1; what "PaidSeason" compares with.</summary>
    public int SeasonNumber
    {
        get
        {
            EnsureLoaded();
            return seasonNumber;
        }
    }

    /// <summary>The last match played, until the next one ends; null before the first or at a season's start.</summary>
    public PendingResult? Pending
    {
        get
        {
            EnsureLoaded();
            return pending;
        }
    }

    /// <summary>Every closed season, oldest first.</summary>
    public IReadOnlyList<SeasonRecord> History
    {
        get
        {
            EnsureLoaded();
            return history;
        }
    }

    /// <summary>True once the season's reward has been paid (its close may be shown again, it pays once).</summary>
    public bool SeasonPaid => prefs.GetInt(PaidSeasonKey) >= SeasonNumber;

    /// <summary>True once the diamonds of that match have been paid.</summary>
    public bool IsPaid(PendingResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return prefs.GetInt(PaidMatchKey) >= result.Number;
    }

    /// <summary>Reads the saved league into the data assets, once per process; later calls do nothing.</summary>
    public void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var saved = ReadFile();
        var mended = new List<string>();
        using (prefs.Batch())
        {
            MendKey(mended, SeasonManager.SeasonKey, 1, MaxSeason);
            MendKey(mended, DiamondManager.DiamondKey, 0, int.MaxValue);
            MendKey(mended, UpgradeManager.RangeKey, 0, int.MaxValue);
            MendKey(mended, UpgradeManager.SpeedKey, 0, int.MaxValue);
            if (saved is null)
            {
                // A save from before the league was kept, or none: the preference keys say where the career stands.
                MendKey(mended, WeekManager.WeekKey, 1, SeasonOverWeek);
                week = prefs.HasKey(WeekManager.WeekKey) ? prefs.GetInt(WeekManager.WeekKey) : 1;
                season = prefs.HasKey(SeasonManager.SeasonKey) ? prefs.GetInt(SeasonManager.SeasonKey) : FirstSeason;
                seasonNumber = Saturating.Add(Math.Max(0, prefs.GetInt(PaidSeasonKey)), 1);
                matchNumber = Math.Max(0, prefs.GetInt(PaidMatchKey));
            }
            else
            {
                Apply(saved, mended);
                week = Mend(mended, "the league's week", week, 1, SeasonOverWeek);
                season = Mend(mended, "the league's season", season, 1, MaxSeason);
            }

            MirrorWeek();
        }

        if (mended.Count > 0)
        {
            log.Warning($"The saved game held values out of range, mended: {string.Join(", ", mended)}.");
            if (saved is not null)
            {
                Save();
            }
        }
    }

    /// <summary>
    /// Ends the match of the current week: keeps its result (from the match score record) as the pending result and
    /// moves the week counter on, in one write.
    /// </summary>
    public PendingResult RecordMatch()
    {
        EnsureLoaded();
        var s = scores.matchScore;
        matchNumber = Saturating.Add(matchNumber, 1);
        pending = new PendingResult
        {
            Number = matchNumber,
            Season = season,
            Week = week,
            Home = s.homeName,
            Away = s.awayName,
            HomeScore = s.homeScore,
            AwayScore = s.awayScore,
        };
        week = Math.Min(week + 1, SeasonOverWeek);
        Save();
        return pending;
    }

    /// <summary>Puts the pending result back into the match score record (a launch starts with the authored one).</summary>
    public void RestoreScore()
    {
        if (Pending is { } p)
        {
            scores.matchScore.homeName = p.Home;
            scores.matchScore.awayName = p.Away;
            scores.matchScore.homeScore = p.HomeScore;
            scores.matchScore.awayScore = p.AwayScore;
        }
    }

    /// <summary>Marks the pending result as entered in the fixtures and the table (saved with them).</summary>
    public void MarkEntered()
    {
        EnsureLoaded();
        if (pending is not null)
        {
            pending.Entered = true;
        }

        Save();
    }

    /// <summary>Records that the match's diamonds were paid; call inside the preference batch that pays them.</summary>
    public void MarkPaid(PendingResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        prefs.SetInt(PaidMatchKey, result.Number);
    }

    /// <summary>Records that this season's reward was paid; call inside the preference batch that pays it.</summary>
    public void MarkSeasonPaid() => prefs.SetInt(PaidSeasonKey, SeasonNumber);

    /// <summary>Sets the week counter and saves it.</summary>
    public void SetWeek(int value)
    {
        EnsureLoaded();
        week = value;
        Save();
    }

    /// <summary>Keeps a closed season's final standing, once per season however often its close is shown.</summary>
    public void CloseSeason(int rank, int reward, List<TeamUnit> ranked)
    {
        ArgumentNullException.ThrowIfNull(ranked);
        EnsureLoaded();
        if (history.Exists(h => h.Number == seasonNumber))
        {
            return;
        }

        var table = new List<TeamLine>(ranked.Count);
        var user = new TeamLine(TeamUnit.UserTeamName, 0, 0, 0);
        foreach (var t in ranked)
        {
            var line = new TeamLine(t.name, t.point, t.pa, t.pc);
            table.Add(line);
            if (t.name == TeamUnit.UserTeamName)
            {
                user = line;
            }
        }

        history.Add(new SeasonRecord(seasonNumber, season, rank, user.Point, user.For, user.Against, reward, table));
        Save();
    }

    /// <summary>Starts the next season (its number from the preference store), with no pending result; saved.</summary>
    public void BeginSeason(int nextSeason)
    {
        EnsureLoaded();
        season = nextSeason;
        seasonNumber = Saturating.Add(seasonNumber, 1);
        pending = null;
        Save();
    }

    /// <summary>
    /// Holds back the writes until the returned scope is disposed, then saves once: a week's results, their points
    /// and the mark that they are in reach the disk together.
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Writes the league as it stands (at the end of the batch, inside one), then the "Week" copy.</summary>
    public void Save()
    {
        EnsureLoaded();
        if (batchDepth > 0)
        {
            dirty = true;
            return;
        }

        var saved = new LeagueFile
        {
            Version = FormatVersion,
            Week = week,
            Season = season,
            SeasonNumber = seasonNumber,
            MatchNumber = matchNumber,
            Pending = pending,
            History = history,
        };
        foreach (var t in teams.list)
        {
            saved.Teams.Add(new TeamLine(t.name, t.point, t.pa, t.pc));
        }

        foreach (var f in fixtures.list)
        {
            saved.Fixtures.Add(new FixtureLine(f.weekNumber, f.Home, f.Away, f.homeScore, f.awayScore));
        }

        file?.Write(JsonSerializer.SerializeToUtf8Bytes(saved, LeagueJsonContext.Default.LeagueFile));
        MirrorWeek();
    }

    private static int Mend(List<string> mended, string what, int value, int min, int max)
    {
        var fixedValue = Math.Clamp(value, min, max);
        if (fixedValue != value)
        {
            mended.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {value} to {fixedValue}"));
        }

        return fixedValue;
    }

    private void MendKey(List<string> mended, string key, int min, int max)
    {
        if (prefs.HasKey(key))
        {
            var value = prefs.GetInt(key);
            var fixedValue = Mend(mended, key, value, min, max);
            if (fixedValue != value)
            {
                prefs.SetInt(key, fixedValue);
            }
        }
    }

    private void MirrorWeek()
    {
        if (!prefs.HasKey(WeekManager.WeekKey) || prefs.GetInt(WeekManager.WeekKey) != week)
        {
            prefs.SetInt(WeekManager.WeekKey, week);
        }
    }

    private LeagueFile? ReadFile()
    {
        if (file is null || file.Read(out var bytes) != SaveReadOutcome.Read)
        {
            return null;
        }

        LeagueFile? saved;
        try
        {
            // The format first: a newer game's file may hold shapes this game cannot read, and is not this game's to set aside.
            using (var doc = JsonDocument.Parse(bytes))
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("version", out var v) && v.TryGetInt32(out var version) && version > FormatVersion)
                {
                    file.KeepForSession(string.Create(CultureInfo.InvariantCulture, $"it was written by a newer game, in format {version}; this game reads up to {FormatVersion}"));
                    return null;
                }
            }

            saved = JsonSerializer.Deserialize(bytes, LeagueJsonContext.Default.LeagueFile)
                ?? throw new JsonException("the file holds null");
            if (saved.Version != FormatVersion)
            {
                throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"format {saved.Version} is no format this game wrote"));
            }
        }
        catch (JsonException e)
        {
            file.SetAside(bytes, e.Message);
            return null;
        }

        return saved;
    }

    private void Apply(LeagueFile saved, List<string> mended)
    {
        week = saved.Week;
        season = saved.Season;
        seasonNumber = Math.Max(1, saved.SeasonNumber);
        matchNumber = Math.Max(0, saved.MatchNumber);
        history.AddRange(saved.History);

        // The preference copy of the week lags the file only when the game was killed between the two writes.
        if (prefs.HasKey(WeekManager.WeekKey) && prefs.GetInt(WeekManager.WeekKey) != week
            && !(saved.Pending is { } p && p.Week == prefs.GetInt(WeekManager.WeekKey) && week == p.Week + 1))
        {
            mended.Add(string.Create(CultureInfo.InvariantCulture, $"Week {prefs.GetInt(WeekManager.WeekKey)} to the league's {week}"));
        }

        if (!FitsTheTeams(saved))
        {
            log.Warning($"The league results in {file!.Path} are for other teams than this game's; the table and the fixtures start afresh.");
            return;
        }

        foreach (var line in saved.Teams)
        {
            var unit = teams.list.Find(t => t.name == line.Name)!;
            unit.point = line.Point;
            unit.pa = line.For;
            unit.pc = line.Against;
        }

        if (saved.Fixtures.Count > 0 && fixtures.list.Count == 0)
        {
            foreach (var f in saved.Fixtures)
            {
                fixtures.list.Add(new FixtureUnit { weekNumber = f.Week, Home = f.Home, Away = f.Away, homeScore = f.HomeScore, awayScore = f.AwayScore });
            }
        }

        pending = saved.Pending;
        RestoreScore();
    }

    private bool FitsTheTeams(LeagueFile saved)
    {
        var names = new HashSet<string>(teams.GetFullTeamList(), StringComparer.Ordinal);
        var savedNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in saved.Teams)
        {
            savedNames.Add(t.Name);
        }

        if (!names.SetEquals(savedNames) || saved.Teams.Count != savedNames.Count)
        {
            return false;
        }

        foreach (var f in saved.Fixtures)
        {
            if (!names.Contains(f.Home) || !names.Contains(f.Away) || f.Week is < 1 or > LastWeek)
            {
                return false;
            }
        }

        return saved.Pending is null || (names.Contains(saved.Pending.Home) && names.Contains(saved.Pending.Away));
    }

    private void EndBatch()
    {
        if (--batchDepth == 0 && dirty)
        {
            dirty = false;
            Save();
        }
    }

    private sealed class BatchScope(LeagueStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (!ended)
            {
                ended = true;
                store.EndBatch();
            }
        }
    }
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
}

/// <summary>One team's line of a table as saved.</summary>
/// <param name="Name">The team.</param>
/// <param name="Point">League points.</param>
/// <param name="For">Points scored.</param>
/// <param name="Against">Points conceded.</param>
public sealed record TeamLine(string Name, int Point, int For, int Against);

/// <summary>One fixture as saved.</summary>
/// <param name="Week">Its week.</param>
/// <param name="Home">The home team.</param>
/// <param name="Away">The away team.</param>
/// <param name="HomeScore">The home team's points.</param>
/// <param name="AwayScore">The away team's points.</param>
public sealed record FixtureLine(int Week, string Home, string Away, int HomeScore, int AwayScore);

/// <summary>A closed season: where the user's team finished, with what, what it paid, and the final table.</summary>
/// <param name="Number">Which season of the career, counted from 1.</param>
/// <param name="Season">The season's number as shown ("Season 22/23" is 22).</param>
/// <param name="Rank">The user's final place, 1 = top; 0 when the table had no user's team.</param>
/// <param name="Points">The user's league points.</param>
/// <param name="For">The user's points scored.</param>
/// <param name="Against">The user's points conceded.</param>
/// <param name="Reward">The diamonds the rank paid.</param>
/// <param name="Table">The final table, top first.</param>
public sealed record SeasonRecord(int Number, int Season, int Rank, int Points, int For, int Against, int Reward, List<TeamLine> Table);

/// <summary>league.json.</summary>
internal sealed class LeagueFile
{
    public int Version { get; set; }

    public int Week { get; set; }

    public int Season { get; set; }

    public int SeasonNumber { get; set; }

    public int MatchNumber { get; set; }

    public List<TeamLine> Teams { get; set; } = [];

    public List<FixtureLine> Fixtures { get; set; } = [];

    public PendingResult? Pending { get; set; }

    public List<SeasonRecord> History { get; set; } = [];
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(LeagueFile))]
internal sealed partial class LeagueJsonContext : JsonSerializerContext;
