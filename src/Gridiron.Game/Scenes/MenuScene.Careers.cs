/*
 * Builds the careers overlays once and hands their labels, buttons and cards to the objects that
 * run them. BuildCareerScreens is the entry: it adds the CareersManager first, because the three
 * careers builders subscribe its methods to their buttons and store their widgets in its fields
 * and lists. The resume offer follows the same pattern but belongs to the MainUIManager passed in
 * as flow. Last, the four finished overlays are registered with the root's PanelStack, which reads
 * the fields the builders have just set, so the builders must run before it.
 */
using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Careers;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The careers screens of the menu, over the others: the three slots, the prompt before a career is deleted, a slot's
/// backups, and the offer of a match stopped part-way.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Backups a slot keeps, one row each on its backups card.</summary>
    public const int BackupRows = CareerBackups.Kept;

    // Built last, so they lie over every screen and card; the careers manager fills them.
    private static void BuildCareerScreens(MenuUI ui, SceneObject managers, MainUIManager flow)
    {
        var root = ui.Root;

        // Beside the title in the top bar of today's matches, as HOW TO PLAY and QUIT are.
        var button = MakeButton("CareersButton", ui.TodaysMatches, "CAREERS", 312, 14, 128, 42, SecondaryButtonColor, TextColor, 18);
        // Half of the height of 42, which gives the button fully rounded ends; change both
        // together.
        button.CornerRadius = 21f;

        // The manager has to exist before the builders run, since they take its methods as click
        // handlers and fill its lists.
        var careers = managers.AddBehaviour(new CareersManager { careersButton = button });
        // This builder returns its overlay for the caller to store, while the delete and backup
        // builders set their own field on the manager.
        careers.screen = BuildCareers(root, careers);
        BuildDeletePrompt(root, careers);
        BuildBackupCard(root, careers);
        BuildResumeOffer(root, flow);
        button.Clicked += careers.Open;

        // Fitted to a portrait window as the other cards are.
        if (root.GetBehaviour<PanelStack>() is { } stack)
        {
            // The second argument repeats the name given to the inner panel by its builder, so
            // renaming a panel means changing it here too. The fields marked with ! below are
            // non-null only because the builders above have run. Without a PanelStack on the root,
            // none of the cards is registered.
            stack.Card(careers.screen, "CareersPanel");
            stack.Card(careers.deletePrompt!, "DeleteCareerPanel");
            stack.Card(careers.backupCard!, "BackupPanel");
            stack.Card(flow.resumePanel!, "ResumePanel");
        }
    }

    private static SceneObject BuildCareers(SceneObject root, CareersManager careers)
    {
        var screen = Overlay("CareersScreen", root, 235);
        var frame = Frame("CareersFrame", screen);
        var panel = Panel("CareersPanel", frame, 40, 40, 1200, 640, PanelColor, 20f);
        Panel("CareersStripe", panel, 0, 0, 1200, 8, AccentColor, 4f);
        Label("CareersTitle", panel, "CAREERS", 40, 24, 600, 50, 36, AccentColor, TextAlignment.Left);
        Label("CareersCaption", panel, "Three careers, each with its own team, seasons and backups", 40, 74, 800, 30, 19, MutedColor, TextAlignment.Left);
        var back = MakeButton("CareersBackButton", panel, "BACK", 1020, 30, 150, 56, SecondaryButtonColor, TextColor, 24);
        back.IsCancel = true;
        back.Clicked += careers.Close;
        for (var i = 0; i < CareerSlots.Count; i++)
        {
            // A copy made inside the loop, because the click handlers below would otherwise all
            // share the one loop variable and see its final value. Slots count from 1, so i = 0
            // gives slot 1, "SLOT 1" and names ending in 1.
            var slot = i + 1;
            var n = slot.ToString(CultureInfo.InvariantCulture);
            // Cards are 360 wide and 390 apart, which leaves gaps of 30. The third starts at 30 +
            // 2 * 390 = 810 and ends at 1170, 30 short of the panel's 1200, so a fourth would not
            // fit.
            var card = Panel("CareerCard" + n, panel, 30 + (i * 390), 126, 360, 480, CardColor, 16f);
            Label("CareerSlotName" + n, card, "SLOT " + n, 24, 20, 140, 34, 22, MutedColor, TextAlignment.Left);
            var unit = new CareerSlotUnit
            {
                card = card.GetBehaviour<Image>(),
                tag = Label("CareerTag" + n, card, "", 150, 20, 186, 34, 18, AccentColor, TextAlignment.Right),
                team = Label("CareerTeam" + n, card, "", 24, 64, 312, 52, 32, TextColor, TextAlignment.Left),
                season = Label("CareerSeason" + n, card, "", 24, 124, 312, 34, 20, TextColor, TextAlignment.Left),
                diamondIcon = Panel("CareerDiamondIcon" + n, card, 24, 182, 20, 20, DiamondColor, 10f),
                diamonds = Label("CareerDiamonds" + n, card, "", 54, 172, 270, 40, 26, DiamondColor, TextAlignment.Left),
                played = Label("CareerPlayed" + n, card, "", 24, 226, 312, 64, 17, MutedColor, TextAlignment.Left),
                open = MakeButton("CareerOpenButton" + n, card, "OPEN", 24, 318, 312, 66, AccentColor, BackgroundColor, 26),
                backup = MakeButton("CareerBackupButton" + n, card, "LOAD BACKUP", 24, 400, 152, 56, SecondaryButtonColor, TextColor, 17),
                delete = MakeButton("CareerDeleteButton" + n, card, "DELETE", 184, 400, 152, 56, SecondaryButtonColor, TextColor, 17),
            };
            // The name has one line of 312 units, so a long one is cut with an ellipsis, while the
            // played text below wraps within its taller box.
            unit.team!.Overflow = TextOverflow.Ellipsis;
            unit.played!.Overflow = TextOverflow.Wrap;
            // The three handlers pass the one-based slot number, not the position in
            // careers.slots.
            unit.open!.Clicked += () => careers.Choose(slot);
            unit.backup!.Clicked += () => careers.ShowBackups(slot);
            unit.delete!.Clicked += () => careers.AskDelete(slot);
            // Added in slot order, so the unit at index i belongs to slot i + 1.
            careers.slots.Add(unit);
        }

        return screen;
    }

    /// <summary>
    /// One prompt serves every slot. Its text starts empty and its DELETE handler is given no slot,
    /// so the manager has to know the slot from the earlier AskDelete call.
    /// </summary>
    private static void BuildDeletePrompt(SceneObject root, CareersManager careers)
    {
        var prompt = Overlay("DeleteCareerPrompt", root, 200);
        var frame = Frame("DeleteCareerFrame", prompt);
        var panel = Panel("DeleteCareerPanel", frame, 340, 200, 600, 320, PanelColor, 20f);
        Label("DeleteCareerHeader", panel, "DELETE THIS CAREER?", 0, 30, 600, 48, 32, AccentColor, TextAlignment.Center);
        careers.deleteText = Label("DeleteCareerText", panel, "", 40, 90, 520, 110, 19, TextColor, TextAlignment.Center);
        careers.deleteText.Overflow = TextOverflow.Wrap;
        var keep = MakeButton("KeepCareerButton", panel, "KEEP", 40, 222, 250, 72, SecondaryButtonColor, TextColor, 28);
        // KEEP holds both the cancel and the default role, so neither of them leads to
        // ConfirmDelete. Moving IsDefault to the other button would let a default press delete a
        // career.
        keep.IsCancel = true;
        keep.IsDefault = true;
        var delete = MakeButton("DeleteCareerButton", panel, "DELETE", 310, 222, 250, 72, new Color(194, 62, 52), TextColor, 28);
        keep.Clicked += careers.CancelDelete;
        delete.Clicked += careers.ConfirmDelete;
        careers.deletePrompt = prompt;
    }

    private static void BuildBackupCard(SceneObject root, CareersManager careers)
    {
        var card = Overlay("BackupCard", root, 200);
        var frame = Frame("BackupFrame", card);
        var panel = Panel("BackupPanel", frame, 190, 110, 900, 500, PanelColor, 20f);
        Panel("BackupStripe", panel, 0, 0, 900, 8, AccentColor, 4f);
        careers.backupTitle = Label("BackupTitle", panel, "BACKUPS", 36, 22, 600, 46, 30, AccentColor, TextAlignment.Left);
        Label("BackupCaption", panel, "Loading one keeps the career as it stands now as a backup first", 36, 66, 828, 28, 18, MutedColor, TextAlignment.Left);
        // Rows are 88 high and 100 apart. The third ends at 108 + 200 + 88 = 396, above the BACK
        // button at 420; a fourth would run from 408 to 496 and cross it, so raising
        // CareerBackups.Kept past three needs a new layout.
        for (var i = 0; i < BackupRows; i++)
        {
            // Copied for the click handler, as the slot number is in BuildCareers, but zero-based
            // here: it matches the unit's index in careers.backupRows.
            var index = i;
            var n = i.ToString(CultureInfo.InvariantCulture);
            var row = Panel("BackupRow" + n, panel, 30, 108 + (i * 100), 840, 88, CardColor, 12f);
            var unit = new BackupRowUnit
            {
                row = row,
                title = Label("BackupRowTitle" + n, row, "", 20, 8, 640, 38, 21, TextColor, TextAlignment.Left),
                detail = Label("BackupRowDetail" + n, row, "", 20, 46, 640, 32, 18, MutedColor, TextAlignment.Left),
                load = MakeButton("BackupLoadButton" + n, row, "LOAD", 690, 16, 130, 56, AccentColor, BackgroundColor, 22),
            };
            unit.title!.Overflow = TextOverflow.Ellipsis;
            unit.load!.Clicked += () => careers.LoadBackup(index);
            careers.backupRows.Add(unit);
        }

        // Lies at 200 to 260, across the rows' space (row 1 starts at 208), so the message and the
        // rows should not be shown together.
        careers.backupEmpty = Label("BackupEmpty", panel, "", 36, 200, 828, 60, 22, TextColor, TextAlignment.Center);
        careers.backupEmpty.Overflow = TextOverflow.Wrap;
        var back = MakeButton("BackupBackButton", panel, "BACK", 710, 420, 160, 56, SecondaryButtonColor, TextColor, 24);
        back.IsCancel = true;
        back.Clicked += careers.CloseBackups;
        careers.backupCard = card;
    }

    // A match stopped part-way: played on, or recorded as it stood, before anything else on the menu.
    private static void BuildResumeOffer(SceneObject root, MainUIManager flow)
    {
        var offer = Overlay("ResumeOffer", root, 215);
        var frame = Frame("ResumeFrame", offer);
        var panel = Panel("ResumePanel", frame, 290, 170, 700, 380, PanelColor, 20f);
        Panel("ResumeStripe", panel, 0, 0, 700, 8, AccentColor, 4f);
        Label("ResumeHeader", panel, "MATCH IN PROGRESS", 0, 30, 700, 50, 34, AccentColor, TextAlignment.Center);
        flow.resumeText = Label("ResumeText", panel, "", 40, 96, 620, 130, 21, TextColor, TextAlignment.Center);
        flow.resumeText.Overflow = TextOverflow.Wrap;
        var resume = MakeButton("ResumeMatchButton", panel, MainUIManager.ResumeLabel, 40, 262, 300, 80, AccentColor, BackgroundColor, 26);
        // Playing on is the default, and no button here has the cancel role, so the offer has no
        // third way out besides its two answers.
        resume.IsDefault = true;
        var record = MakeButton("RecordResultButton", panel, MainUIManager.RecordLabel, 360, 262, 300, 80, SecondaryButtonColor, TextColor, 26);
        resume.Clicked += flow.ResumeMatch;
        record.Clicked += flow.RecordStopped;
        flow.resumePanel = offer;
        // Hidden from the start; flow gets the whole overlay through resumePanel and can show it
        // once it has set the text.
        offer.SetActive(false);
    }
}
