/*
 * Builds the team editor overlay and the TEAM button that opens it, and connects both to a
 * TeamManager. BuildTeamScreen makes the two name fields first, creates the manager with them, and
 * then appends swatches and player fields to the manager's lists, whose order is what ties a
 * widget to its colour or player. Field and Swatches are its helpers for text boxes and colour
 * grids. SAVE goes through the manager, whose Saved event makes flow rebuild the menu.
 */
using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Scenes;

/// <summary>The team screen of the menu, over the others: the team's name, short name, colours and players.</summary>
public static partial class MenuScene
{
    /// <summary>Swatches a row of the palette holds.</summary>
    public const int SwatchesPerRow = 9;

    private static void BuildTeamScreen(MenuUI ui, SceneObject managers, GameContent content, MainUIManager flow, LeagueStore? league)
    {
        // On today's matches, at the head of the fixtures the team plays in.
        var fixtures = ui.TodaysMatches.FindChild("FixturesPanel") ?? ui.TodaysMatches;
        // If no FixturesPanel is found, the button goes on the screen itself with the same
        // offsets, now measured from that parent.
        var button = MakeButton("TeamButton", fixtures, "TEAM", 576, 18, 140, 40, SecondaryButtonColor, TextColor, 18);
        button.CornerRadius = 20f;

        var screen = Overlay("TeamScreen", ui.Root, 235);
        var frame = Frame("TeamFrame", screen);
        var panel = Panel("TeamPanel", frame, 40, 40, 1200, 640, PanelColor, 20f);
        Panel("TeamStripe", panel, 0, 0, 1200, 8, AccentColor, 4f);
        Label("TeamTitle", panel, "YOUR TEAM", 40, 24, 600, 50, 36, AccentColor, TextAlignment.Left);
        Label("TeamCaption", panel, "Its name, the short name of the score bar, its colours and its five players", 40, 74, 1000, 30, 19, MutedColor, TextAlignment.Left);

        Label("TeamNameCaption", panel, "NAME", 40, 116, 520, 28, 18, MutedColor, TextAlignment.Left);
        var name = Field("TeamNameField", panel, 40, 146, 520, 60, 28);
        Label("TeamShortCaption", panel, "SHORT NAME, FOR THE SCORE BAR", 40, 220, 520, 28, 18, MutedColor, TextAlignment.Left);
        var shortName = Field("TeamShortField", panel, 40, 250, 180, 60, 28);

        // Must come before the swatches and player fields, which go into lists this object owns.
        // The league store may be null and is passed on as it is.
        var team = managers.AddBehaviour(new TeamManager
        {
            screen = screen,
            nameField = name,
            shortField = shortName,
            teamRepo = content.Teams,
            league = league,
            letters = content.Letters,
        });
        Label("TeamJerseyCaption", panel, "JERSEY", 40, 324, 520, 28, 18, MutedColor, TextAlignment.Left);
        // Two rows of swatches from 354 end at 404 + 42 = 446, just above the TRIM caption at 452.
        // A palette of more than 18 colours would need a third row and overlap it.
        Swatches("Jersey", panel, 354, team.jerseys);
        Label("TeamTrimCaption", panel, "TRIM", 40, 452, 520, 28, 18, MutedColor, TextAlignment.Left);
        Swatches("Trim", panel, 482, team.trims);

        Label("TeamPlayersCaption", panel, "PLAYERS", 640, 116, 500, 28, 18, MutedColor, TextAlignment.Left);
        // The number and name lists grow together, so index i in both is the same player.
        for (var i = 0; i < RosterRepo.Size; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var y = 146 + (i * 70);
            team.numberFields.Add(Field("TeamNumberField" + n, panel, 640, y, 90, 60, 26));
            team.playerFields.Add(Field("TeamPlayerField" + n, panel, 744, y, 416, 60, 26));
        }

        team.message = Label("TeamMessage", panel, "", 40, 584, 560, 40, 18, AccentColor, TextAlignment.Left);
        team.message.Overflow = TextOverflow.Wrap;
        var cancel = MakeButton("TeamCancelButton", panel, "CANCEL", 640, 560, 250, 64, SecondaryButtonColor, TextColor, 26);
        cancel.IsCancel = true;
        var save = MakeButton("TeamSaveButton", panel, "SAVE", 910, 560, 250, 64, AccentColor, BackgroundColor, 28);
        save.IsDefault = true;
        cancel.Clicked += team.Cancel;
        // The click only asks the manager to save; the rebuild hangs on its Saved event, not on
        // this button.
        save.Clicked += () => team.Save();

        // Every screen shows the new name and colours at once.
        team.Saved += flow.Rebuild;
        button.Clicked += team.Open;
        if (ui.Root.GetBehaviour<PanelStack>() is { } stack)
        {
            // Has to repeat the panel name used above.
            stack.Card(screen, "TeamPanel");
        }
    }

    // A box the player types into: a button that takes the keyboard when pressed.
    private static TextField Field(string name, SceneObject parent, float x, float y, float w, float h, float size)
    {
        // The TextField is added to the button's own scene object, and it is what the caller gets
        // back, not the button.
        var box = MakeButton(name, parent, "", x, y, w, h, CardColor, TextColor, size);
        box.CornerRadius = 10f;
        return box.SceneObject.AddBehaviour(new TextField());
    }

    // Two rows of the palette's swatches from y down; the manager colours them with what it offers.
    private static void Swatches(string name, SceneObject parent, float y, List<Button> swatches)
    {
        // Swatches are added in palette order, so an index in the list is also an index in
        // TeamPalette.Candidates.
        for (var i = 0; i < TeamPalette.Candidates.Length; i++)
        {
            // The remainder gives the column and the whole division the row: i = 10 is column 1 of
            // row 1, so x = 98 and, for the jerseys, y = 354 + 50 = 404.
            var x = 40 + (i % SwatchesPerRow * 58);
            var row = y + (i / SwatchesPerRow * 50);
            var swatch = MakeButton(string.Create(CultureInfo.InvariantCulture, $"{name}Swatch{i}"), parent, "", x, row, 48, 42, TeamPalette.Candidates[i], Color.White, 22);
            swatch.CornerRadius = 8f;
            swatches.Add(swatch);
        }
    }
}
