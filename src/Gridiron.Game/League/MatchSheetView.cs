using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// The end-of-match screen's sheet: both sides' numbers, each player's, the player of the match, and the records the
/// match set. A match from before numbers were kept shows a line saying so instead.
/// </summary>
public sealed class MatchSheetView
{
    /// <summary>The rows of the side table, top first.</summary>
    public static readonly string[] RowNames = ["Touchdowns", "Passes completed", "Longest run", "Longest pass", "Tackles"];

    /// <summary>What the screen says when the match has no sheet.</summary>
    public const string NoSheetText = "No numbers were kept for this match.";

    /// <summary>The sheet's panel, hidden when there is no sheet.</summary>
    public SceneObject? area;

    /// <summary>The note shown instead of the sheet.</summary>
    public Text? noSheet;

    /// <summary>The two column headings: the teams' short labels.</summary>
    public Text? homeHeader;

    /// <summary>The away column's heading.</summary>
    public Text? awayHeader;

    /// <summary>Per row of <see cref="RowNames"/>, the home figure.</summary>
    public List<Text> homeFigures = [];

    /// <summary>Per row of <see cref="RowNames"/>, the away figure.</summary>
    public List<Text> awayFigures = [];

    /// <summary>The user's players' names, spot 0 first.</summary>
    public List<Text> homePlayers = [];

    /// <summary>Beside each, his touchdowns, catches and tackles.</summary>
    public List<Text> homeNumbers = [];

    /// <summary>The opponent's players' names.</summary>
    public List<Text> awayPlayers = [];

    /// <summary>Beside each, his numbers.</summary>
    public List<Text> awayNumbers = [];

    /// <summary>The player of the match.</summary>
    public Text? playerOfTheMatch;

    /// <summary>The records the match set, one a line; the lines past the last record are blank.</summary>
    public List<Text> records = [];

    /// <summary>Fills the sheet from the last match of the saved league.</summary>
    public void Show(PendingResult? result, RosterRepo? rosters, TeamRepo? teams, CareerRecords? career)
    {
        var sheet = result?.Sheet;
        SetShown(area, sheet is not null);
        SetShown(noSheet?.SceneObject, sheet is null);
        var lines = new List<string>();
        if (result is not null && sheet is not null)
        {
            MenuText.Set(homeHeader, StatsText.Short(teams, result.Home));
            MenuText.Set(awayHeader, StatsText.Short(teams, result.Away));
            Figures(homeFigures, sheet.Home);
            Figures(awayFigures, sheet.Away);
            Players(homePlayers, homeNumbers, sheet.Home, rosters, result.Home);
            Players(awayPlayers, awayNumbers, sheet.Away, rosters, result.Away);
            MenuText.Set(playerOfTheMatch, sheet.PlayerOfTheMatch() is var (home, p)
                ? $"{StatsText.Player(rosters, home ? result.Home : result.Away, p.Slot)} ({(home ? result.Home : result.Away)}): {StatsText.Line(p.Touchdowns, p.Catches, p.Tackles)}"
                : StatsText.None);
            if (career is not null)
            {
                foreach (var (kind, best) in CareerStats.SetIn(career, result.Number))
                {
                    lines.Add(StatsText.Announcement(kind, best));
                }
            }
        }

        for (var i = 0; i < records.Count; i++)
        {
            MenuText.Set(records[i], i < lines.Count ? lines[i] : "");
        }
    }

    private static void Figures(List<Text> texts, SideSheet side)
    {
        var values = new[]
        {
            side.Touchdowns.ToString(CultureInfo.InvariantCulture),
            string.Create(CultureInfo.InvariantCulture, $"{side.PassesCompleted} of {side.PassesThrown}"),
            side.LongestRunBy < 0 ? StatsText.None : string.Create(CultureInfo.InvariantCulture, $"{side.LongestRun} yd"),
            side.LongestPassBy < 0 ? StatsText.None : string.Create(CultureInfo.InvariantCulture, $"{side.LongestPass} yd"),
            side.Tackles.ToString(CultureInfo.InvariantCulture),
        };
        for (var i = 0; i < texts.Count && i < values.Length; i++)
        {
            MenuText.Set(texts[i], values[i]);
        }
    }

    private static void Players(List<Text> names, List<Text> numbers, SideSheet side, RosterRepo? rosters, string team)
    {
        for (var i = 0; i < names.Count; i++)
        {
            var p = side.Players.Find(x => x.Slot == i) ?? new PlayerSheet { Slot = i };
            MenuText.Set(names[i], StatsText.Player(rosters, team, i));
            if (i < numbers.Count)
            {
                MenuText.Set(numbers[i], string.Create(CultureInfo.InvariantCulture, $"{p.Touchdowns} · {p.Catches} · {p.Tackles}"));
            }
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o.IsAlive())
        {
            o.SetActive(shown);
        }
    }
}
