using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>One line of the records page.</summary>
public sealed class RecordRow
{
    /// <summary>The record's figure.</summary>
    public Text? value;

    /// <summary>Who set it.</summary>
    public Text? holder;

    /// <summary>When.</summary>
    public Text? when;
}

/// <summary>The career's records: the four bests of a match and the best season, each with who set it and when.</summary>
public sealed class RecordsManager : Behaviour
{
    /// <summary>The records' names, in the page's order (the match records, then the best season).</summary>
    public static readonly string[] Names = ["Most touchdowns in a match", "Longest run", "Longest pass", "Biggest win", "Best season"];

    /// <summary>What a record not set yet shows.</summary>
    public const string NotSetText = "Not set yet";

    /// <summary>The saved league, which keeps the records.</summary>
    public LeagueStore? league;

    /// <summary>The rows, in the order of <see cref="Names"/>.</summary>
    public List<RecordRow> rows = [];

    /// <summary>Fills the page.</summary>
    public void SetUI()
    {
        var records = league?.Stats.Records ?? new CareerRecords();
        var kinds = Enum.GetValues<RecordKind>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i < kinds.Length)
            {
                var kind = kinds[i];
                var best = CareerStats.Get(records, kind);
                MenuText.Set(row.value, best is null ? StatsText.None : StatsText.Figure(kind, best));
                MenuText.Set(row.holder, best is null ? NotSetText : StatsText.Holder(kind, best));
                MenuText.Set(row.when, best is null ? "" : StatsText.When(best.Season, best.Week));
            }
            else
            {
                var season = records.BestSeason;
                MenuText.Set(row.value, season is null ? StatsText.None : StatsText.SeasonFigure(season));
                MenuText.Set(row.holder, season is null ? NotSetText : TeamUnit.UserTeamName);
                MenuText.Set(row.when, season is null ? "" : SeasonManager.SeasonLabel(season.Season));
            }
        }
    }
}
