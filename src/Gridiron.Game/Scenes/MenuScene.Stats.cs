/*
 * Builds the end-of-match screen, the leaders and records screens, the table's links to them, and
 * the honours on the season's close. Each method creates its widgets once, mostly with empty text,
 * and puts the ones that change later into MenuUI or into the MatchSheetView it holds. Row counts
 * come from the arrays and constants of the classes that supply the content, while positions are
 * fixed numbers, so a longer array can run into the widgets below it. The builders that return a
 * screen leave it to the caller to keep; BuildTableLinks and BuildHonours add to a parent that
 * must already exist.
 */
using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The menu's screens of players and numbers: the end-of-match screen with the match's sheet, the season's leaders and
/// the career's records beside the table, and the honours on the season's close.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Players each leaders list shows.</summary>
    public const int LeaderRowsPerList = 7;

    /// <summary>Records a match can set, and so lines the end-of-match screen keeps for them.</summary>
    public const int RecordLines = 4;

    /// <summary>
    /// The left 480 units hold the outcome and the right 684 the match sheet. The team names are
    /// read from content here, while building, so content.Scores must already describe the match to
    /// be shown.
    /// </summary>
    private static SceneObject BuildEndGame(SceneObject frame, MenuUI ui, GameContent content)
    {
        var screen = Screen("EndGame", frame);
        var panel = Panel("EndGamePanel", screen, 40, 92, 1200, 612, PanelColor, 20f);

        // The outcome on the left: result, score, diamonds, the records the match set, and the way on.
        Label("EndHeader", panel, "FULL TIME", 0, 20, 480, 32, 22, MutedColor, TextAlignment.Center);
        // Starts as a draw, which agrees with the starting score of 0 - 0 below.
        ui.ConditionText = Label("ConditionLabel", panel, EndMatchManager.DrawText, 0, 56, 480, 80, 60, EndMatchManager.DrawColor, TextAlignment.Center);
        // The names are aligned towards the score between them: this one ends at 158, the score
        // spans 164 to 316 and the away name starts at 322, all centred on 240. Neither name label
        // is kept in ui, so other teams need the screen built again.
        var home = Label("HomeName", panel, content.Teams.Shown(content.Scores.matchScore.homeName), 8, 150, 150, 70, 22, TextColor, TextAlignment.Right);
        ui.ScoreText = Label("ScoreLabel", panel, "0 - 0", 164, 150, 152, 70, 44, TextColor, TextAlignment.Center);
        var away = Label("AwayName", panel, content.Teams.Shown(content.Scores.matchScore.awayName), 322, 150, 150, 70, 22, TextColor, TextAlignment.Left);
        home.Overflow = TextOverflow.Wrap;
        away.Overflow = TextOverflow.Wrap;
        var earned = Panel("EarnedCard", panel, 60, 240, 360, 80, CardColor, 14f);
        Label("EarnedCaption", earned, "DIAMONDS EARNED", 20, 0, 210, 80, 20, MutedColor, TextAlignment.Left);
        Panel("EarnedIcon", earned, 236, 30, 20, 20, DiamondColor, 10f);
        ui.EarnedText = Label("EarnedLabel", earned, "0", 264, 0, 90, 80, 36, DiamondColor, TextAlignment.Left);
        // Created ahead of the right-hand side because the record lines, though drawn on the left,
        // belong to the same view.
        var sheet = new MatchSheetView();
        for (var i = 0; i < RecordLines; i++)
        {
            // Four lines, 44 apart, end at 336 + 132 + 42 = 510, just above CONTINUE at 520; a
            // fifth would run into it.
            var line = Label($"RecordLine{i}", panel, "", 24, 336 + (i * 44), 432, 42, 17, AccentColor, TextAlignment.Center);
            line.Overflow = TextOverflow.Wrap;
            sheet.records.Add(line);
        }

        ui.EndContinue = MakeButton("EndContinueButton", panel, "CONTINUE", 110, 520, 260, 68, AccentColor, BackgroundColor, 28);

        // The sheet on the right: both sides, each player, the player of the match.
        sheet.noSheet = Label("NoSheetLabel", panel, MatchSheetView.NoSheetText, 500, 270, 684, 40, 20, MutedColor, TextAlignment.Center);
        var area = Panel("SheetCard", panel, 500, 16, 684, 540, CardColor, 16f);
        sheet.area = area;
        Label("SheetHeader", area, "MATCH SHEET", 24, 14, 260, 34, 26, AccentColor, TextAlignment.Left);
        sheet.homeHeader = Label("SheetHomeHeader", area, "", 300, 16, 170, 30, 20, TextColor, TextAlignment.Center);
        sheet.awayHeader = Label("SheetAwayHeader", area, "", 480, 16, 170, 30, 20, TextColor, TextAlignment.Center);
        // The two figure lists grow in step with RowNames, so index i is the same row in all
        // three. Five rows end at 56 + 4 * 36 + 34 = 234, above the players' caption at 248; a
        // sixth would overlap it.
        for (var i = 0; i < MatchSheetView.RowNames.Length; i++)
        {
            var y = 56 + (i * 36);
            var name = i.ToString(CultureInfo.InvariantCulture);
            Label("SheetRow" + name, area, MatchSheetView.RowNames[i], 24, y, 270, 34, 19, MutedColor, TextAlignment.Left);
            sheet.homeFigures.Add(Label("SheetHome" + name, area, "", 300, y, 170, 34, 22, TextColor, TextAlignment.Center));
            sheet.awayFigures.Add(Label("SheetAway" + name, area, "", 480, y, 170, 34, 22, TextColor, TextAlignment.Center));
        }

        Label("SheetPlayersCaption", area, "PLAYERS", 24, 248, 150, 26, 16, MutedColor, TextAlignment.Left);
        // The key gives the order in which the numbers labels must list a player's figures. It
        // ends at 324, as the right-aligned home numbers do, and the away key and numbers both end
        // at 654.
        Label("SheetHomeKey", area, "TD · CATCH · TACKLE", 114, 248, 210, 26, 14, MutedColor, TextAlignment.Right);
        Label("SheetAwayKey", area, "TD · CATCH · TACKLE", 444, 248, 210, 26, 14, MutedColor, TextAlignment.Right);
        // The four lists are parallel: index i is one row, with a name and numbers for each side.
        // Five players end at 276 + 4 * 30 + 28 = 424, and a sixth would cross the card at 440.
        for (var i = 0; i < League.Records.RosterRepo.Size; i++)
        {
            var y = 276 + (i * 30);
            var name = i.ToString(CultureInfo.InvariantCulture);
            sheet.homePlayers.Add(Label("SheetHomePlayer" + name, area, "", 24, y, 190, 28, 17, TextColor, TextAlignment.Left));
            sheet.homeNumbers.Add(Label("SheetHomeNumbers" + name, area, "", 214, y, 110, 28, 17, TextColor, TextAlignment.Right));
            sheet.awayPlayers.Add(Label("SheetAwayPlayer" + name, area, "", 354, y, 190, 28, 17, TextColor, TextAlignment.Left));
            sheet.awayNumbers.Add(Label("SheetAwayNumbers" + name, area, "", 544, y, 110, 28, 17, TextColor, TextAlignment.Right));
        }

        // A child of the sheet's card, so it is shown and hidden with it.
        var star = Panel("PlayerOfTheMatchCard", area, 24, 440, 636, 84, PanelColor, 12f);
        Label("PlayerOfTheMatchCaption", star, "PLAYER OF THE MATCH", 16, 6, 604, 24, 15, MutedColor, TextAlignment.Left);
        sheet.playerOfTheMatch = Label("PlayerOfTheMatchLabel", star, "", 16, 30, 604, 50, 20, AccentColor, TextAlignment.Left);
        sheet.playerOfTheMatch.Overflow = TextOverflow.Wrap;
        ui.Sheet = sheet;
        return screen;
    }

    // Beside the table's rules: the way to the season's leaders and the career's records.
    private static void BuildTableLinks(MenuUI ui)
    {
        // Needs ui.TableAside to be set beforehand, as it is the parent of both buttons.
        ui.ShowLeaders = MakeButton("LeadersButton", ui.TableAside, "LEADERS", 830, 316, 200, 60, SecondaryButtonColor, TextColor, 24);
        ui.ShowRecords = MakeButton("RecordsButton", ui.TableAside, "RECORDS", 1040, 316, 200, 60, SecondaryButtonColor, TextColor, 24);
    }

    private static SceneObject BuildLeaders(SceneObject frame, MenuUI ui)
    {
        var screen = Screen("Leaders", frame);
        var panel = Panel("LeadersPanel", screen, 40, 96, 1200, 600, PanelColor, 20f);
        Label("LeadersHeader", panel, "SEASON LEADERS", 32, 14, 600, 44, 30, AccentColor, TextAlignment.Left);
        Label("LeadersCaption", panel, "Your matches this season: your players and your opponents'", 32, 58, 900, 28, 18, MutedColor, TextAlignment.Left);
        // One list for each heading. Columns are 388 apart and 376 wide, so the third ends at 24 +
        // 776 + 376 = 1176, leaving a margin of 24; a fourth would fall outside the panel.
        for (var c = 0; c < LeadersManager.Headings.Length; c++)
        {
            var column = Panel($"LeadersList{c}", panel, 24 + (c * 388), 100, 376, 410, CardColor, 14f);
            Label($"LeadersHeading{c}", column, LeadersManager.Headings[c], 16, 10, 344, 32, 22, AccentColor, TextAlignment.Left);
            var rows = new List<LeaderRow>();
            for (var j = 0; j < LeaderRowsPerList; j++)
            {
                // Row numbers repeat in each column, so the name joins both: the first row of the
                // third list is "2_0".
                var name = string.Create(CultureInfo.InvariantCulture, $"{c}_{j}");
                var row = Panel("LeaderRow" + name, column, 8, 50 + (j * 50), 360, 44, LeaderboardManager.RowColor, 8f);
                // The place is fixed text for the row and is not kept in LeaderRow, so a list has
                // to be filled from the best player down.
                Label("LeaderPlace" + name, row, (j + 1).ToString(CultureInfo.InvariantCulture), 6, 0, 30, 44, 20, AccentColor, TextAlignment.Center);
                rows.Add(new LeaderRow
                {
                    panel = row,
                    name = Label("LeaderName" + name, row, "", 40, 0, 196, 44, 19, TextColor, TextAlignment.Left),
                    team = Label("LeaderTeam" + name, row, "", 238, 0, 64, 44, 16, MutedColor, TextAlignment.Center),
                    value = Label("LeaderValue" + name, row, "", 302, 0, 52, 44, 22, TextColor, TextAlignment.Center),
                });
            }

            // Columns are added in the order of the headings, so LeaderColumns[c][j] is row j
            // under Headings[c].
            ui.LeaderColumns.Add(rows);
        }

        var empty = Label("LeadersEmpty", panel, "No numbers yet: they are counted from your first match of the season", 0, 280, 1200, 40, 20, TextColor, TextAlignment.Center);
        // The scene object is kept instead of the Text, since this message is switched on and off
        // and its words don't change.
        ui.LeadersEmpty = empty.SceneObject;
        ui.LeadersBack = MakeButton("LeadersBackButton", panel, "BACK", 1016, 530, 160, 52, AccentColor, BackgroundColor, 24);
        ui.LeadersBack.IsCancel = true;
        return screen;
    }

    private static SceneObject BuildRecords(SceneObject frame, MenuUI ui)
    {
        var screen = Screen("Records", frame);
        var panel = Panel("RecordsPanel", screen, 140, 96, 1000, 600, PanelColor, 20f);
        Label("RecordsHeader", panel, "RECORDS", 32, 14, 600, 44, 30, AccentColor, TextAlignment.Left);
        Label("RecordsCaption", panel, "Your team's bests over the whole career", 32, 58, 900, 28, 18, MutedColor, TextAlignment.Left);
        // One row for each entry in RecordsManager.Names, in that order, so index i of
        // ui.RecordRows belongs to Names[i]. Five rows end at 100 + 4 * 80 + 68 = 488; a sixth
        // would reach 568 and cross the BACK button at 526.
        for (var i = 0; i < RecordsManager.Names.Length; i++)
        {
            var name = i.ToString(CultureInfo.InvariantCulture);
            var row = Panel("RecordRow" + name, panel, 24, 100 + (i * 80), 952, 68, CardColor, 12f);
            Label("RecordName" + name, row, RecordsManager.Names[i], 20, 0, 290, 68, 20, MutedColor, TextAlignment.Left);
            // Made outside the initializer below because its wrapping has to be set as well.
            var holder = Label("RecordHolder" + name, row, "", 540, 0, 230, 68, 20, TextColor, TextAlignment.Left);
            holder.Overflow = TextOverflow.Wrap;
            ui.RecordRows.Add(new RecordRow
            {
                value = Label("RecordValue" + name, row, "", 310, 0, 226, 68, 28, AccentColor, TextAlignment.Left),
                holder = holder,
                when = Label("RecordWhen" + name, row, "", 770, 0, 166, 68, 16, MutedColor, TextAlignment.Right),
            });
        }

        ui.RecordsBack = MakeButton("RecordsBackButton", panel, "BACK", 816, 526, 160, 52, AccentColor, BackgroundColor, 24);
        ui.RecordsBack.IsCancel = true;
        return screen;
    }

    // The season close's honours: the player of the season, the top scorer, and a best season when it is one.
    private static void BuildHonours(SceneObject panel, MenuUI ui)
    {
        Label("HonoursCaption", panel, "SEASON HONOURS", 0, 236, 410, 24, 18, MutedColor, TextAlignment.Center);
        (ui.SeasonPlayerText, ui.SeasonPlayerLine) = HonourCard(panel, "SeasonPlayer", "PLAYER OF THE SEASON", 262);
        (ui.TopScorerText, ui.TopScorerLine) = HonourCard(panel, "TopScorer", "TOP SCORER", 342);
        // Sits under the second honour card, which ends at 342 + 72 = 414, and stays blank unless
        // a text is set.
        ui.SeasonRecordText = Label("SeasonRecordLabel", panel, "", 20, 420, 370, 32, 16, AccentColor, TextAlignment.Center);
        ui.SeasonRecordText.Overflow = TextOverflow.Wrap;
    }

    /// <summary>
    /// Makes one captioned card and returns its two changeable labels, the name and the line under
    /// it. The name argument prefixes the scene object names, so each card needs its own. Cards are
    /// 72 high, so the callers' positions of 262 and 342 leave a gap of 8.
    /// </summary>
    private static (Text Name, Text Line) HonourCard(SceneObject panel, string name, string caption, float y)
    {
        var card = Panel(name + "Card", panel, 20, y, 370, 72, CardColor, 12f);
        Label(name + "Caption", card, caption, 14, 4, 342, 20, 14, MutedColor, TextAlignment.Left);
        var text = Label(name + "Label", card, "", 14, 24, 342, 26, 20, TextColor, TextAlignment.Left);
        var line = Label(name + "Line", card, "", 14, 48, 342, 22, 16, AccentColor, TextAlignment.Left);
        return (text, line);
    }

    private sealed partial class MenuUI
    {
        /// <summary>
        /// The null! starting values only quiet the compiler: until the matching builder has run,
        /// these properties are null. The two lists exist from the start and are only appended to.
        /// </summary>
        public MatchSheetView Sheet { get; set; } = null!;

        public SceneObject Leaders { get; set; } = null!;

        public List<List<LeaderRow>> LeaderColumns { get; } = [];

        public SceneObject LeadersEmpty { get; set; } = null!;

        public Button LeadersBack { get; set; } = null!;

        public Button ShowLeaders { get; set; } = null!;

        public SceneObject Records { get; set; } = null!;

        public List<RecordRow> RecordRows { get; } = [];

        public Button RecordsBack { get; set; } = null!;

        public Button ShowRecords { get; set; } = null!;

        public Text SeasonPlayerText { get; set; } = null!;

        public Text SeasonPlayerLine { get; set; } = null!;

        public Text TopScorerText { get; set; } = null!;

        public Text TopScorerLine { get; set; } = null!;

        public Text SeasonRecordText { get; set; } = null!;
    }
}
