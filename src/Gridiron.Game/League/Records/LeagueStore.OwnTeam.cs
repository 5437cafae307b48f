using Gridiron.Engine.Scene;

namespace Gridiron.Game.League.Records;

// The user's team as the player named and dressed it: kept in league.json, put on the team table's unit.
public sealed partial class LeagueStore
{
    /// <summary>How the player named and dressed his team; none keeps the content's.</summary>
    public OwnTeam? OwnTeam { get; private set; }

    /// <summary>Names and dresses the user's team (none: as the content has it), on the table at once and saved.</summary>
    public void SetOwnTeam(OwnTeam? team)
    {
        EnsureLoaded();
        DressOwnTeam(team);
        Save();
    }

    // The table's unit of the user's team takes the player's name, short name and colours, or the content's again.
    private void DressOwnTeam(OwnTeam? team)
    {
        OwnTeam = team;
        if (teams.list.Find(t => t.name == TeamUnit.UserTeamName) is not { } unit)
        {
            return;
        }

        var authored = teams.authoredUser ??= new OwnTeam
        {
            Name = unit.name,
            ShortName = unit.shortName,
            Jersey = Hex(unit.primary),
            Trim = Hex(unit.secondary),
        };
        var look = team ?? authored;
        unit.displayName = team is null ? "" : team.Name;
        unit.shortName = look.ShortName;
        unit.primary = Color.Parse(look.Jersey);
        unit.secondary = Color.Parse(look.Trim);
    }

    /// <summary>"#RRGGBB".</summary>
    public static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
