using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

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
            });
        }

        if (units.Count != LeagueSize)
        {
            throw Bad(path, $"the league needs exactly {LeagueSize} teams, found {units.Count}");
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

        return new TeamRepo(units);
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

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(TeamsFileData))]
[JsonSerializable(typeof(RankRewardsFileData))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
