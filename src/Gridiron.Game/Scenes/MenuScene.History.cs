/*
 * Lays out the past seasons screen as a fixed set of eight rows that are reused for each page, not
 * one row per season. BuildHistory creates the cells with empty text and passes them to the menu
 * through the MenuUI object, along with the paging buttons, the page label and the message for an
 * empty history. It reads no season data and attaches no click handlers; it only returns the
 * screen and leaves filling and paging to the user of MenuUI.
 */
using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;

namespace Gridiron.Game.Scenes;

/// <summary>The past seasons screen of the menu: the user's final place, points and reward of each closed season.</summary>
public static partial class MenuScene
{
    /// <summary>Closed seasons a page of the past seasons screen lists.</summary>
    public const int HistoryRowsPerPage = 8;

    /// <summary>
    /// Rows are appended to ui.HistoryRows from top to bottom, so a second call with the same ui
    /// would append eight more.
    /// </summary>
    private static SceneObject BuildHistory(SceneObject frame, MenuUI ui)
    {
        var screen = Screen("History", frame);
        var panel = Panel("HistoryPanel", screen, 40, 96, 1200, 600, PanelColor, 20f);
        Label("HistoryHeader", panel, "PAST SEASONS", 32, 14, 500, 44, 30, AccentColor, TextAlignment.Left);
        // Column positions are measured from the panel, while the cells are children of a row that
        // starts at 16. Each cell therefore subtracts 16: the rank cell sits at 204 in its row,
        // which is 220 in the panel, right under its heading.
        const float seasonX = 40, rankX = 220, pointsX = 380, rewardX = 510, honoursX = 660;
        Label("HistColSeason", panel, "SEASON", seasonX, 62, 160, 28, 18, MutedColor, TextAlignment.Left);
        Label("HistColRank", panel, "FINAL PLACE", rankX, 62, 140, 28, 18, MutedColor, TextAlignment.Center);
        Label("HistColPoints", panel, "POINTS", pointsX, 62, 100, 28, 18, MutedColor, TextAlignment.Center);
        Label("HistColReward", panel, "REWARD", rewardX, 62, 130, 28, 18, MutedColor, TextAlignment.Left);
        Label("HistColHonours", panel, "HONOURS", honoursX, 62, 500, 28, 18, MutedColor, TextAlignment.Left);
        for (var i = 0; i < HistoryRowsPerPage; i++)
        {
            // Eight rows, 56 apart, end at 96 + 7 * 56 + 48 = 536, exactly where the buttons
            // start, so HistoryRowsPerPage can't grow without moving them.
            var y = 96 + (i * 56);
            var row = Panel($"HistoryRow{i}", panel, 16, y, 1168, 48, i == 0 ? CardColor : LeaderboardManager.RowColor, 10f);
            var name = i.ToString(CultureInfo.InvariantCulture);
            Panel("HistoryRewardIcon" + name, row, rewardX - 16, 16, 16, 16, DiamondColor, 8f);
            // The reward text starts at rewardX + 8 to clear the 16-wide icon with a gap of 8. The
            // two honours lines are stacked in the one 48-high row, at 2 and at 24.
            ui.HistoryRows.Add(new HistoryUnit
            {
                panel = row,
                season = Label("HistorySeason" + name, row, "", seasonX - 16, 0, 160, 48, 24, TextColor, TextAlignment.Left),
                rank = Label("HistoryRank" + name, row, "", rankX - 16, 0, 140, 48, 24, AccentColor, TextAlignment.Center),
                points = Label("HistoryPoints" + name, row, "", pointsX - 16, 0, 100, 48, 24, TextColor, TextAlignment.Center),
                reward = Label("HistoryReward" + name, row, "", rewardX + 8, 0, 122, 48, 24, DiamondColor, TextAlignment.Left),
                seasonPlayer = Label("HistoryPlayer" + name, row, "", honoursX - 16, 2, 510, 23, 19, TextColor, TextAlignment.Left),
                topScorer = Label("HistoryScorer" + name, row, "", honoursX - 16, 24, 510, 23, 19, MutedColor, TextAlignment.Left),
            });
        }

        // A parent node for both lines, so that one switch shows or hides the whole message, which
        // lies over the rows' space.
        var empty = Node("HistoryEmpty", panel);
        Place(empty.AddBehaviour(new UIElement()), 0, 200, 1200, 120);
        Label("HistoryEmptyTitle", empty, "No season finished yet", 0, 0, 1200, 50, 30, TextColor, TextAlignment.Center);
        Label("HistoryEmptyHint", empty, "Each season you finish is listed here with your final place, reward and honours", 0, 56, 1200, 36, 20, MutedColor, TextAlignment.Center);
        ui.HistoryEmpty = empty;

        ui.HistoryPage = Label("HistoryPageLabel", panel, "", 32, 548, 420, 36, 18, MutedColor, TextAlignment.Left);
        ui.HistoryNewer = MakeButton("HistoryNewerButton", panel, "NEWER", 720, 536, 140, 52, SecondaryButtonColor, TextColor, 22);
        ui.HistoryOlder = MakeButton("HistoryOlderButton", panel, "OLDER", 872, 536, 140, 52, SecondaryButtonColor, TextColor, 22);
        ui.HistoryBack = MakeButton("HistoryBackButton", panel, "BACK", 1024, 536, 160, 52, AccentColor, BackgroundColor, 24);
        ui.HistoryBack.IsCancel = true;
        return screen;
    }
}
