using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players;
using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>
/// Reads the league's data assets from the content folder and checks them, so a broken file stops the game before
/// the window opens with one line that names the file and what is wrong.
/// </summary>
public static class ContentLoader
{
    /// <summary>The team table's file.</summary>
    public const string TeamsFile = "teams.json";

    /// <summary>The rank reward table's file.</summary>
    public const string RankRewardsFile = "rank-rewards.json";

    /// <summary>The difficulty table's file.</summary>
    public const string DifficultyFile = "difficulty.json";

    /// <summary>The file of names the players' rosters are drawn from.</summary>
    public const string NamesFile = "names.json";

    /// <summary>The largest factor a difficulty level may put on a tuning value: beyond it a typing slip breaks the play.</summary>
    public const float MaxDifficultyFactor = 4f;

    /// <summary>The lowest a team's rating may be: below it the team could barely move, a typing slip more than a character.</summary>
    public const float MinRating = 0.5f;

    /// <summary>The highest a team's rating may be.</summary>
    public const float MaxRating = 1.5f;

    /// <summary>How far the opponents' average of a rating may lie from 1 (the files are written to two decimals).</summary>
    public const float RatingAverageTolerance = 0.005f;

    /// <summary>How many teams the league holds: seven weeks a season, one per opponent.</summary>
    public const int LeagueSize = 8;

    /// <summary>The most a rank may pay at a season's close: beyond it a typing slip would flood the balance.</summary>
    public const int MaxRankReward = 1_000_000;

    /// <summary>Reads the team table; throws <see cref="ContentException"/> when the file is missing or malformed.</summary>
    public static TeamRepo LoadTeams(string directory)
    {
        var path = Path.Combine(directory, TeamsFile);
        var file = Read(path, ContentJsonContext.Default.TeamsFileData);
        if (file.Teams is null)
        {
            throw Bad(path, "the field \"teams\" is null");
        }

        var units = new List<TeamUnit>(file.Teams.Count);
        for (var i = 0; i < file.Teams.Count; i++)
        {
            var entry = file.Teams[i] ?? throw Bad(path, $"team {i + 1} is null");
            if (string.IsNullOrWhiteSpace(entry.Name))
            {
                throw Bad(path, $"team {i + 1} has no name");
            }

            if (entry.Name.Length > LeagueSchema.MaxNameLength)
            {
                throw Bad(path, $"team {i + 1}'s name is {entry.Name.Length} characters long; at most {LeagueSchema.MaxNameLength}");
            }

            // The saved league holds the season's totals in these bounds.
            if (entry.Point is < 0 or > LeagueSchema.MaxSeasonPoints || entry.Pa is < 0 or > LeagueSchema.MaxSeasonScore || entry.Pc is < 0 or > LeagueSchema.MaxSeasonScore)
            {
                throw Bad(path, $"team \"{entry.Name}\" starts with {entry.Point} points, {entry.Pa} for and {entry.Pc} against; a season holds 0 to {LeagueSchema.MaxSeasonPoints} points and 0 to {LeagueSchema.MaxSeasonScore} for or against");
            }

            units.Add(new TeamUnit
            {
                name = entry.Name,
                shortName = string.IsNullOrWhiteSpace(entry.ShortName) ? entry.Name : entry.ShortName,
                point = entry.Point,
                pa = entry.Pa,
                pc = entry.Pc,
                primary = ParseColour(path, entry, "primary", entry.Primary),
                secondary = ParseColour(path, entry, "secondary", entry.Secondary),
                helmet = ParseColour(path, entry, "helmet", entry.Helmet),
                ratings = new TeamRatings(
                    Rating(path, entry, "pace", entry.Pace),
                    Rating(path, entry, "pursuit", entry.Pursuit),
                    Rating(path, entry, "passing", entry.Passing)),
            });
        }

        if (units.Count != LeagueSize)
        {
            throw Bad(path, $"the league needs exactly {LeagueSize} teams, found {units.Count}");
        }

        // Two teams of one name never meet in the schedule and share one line of the table.
        for (var i = 1; i < units.Count; i++)
        {
            if (units.FindIndex(0, i, u => u.name == units[i].name) is var twin and >= 0)
            {
                throw Bad(path, $"\"{units[i].name}\" is listed twice (teams {twin + 1} and {i + 1}); each team needs a name of its own");
            }
        }

        var userIndex = units.FindIndex(static u => u.name == TeamUnit.UserTeamName);
        if (userIndex < 0)
        {
            throw Bad(path, $"no team is named \"{TeamUnit.UserTeamName}\"");
        }

        // The schedule gives the first team a home fixture every week and the match dresses the home side as the
        // user's team, so the user's team has to lead the table.
        if (userIndex != 0)
        {
            throw Bad(path, $"\"{TeamUnit.UserTeamName}\" must be listed first, found it at place {userIndex + 1}");
        }

        CheckRatings(path, units);
        return new TeamRepo(units);
    }

    /// <summary>
    /// Weighs the teams' ratings against the ladder: no opponent's passing on any level may make a pressed attacker
    /// pass more than always. Throws <see cref="ContentException"/> naming teams.json.
    /// </summary>
    public static void CheckRatings(string directory, TeamRepo teams, DifficultyTable levels)
    {
        ArgumentNullException.ThrowIfNull(teams);
        ArgumentNullException.ThrowIfNull(levels);
        foreach (var team in teams.list)
        {
            foreach (var level in DifficultyTable.Ladder)
            {
                var chance = OffenderAIController.DefaultPassChance * levels[level].PassChance * team.ratings.Passing;
                if (chance > 1f)
                {
                    throw Bad(Path.Combine(directory, TeamsFile), string.Create(CultureInfo.InvariantCulture, $"\"{team.name}\" has passing {team.ratings.Passing}, which on {level} would make a pressed attacker pass {chance:P0} of the time"));
                }
            }
        }
    }

    /// <summary>Reads the rank reward table; throws <see cref="ContentException"/> when a rank from 1 to 8 is missing.</summary>
    public static LeagueDiamondRepo LoadRankRewards(string directory)
    {
        var path = Path.Combine(directory, RankRewardsFile);
        var file = Read(path, ContentJsonContext.Default.RankRewardsFileData);
        if (file.Ranks is null)
        {
            throw Bad(path, "the field \"ranks\" is null");
        }

        var rows = new List<LeagueDiamondUnit>(file.Ranks.Count);
        for (var i = 0; i < file.Ranks.Count; i++)
        {
            var entry = file.Ranks[i] ?? throw Bad(path, $"row {i + 1} is null");
            if (entry.Diamond < 0)
            {
                throw Bad(path, $"rank {entry.Rank} pays {entry.Diamond} diamonds; a reward cannot be negative");
            }

            if (entry.Diamond > MaxRankReward)
            {
                throw Bad(path, $"rank {entry.Rank} pays {entry.Diamond} diamonds; a reward can be at most {MaxRankReward}");
            }

            if (rows.Exists(r => r.rank == entry.Rank))
            {
                throw Bad(path, $"rank {entry.Rank} is listed twice; each rank needs one row");
            }

            rows.Add(new LeagueDiamondUnit { rank = entry.Rank, diamond = entry.Diamond });
        }

        for (var rank = 1; rank <= LeagueSize; rank++)
        {
            if (!rows.Exists(r => r.rank == rank))
            {
                throw Bad(path, $"rank {rank} is missing (every rank from 1 to {LeagueSize} needs a row)");
            }
        }

        return new LeagueDiamondRepo(rows);
    }

    /// <summary>
    /// Reads the ladder of levels; throws <see cref="ContentException"/> unless each level has one sound row, in the
    /// ladder's order (easiest first), Normal at factors of 1 and no factor lower than the level's below.
    /// </summary>
    public static DifficultyTable LoadDifficulty(string directory)
    {
        var path = Path.Combine(directory, DifficultyFile);
        var file = Read(path, ContentJsonContext.Default.DifficultyFileData);
        if (file.Levels is null)
        {
            throw Bad(path, "the field \"levels\" is null");
        }

        var ladder = string.Join(", ", DifficultyTable.Ladder);
        var rows = new List<DifficultyTuning>(file.Levels.Count);
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var entry = file.Levels[i] ?? throw Bad(path, $"level {i + 1} is null");
            if (!Enum.TryParse<Difficulty>(entry.Name, ignoreCase: false, out var level) || !Enum.IsDefined(level) || entry.Name != level.ToString())
            {
                throw Bad(path, $"level {i + 1} has the name \"{entry.Name}\"; the levels are {ladder}");
            }

            if (rows.Exists(r => r.Level == level))
            {
                throw Bad(path, $"\"{level}\" is listed twice");
            }

            // Easiest first, so the file reads as the ladder the settings and Auto step along.
            var wanted = DifficultyTable.Ladder[Math.Min(i, DifficultyTable.Ladder.Count - 1)];
            if ((int)level != i && !file.Levels.Exists(e => e?.Name == wanted.ToString()))
            {
                throw Bad(path, $"\"{wanted}\" is missing (the ladder needs {ladder}, each once)");
            }

            if ((int)level != i)
            {
                throw Bad(path, $"level {i + 1} is \"{level}\" where \"{DifficultyTable.Ladder[i]}\" belongs; the ladder lists {ladder}, easiest first, each once");
            }

            var row = new DifficultyTuning
            {
                Level = level,
                ComputerSpeed = Factor(path, level, "computerSpeed", entry.ComputerSpeed),
                DefenderAcceleration = Factor(path, level, "defenderAcceleration", entry.DefenderAcceleration),
                PassChance = Factor(path, level, "passChance", entry.PassChance),
            };

            var chance = OffenderAIController.DefaultPassChance * entry.PassChance;
            if (chance > 1f)
            {
                throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"\"{level}\" has passChance {entry.PassChance}, which would make a pressed attacker pass {chance:P0} of the time; at most {1f / OffenderAIController.DefaultPassChance:0.##}"));
            }

            // Normal is the match as the templates tune it: the same seed plays the same match at it.
            if (level == Difficulty.Normal && row != new DifficultyTuning())
            {
                throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"\"Normal\" is the game as tuned, its factors all 1; found computerSpeed {row.ComputerSpeed}, defenderAcceleration {row.DefenderAcceleration}, passChance {row.PassChance}"));
            }

            if (rows.Count > 0 && Lower(row, rows[^1]) is { } field)
            {
                throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"\"{level}\" has {field.Name} {field.Value}, below \"{rows[^1].Level}\"'s {field.Below}; a level's factors are at least those of the level below it"));
            }

            rows.Add(row);
        }

        if (rows.Count < DifficultyTable.Ladder.Count)
        {
            throw Bad(path, $"\"{DifficultyTable.Ladder[rows.Count]}\" is missing (the ladder needs {ladder}, each once)");
        }

        return new DifficultyTable(rows);
    }

    // The first factor of a level lower than its neighbour's below: a ladder whose steps go down is a typing slip.
    private static (string Name, float Value, float Below)? Lower(DifficultyTuning row, DifficultyTuning below) =>
        row.ComputerSpeed < below.ComputerSpeed ? ("computerSpeed", row.ComputerSpeed, below.ComputerSpeed)
        : row.DefenderAcceleration < below.DefenderAcceleration ? ("defenderAcceleration", row.DefenderAcceleration, below.DefenderAcceleration)
        : row.PassChance < below.PassChance ? ("passChance", row.PassChance, below.PassChance)
        : null;

    /// <summary>
    /// Reads the list of players' names; throws <see cref="ContentException"/> unless it holds enough names for every
    /// team's roster, each a sound name listed once.
    /// </summary>
    public static List<string> LoadNames(string directory)
    {
        var path = Path.Combine(directory, NamesFile);
        var file = Read(path, ContentJsonContext.Default.NamesFileData);
        if (file.Names is null)
        {
            throw Bad(path, "the field \"names\" is null");
        }

        var names = new List<string>(file.Names.Count);
        for (var i = 0; i < file.Names.Count; i++)
        {
            var name = file.Names[i];
            if (!RosterRepo.IsSoundName(name))
            {
                throw Bad(path, $"name {i + 1} is \"{name}\"; a name has 1 to {RosterRepo.MaxNameLength} characters and no control characters");
            }

            if (names.Contains(name!))
            {
                throw Bad(path, $"\"{name}\" is listed twice");
            }

            names.Add(name!);
        }

        if (names.Count < LeagueSize * RosterRepo.Size)
        {
            throw Bad(path, $"it lists {names.Count} names; the league's rosters need at least {LeagueSize * RosterRepo.Size}");
        }

        return names;
    }

    /// <summary>The match score record a launch starts from: the user's team at home against the second team, 0-0.</summary>
    public static ScoreRepo InitialScore(TeamRepo teams)
    {
        ArgumentNullException.ThrowIfNull(teams);
        var away = teams.list.Count > 1 ? teams.list[1].name : "";
        return new ScoreRepo
        {
            matchScore = new Score { homeName = TeamUnit.UserTeamName, awayName = away, homeScore = 0, awayScore = 0 },
        };
    }

    private static T Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"{path}: the file is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: the file cannot be read ({OneLine(e.Message)})", e);
        }

        try
        {
            return JsonSerializer.Deserialize(bytes, type) ?? throw Bad(path, "the file holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {Describe(e)}", e);
        }
    }

    private static string Describe(JsonException e)
    {
        var where = e.LineNumber is { } line
            ? string.Create(CultureInfo.InvariantCulture, $" (line {line + 1}, at {e.Path})")
            : e.Path is null ? "" : $" (at {e.Path})";
        var message = e.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal) && e.Path is not null)
        {
            var field = e.Path[(e.Path.LastIndexOf('.') + 1)..];
            return $"unknown field \"{field}\"{where}";
        }

        if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            var start = message.IndexOf("including:", StringComparison.Ordinal);
            var names = start < 0 ? "" : message[(start + "including:".Length)..].Trim().TrimEnd('.');
            return $"missing field {names}{where}";
        }

        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return "invalid JSON: " + OneLine(cut < 0 ? message : message[..cut]) + where;
    }

    private static Color ParseColour(string path, TeamEntry entry, string field, string? value)
    {
        try
        {
            return Color.Parse(value ?? throw new FormatException());
        }
        catch (FormatException)
        {
            throw Bad(path, $"team \"{entry.Name}\" has {field} colour \"{value}\", not of the form #RRGGBB");
        }
    }

    private static float Rating(string path, TeamEntry entry, string field, float? value)
    {
        var rating = value ?? 1f;
        if (!float.IsFinite(rating) || rating < MinRating || rating > MaxRating)
        {
            throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"team \"{entry.Name}\" has {field} {rating}; a rating lies from {MinRating} to {MaxRating}, 1 being the league's average"));
        }

        if (entry.Name == TeamUnit.UserTeamName && rating != 1f)
        {
            throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"\"{TeamUnit.UserTeamName}\" has {field} {rating}; the player's own team is never an opponent and takes no ratings"));
        }

        return rating;
    }

    // The opponents' ratings average 1, so the average opponent plays at the level's own factors.
    private static void CheckRatings(string path, List<TeamUnit> units)
    {
        foreach (var (field, get) in new (string, Func<TeamRatings, float>)[] { ("pace", static r => r.Pace), ("pursuit", static r => r.Pursuit), ("passing", static r => r.Passing) })
        {
            var sum = 0.0;
            var count = 0;
            foreach (var u in units)
            {
                if (u.name != TeamUnit.UserTeamName)
                {
                    sum += get(u.ratings);
                    count++;
                }
            }

            var average = sum / count;
            if (Math.Abs(average - 1.0) > RatingAverageTolerance)
            {
                throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"the opponents' {field} averages {average:0.###}; it must be 1 (within {RatingAverageTolerance}), so the average opponent plays at the level's own factors"));
            }
        }
    }

    private static float Factor(string path, Difficulty level, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f || value > MaxDifficultyFactor)
        {
            throw Bad(path, string.Create(CultureInfo.InvariantCulture, $"\"{level}\" has {field} {value}; a factor must be above 0 and at most {MaxDifficultyFactor}"));
        }

        return value;
    }

    private static ContentException Bad(string path, string what) => new($"{path}: {what}");

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}

/// <summary>teams.json: the league's teams in table order.</summary>
internal sealed record TeamsFileData
{
    public required List<TeamEntry?>? Teams { get; init; }
}

/// <summary>One team of teams.json.</summary>
internal sealed record TeamEntry
{
    public required string? Name { get; init; }

    public string? ShortName { get; init; }

    public required string? Primary { get; init; }

    public required string? Secondary { get; init; }

    public required string? Helmet { get; init; }

    public int Point { get; init; }

    public int Pa { get; init; }

    public int Pc { get; init; }

    public float? Pace { get; init; }

    public float? Pursuit { get; init; }

    public float? Passing { get; init; }
}

/// <summary>rank-rewards.json: diamonds paid at season end per final rank.</summary>
internal sealed record RankRewardsFileData
{
    public required List<RankRewardEntry?>? Ranks { get; init; }
}

/// <summary>One row of rank-rewards.json.</summary>
internal sealed record RankRewardEntry
{
    public required int Rank { get; init; }

    public required int Diamond { get; init; }
}

/// <summary>names.json: the names players are given.</summary>
internal sealed record NamesFileData
{
    public required List<string?>? Names { get; init; }
}

/// <summary>difficulty.json: the factors of each level of the ladder, easiest first.</summary>
internal sealed record DifficultyFileData
{
    public required List<DifficultyEntry?>? Levels { get; init; }
}

/// <summary>One level of difficulty.json.</summary>
internal sealed record DifficultyEntry
{
    public required string? Name { get; init; }

    public required float ComputerSpeed { get; init; }

    public required float DefenderAcceleration { get; init; }

    public required float PassChance { get; init; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(TeamsFileData))]
[JsonSerializable(typeof(RankRewardsFileData))]
[JsonSerializable(typeof(DifficultyFileData))]
[JsonSerializable(typeof(NamesFileData))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
