using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>
/// The user's team as the player made it: the name shown for it, its short name for the score bar and its two colours.
/// Inside the files the team stays "Your Team" (<see cref="TeamUnit.UserTeamName"/>): the schedule, the table and the
/// rosters go on finding it by that key.
/// </summary>
public sealed class OwnTeam
{
    /// <summary>The name shown for the team.</summary>
    public string Name { get; set; } = TeamUnit.UserTeamName;

    /// <summary>The short name of the score bar.</summary>
    public string ShortName { get; set; } = "";

    /// <summary>The jersey's colour, "#RRGGBB", one of the palette's.</summary>
    public string Jersey { get; set; } = "";

    /// <summary>The trim's colour (pants, numbers), "#RRGGBB", one of the palette's.</summary>
    public string Trim { get; set; } = "";
}

/// <summary>league.json's ownTeam, field by field; a value the team's rules refuse is mended by the league's load.</summary>
// Kept name: the fields' names below are league.json's keys.
public static class OwnTeamSchema
{
    /// <summary>The longest team name.</summary>
    public const int MaxNameLength = 24;

    /// <summary>The longest short name.</summary>
    public const int MaxShortLength = 4;

    /// <summary>The record.</summary>
    public static readonly RecordSchema<OwnTeam> Team = new RecordSchema<OwnTeam>("your team")
        .Text("name", static t => t.Name, static (t, v) => t.Name = v, MaxNameLength)
        .Text("shortName", static t => t.ShortName, static (t, v) => t.ShortName = v, MaxShortLength)
        .Text("jersey", static t => t.Jersey, static (t, v) => t.Jersey = v, 7)
        .Text("trim", static t => t.Trim, static (t, v) => t.Trim = v, 7);
}
