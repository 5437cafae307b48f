using System.Globalization;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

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
public sealed partial class LeagueStore
{
    /// <summary>The file name inside the data folder.</summary>
    // Kept name: the saved league; a career is found by it.
    public const string FileName = "league.json";

    /// <summary>The format this game writes; a file of another (newer) format is not written over.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The highest format taken for a newer game's: a version beyond it is damage, not a format any game will reach,
    /// and the file is mended like any other.
    /// </summary>
    public const int MaxNewerVersion = 1000;

    /// <summary>The preference key holding the number of the last match whose diamonds were paid.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string PaidMatchKey = "PaidMatch";

    /// <summary>The preference key holding the number of the last season whose reward was paid.</summary>
    // Kept name: a saved preference key; an old career is read by it.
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

    // The played fixtures whose scores a damaged file lost this season: saved as such until the season ends.
    private readonly HashSet<(int Week, string Home, string Away)> lostFixtures = [];
    private bool loaded;
    private int batchDepth;
    private bool dirty;
    private int week;
    private int season;
    private int seasonNumber;
    private int matchNumber;
    private int sinceWeek = 1;
    private PendingResult? pending;
    private CareerStats stats = new();
    private CareerLevel level = new();
    private string? settling;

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
            file = new SaveFile(Path.Combine(dataDirectory, FileName), "league results", "no match starts this session, so nothing is played that could not be saved with it", log, folderRemade);
        }
    }

    /// <summary>The rosters the league keeps with it; none keeps no players.</summary>
    public RosterRepo? Rosters { get; init; }

    /// <summary>The season's tallies and the career's records.</summary>
    public CareerStats Stats
    {
        get
        {
            EnsureLoaded();
            return stats;
        }
    }

    /// <summary>Where the career stands on the ladder: the level Auto plays the next match at.</summary>
    public CareerLevel Level
    {
        get
        {
            EnsureLoaded();
            return level;
        }
    }

    /// <summary>The file, or null for a store kept in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>Raised after the write that kept a match's result: the career was played.</summary>
    public event Action? MatchRecorded;

    /// <summary>
    /// Raised after the write that settled a match (its result in the table, after its diamonds were paid) or closed a
    /// season (its reward paid): a moment both of the career's files agree, with what was settled ("match 12").
    /// </summary>
    public event Action<string>? Settled;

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

    /// <summary>True when that week's results are in the table: played this season and, for the last match's week, entered.</summary>
    public bool IsEntered(int fixtureWeek)
    {
        EnsureLoaded();
        return LeagueRepair.Entered(fixtureWeek, sinceWeek, week, pending);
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

    /// <summary>True once the saved league has been read into the data assets.</summary>
    public bool IsLoaded => loaded;

    /// <summary>The number of the career's last match, counted from 1; 0 before the first.</summary>
    public int MatchNumber
    {
        get
        {
            EnsureLoaded();
            return matchNumber;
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

    /// <summary>
    /// True when league.json could not be read, or a newer game wrote it: nothing is saved over it this session,
    /// and so no match starts, no season closes and nothing is paid, for those must move with the league.
    /// </summary>
    public bool IsReadOnly => file?.IsSessionOnly ?? false;

    /// <summary>Reads the saved league into the data assets, once per process; later calls do nothing.</summary>
    /// <remarks>
    /// Never throws, whatever the files hold. What breaks the file's rules is mended with one warning naming the
    /// file and the fields, the file kept aside beside itself; counters out of step in preferences.json are mended
    /// with one warning naming the keys.
    /// </remarks>
    public void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        bool drewRosters;
        var report = new SchemaReport();
        var (saved, hadFile, bytes) = ReadFile(report);
        var mended = new List<string>();
        LeagueRepair repair;
        using (prefs.Batch())
        {
            MendKey(mended, SeasonManager.SeasonKey, 1, MaxSeason);
            MendKey(mended, UpgradeManager.RangeKey, 0, int.MaxValue);
            MendKey(mended, UpgradeManager.SpeedKey, 0, int.MaxValue);
            if (saved is null)
            {
                MendKey(mended, WeekManager.WeekKey, 1, SeasonOverWeek);
            }

            var keys = new LedgerKeys(
                prefs.HasKey(WeekManager.WeekKey) ? prefs.GetInt(WeekManager.WeekKey) : null,
                prefs.GetInt(PaidMatchKey),
                prefs.GetInt(PaidSeasonKey),
                prefs.HasKey(SeasonManager.SeasonKey) ? prefs.GetInt(SeasonManager.SeasonKey) : null);
            (var league, repair) = LeagueRepair.Mend(saved, hadFile && !IsReadOnly, report, teams.GetFullTeamList(), keys);
            Apply(league, saved is not null);
            drewRosters = DrawMissingRosters();
            if (saved is not null && keys.Week is { } copy && copy != week && !(pending is { } p && p.Week == copy && week == p.Week + 1))
            {
                mended.Add(string.Create(CultureInfo.InvariantCulture, $"Week {copy} to the league's {week}"));
            }

            mended.AddRange(repair.Ledger);
            SetKey(PaidMatchKey, repair.PaidMatch);
            SetKey(PaidSeasonKey, repair.PaidSeason);
            if (repair.SeasonKey is { } seasonKey && prefs.GetInt(SeasonManager.SeasonKey, -1) != seasonKey)
            {
                prefs.SetInt(SeasonManager.SeasonKey, seasonKey);
            }

            MirrorWeek();
        }

        var rewrite = false;
        if (!report.Clean && file is not null)
        {
            var aside = bytes is null ? null : file.CopyAside(bytes);
            var kept = aside is null ? "no copy of it could be set aside" : $"a copy of it was set aside as {aside}";
            log.Warning($"The league results file {file.Path} broke its rules: {report.Summary()}. {char.ToUpperInvariant(kept[0])}{kept[1..]} and the league was rebuilt from what was sound.");
            rewrite = true;
        }

        if (repair.OtherTeams is { } stranger)
        {
            log.Warning($"The league results in {file?.Path} name \"{stranger}\", a team {ContentLoader.TeamsFile} does not list: they were saved for other teams, so the table and the fixtures start afresh.");
            rewrite = true;
        }

        if (mended.Count > 0)
        {
            log.Warning($"The saved game held values out of range or out of step with the league, mended: {string.Join(", ", mended)}.");
            rewrite |= saved is not null;
        }

        // A save from before rosters were kept gets its players now, so they keep their names from here on.
        if (rewrite || (drewRosters && saved is not null && !IsReadOnly))
        {
            Save();
        }
    }

    /// <summary>
    /// Ends the match of the current week: keeps its result (from the match score record) as the pending result, moves
    /// the week counter on and the career's level as Auto's rule says (the match was played on <paramref name="played"/>,
    /// on Auto when <paramref name="auto"/>), in one write.
    /// </summary>
    public PendingResult RecordMatch(Difficulty played = Difficulty.Normal, bool auto = false)
    {
        EnsureLoaded();
        var s = scores.matchScore;
        matchNumber = Math.Min(matchNumber + 1, LeagueSchema.MaxMatchNumber);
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

        // The numbers go with the result, and into the season's tallies and the records, in the same write; a sheet
        // that does not add up to the score (none was counted) is not kept.
        if (scores.matchSheet is { } sheet && sheet.Home.Touchdowns * LeagueSchema.TouchdownPoints == s.homeScore && sheet.Away.Touchdowns * LeagueSchema.TouchdownPoints == s.awayScore)
        {
            pending.Sheet = sheet;
            stats.AddMatch(sheet, pending.Home, pending.Away);
            stats.Update(sheet, pending, Rosters);
        }

        level = CareerLevel.After(level, played, s.homeScore - s.awayScore, auto);
        week = Math.Min(week + 1, SeasonOverWeek);
        Save();
        MatchRecorded?.Invoke();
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
            settling = string.Create(CultureInfo.InvariantCulture, $"match {pending.Number}");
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

        var closed = new SeasonRecord
        {
            Number = seasonNumber,
            Season = season,
            Rank = rank,
            Points = user.Point,
            For = user.For,
            Against = user.Against,
            Reward = reward,
            Table = table,
            Honours = stats.Honours(Rosters, [.. ranked.Select(static t => t.name)]),
        };
        history.Add(closed);
        stats.UpdateBestSeason(closed);
        settling = string.Create(CultureInfo.InvariantCulture, $"the close of season {SeasonManager.SeasonSpan(season)}");
        Save();
    }

    /// <summary>Starts the next season (its number from the preference store), with no pending result; saved.</summary>
    public void BeginSeason(int nextSeason)
    {
        EnsureLoaded();
        season = nextSeason;
        seasonNumber = Math.Min(seasonNumber + 1, LeagueSchema.MaxSeasonNumber);
        sinceWeek = 1;
        lostFixtures.Clear();
        pending = null;
        stats.Season.Clear();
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
            SinceWeek = sinceWeek,
            Pending = pending,
            History = history,
            Rosters = Rosters?.list ?? [],
            SeasonStats = stats.Season,
            Records = stats.Records,
            OwnTeam = OwnTeam,
            Level = level,
        };
        foreach (var t in teams.list)
        {
            saved.Teams.Add(new TeamLine(t.name, t.point, t.pa, t.pc));
        }

        foreach (var f in fixtures.list)
        {
            saved.Fixtures.Add(new FixtureLine
            {
                Week = f.weekNumber,
                Home = f.Home,
                Away = f.Away,
                HomeScore = f.homeScore,
                AwayScore = f.awayScore,
                Lost = lostFixtures.Contains((f.weekNumber, f.Home, f.Away)),
            });
        }

        var written = file?.Write(LeagueSchema.File.ToBytes(saved)) ?? false;
        MirrorWeek();
        if (settling is { } what)
        {
            settling = null;
            if (written)
            {
                Settled?.Invoke(what);
            }
        }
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

    private void SetKey(string key, int value)
    {
        if (prefs.GetInt(key) != value)
        {
            prefs.SetInt(key, value);
        }
    }

    // The file as far as it can be read: null when there is none, it cannot be read, a newer game wrote it, or not
    // even its top could be read; what breaks a rule goes to the report.
    private (LeagueFile? Saved, bool HadFile, byte[]? Bytes) ReadFile(SchemaReport report)
    {
        if (file is null)
        {
            return (null, false, null);
        }

        var outcome = file.Read(out var bytes);
        if (outcome != SaveReadOutcome.Read)
        {
            return (null, outcome == SaveReadOutcome.Unreadable, null);
        }

        var root = JsonSalvage.Read(bytes, out var fault);

        // The format first: a newer game's file may hold shapes this game cannot read, and is not this game's to mend.
        if (root is { Kind: SalvagedKind.Object } && VersionOf(root) is { } version && version is > FormatVersion and <= MaxNewerVersion)
        {
            file.KeepForSession(string.Create(CultureInfo.InvariantCulture, $"it was written by a newer game, in format {version}; this game reads up to {FormatVersion}"));
            return (null, true, null);
        }

        if (fault is not null)
        {
            report.Add("", fault);
        }

        if (root is not { Kind: SalvagedKind.Object })
        {
            if (root is not null)
            {
                report.Add("", $"it holds {root.Describe()}, not the league");
            }

            return (null, true, bytes);
        }

        return (LeagueSchema.File.Read(root, "", report), true, bytes);
    }

    private static long? VersionOf(SalvagedValue root)
    {
        foreach (var m in root.Members)
        {
            if (m.Key == "version" && m.Value.TryGetWhole(out var v))
            {
                return v;
            }
        }

        return null;
    }

    // The mended league into the data assets; the match score record shows its last match.
    private void Apply(LeagueFile league, bool fromFile)
    {
        week = league.Week;
        season = league.Season;
        seasonNumber = league.SeasonNumber;
        matchNumber = league.MatchNumber;
        sinceWeek = league.SinceWeek;
        pending = league.Pending;
        history.Clear();
        history.AddRange(league.History);
        stats = new CareerStats { Season = league.SeasonStats, Records = league.Records };
        DressOwnTeam(league.OwnTeam);
        level = league.Level;
        if (Rosters is not null)
        {
            Rosters.list.Clear();
            Rosters.list.AddRange(league.Rosters);
        }

        if (!fromFile)
        {
            return;
        }

        foreach (var line in league.Teams)
        {
            if (teams.list.Find(t => t.name == line.Name) is { } unit)
            {
                unit.point = line.Point;
                unit.pa = line.For;
                unit.pc = line.Against;
            }
        }

        if (fixtures.list.Count == 0)
        {
            foreach (var f in league.Fixtures)
            {
                fixtures.list.Add(new FixtureUnit { weekNumber = f.Week, Home = f.Home, Away = f.Away, homeScore = f.HomeScore, awayScore = f.AwayScore });
                if (f.Lost)
                {
                    lostFixtures.Add((f.Week, f.Home, f.Away));
                }
            }
        }

        RestoreScore();
    }

    // Every team of the content has a whole roster; true when any player had to be drawn.
    private bool DrawMissingRosters()
    {
        if (Rosters is null)
        {
            return false;
        }

        var drew = false;
        foreach (var t in teams.list)
        {
            var roster = Rosters.GetRoster(t.name);
            drew |= roster is null || roster.Players.Count < RosterRepo.Size;
            Rosters.Ensure(t.name);
        }

        return drew;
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
