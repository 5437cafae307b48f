using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Careers;

namespace Gridiron.Game.League;

/// <summary>
/// The careers screen: the three slots, each with its team, season, week, diamonds and when it was last played, and
/// the way to open one, start one, delete one (after asking) or load one of its backups.
/// </summary>
/// <remarks>A run without career slots (a test's plain data folder) has no careers screen: its button is hidden.</remarks>
public sealed class CareersManager : Behaviour
{
    /// <summary>The careers screen.</summary>
    public SceneObject? screen;

    /// <summary>The button on today's matches that opens it.</summary>
    public Button? careersButton;

    /// <summary>The three slots' cards.</summary>
    public List<CareerSlotUnit> slots = [];

    /// <summary>The card that asks before a career is deleted.</summary>
    public SceneObject? deletePrompt;

    /// <summary>What the delete prompt asks.</summary>
    public Text? deleteText;

    /// <summary>The card listing a slot's backups.</summary>
    public SceneObject? backupCard;

    /// <summary>The backups card's heading.</summary>
    public Text? backupTitle;

    /// <summary>Said when a slot has no backup yet.</summary>
    public Text? backupEmpty;

    /// <summary>One row per generation kept.</summary>
    public List<BackupRowUnit> backupRows = [];

    private CareerService? careers;
    private int deleting;
    private int backupSlot;
    private IReadOnlyList<BackupGeneration> shownBackups = [];

    /// <summary>"5 Jan 2026, 06:14" in the player's own time.</summary>
    public static string When(DateTime utc) =>
        utc.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The season and week line of a career.</summary>
    public static string SeasonLine(SlotSummary s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var week = s.Week > Records.LeagueStore.LastWeek
            ? "season complete"
            : string.Create(CultureInfo.InvariantCulture, $"week {s.Week} of {Records.LeagueStore.LastWeek}");
        return SeasonManager.SeasonLabel(s.Season) + ", " + week;
    }

    /// <inheritdoc/>
    public override void OnCreate()
    {
        careers = Host.Services.Get<CareerService>();
        if (careersButton.IsAlive())
        {
            careersButton.SceneObject.SetActive(careers is not null);
        }

        Show(screen, false);
        Show(deletePrompt, false);
        Show(backupCard, false);
    }

    /// <summary>Shows the careers screen as the slots stand now.</summary>
    public void Open()
    {
        if (careers is null)
        {
            return;
        }

        Refresh();
        Show(screen, true);
    }

    /// <summary>Back to the menu.</summary>
    public void Close()
    {
        Show(deletePrompt, false);
        Show(backupCard, false);
        Show(screen, false);
    }

    /// <summary>Plays the slot's career (a new one in an empty slot); the career being played just goes back to it.</summary>
    public void Choose(int slot)
    {
        if (careers is null)
        {
            return;
        }

        if (slot == careers.Current)
        {
            Close();
            return;
        }

        careers.Open(slot);
    }

    /// <summary>Asks before deleting the slot's career.</summary>
    public void AskDelete(int slot)
    {
        if (careers is null)
        {
            return;
        }

        deleting = slot;
        var s = careers.Summary(slot);
        var playing = slot == careers.Current ? " A new career starts in its place." : "";
        MenuText.Set(deleteText, string.Create(
            CultureInfo.InvariantCulture,
            $"Slot {slot}: {s.Team}, {SeasonLine(s)}, {s.Diamonds} diamonds. The career and its backups are removed for good.{playing}"));
        Show(deletePrompt, true);
    }

    /// <summary>Deletes the career asked about.</summary>
    public void ConfirmDelete()
    {
        Show(deletePrompt, false);
        if (careers is null || deleting == 0)
        {
            return;
        }

        careers.Delete(deleting);
        deleting = 0;
        Refresh();
    }

    /// <summary>Keeps the career asked about.</summary>
    public void CancelDelete()
    {
        deleting = 0;
        Show(deletePrompt, false);
    }

    /// <summary>Lists the slot's backups, newest first, each with what it holds.</summary>
    public void ShowBackups(int slot)
    {
        if (careers is null)
        {
            return;
        }

        backupSlot = slot;
        shownBackups = careers.BackupsOf(slot);
        MenuText.Set(backupTitle, string.Create(CultureInfo.InvariantCulture, $"BACKUPS OF SLOT {slot}"));
        for (var i = 0; i < backupRows.Count; i++)
        {
            var row = backupRows[i];
            var g = i < shownBackups.Count ? shownBackups[i] : null;
            Show(row.row, g is not null);
            if (g is null)
            {
                continue;
            }

            var sound = careers.Backups.IsSound(g);
            var m = g.Manifest;
            var taken = g.TakenAt is { } t ? When(t) : "time unknown";
            MenuText.Set(row.title, m is null || m.Moment.Length == 0 ? $"Generation {g.Number}, {taken}" : $"{char.ToUpperInvariant(m.Moment[0])}{m.Moment[1..]}, {taken}");
            MenuText.Set(row.detail, !sound || m is null
                ? "Damaged: this backup cannot be loaded"
                : string.Create(CultureInfo.InvariantCulture, $"{SeasonLine(new SlotSummary { Season = m.Season, Week = m.Week })}, {m.Diamonds} diamonds"));
            if (row.load.IsAlive())
            {
                row.load.Interactable = sound;
            }
        }

        MenuText.Set(backupEmpty, shownBackups.Count == 0 ? "No backup yet: one is kept after each match and each season's close." : "");
        Show(backupCard, true);
    }

    /// <summary>Loads the backup of the row pressed; the career as it stood is kept as a backup first.</summary>
    public void LoadBackup(int row)
    {
        if (careers is null || row < 0 || row >= shownBackups.Count)
        {
            return;
        }

        var playing = backupSlot == careers.Current;
        if (careers.LoadBackup(backupSlot, shownBackups[row]) && !playing)
        {
            Refresh();
        }

        Show(backupCard, false);
    }

    /// <summary>Closes the backups card.</summary>
    public void CloseBackups() => Show(backupCard, false);

    private void Refresh()
    {
        if (careers is null)
        {
            return;
        }

        for (var i = 0; i < slots.Count && i < CareerSlots.Count; i++)
        {
            Fill(slots[i], careers.Summary(i + 1), i + 1 == careers.Current, careers.BackupsOf(i + 1).Count > 0);
        }
    }

    private static void Fill(CareerSlotUnit unit, SlotSummary s, bool playing, bool hasBackups)
    {
        MenuText.Set(unit.tag, playing ? "PLAYING NOW" : "");
        MenuText.Set(unit.team, s.IsEmpty ? "EMPTY" : s.Team);
        MenuText.Set(unit.season, s.IsEmpty ? "Start a new career in this slot" : SeasonLine(s));
        MenuText.Set(unit.diamonds, s.IsEmpty ? "" : s.Diamonds.ToString(CultureInfo.InvariantCulture));
        Show(unit.diamondIcon, !s.IsEmpty);
        var played = s.LastPlayed is { } t ? "Last played " + When(t) : "";
        MenuText.Set(unit.played, s.MatchInProgress ? (played.Length > 0 ? played + "\nA match is in progress" : "A match is in progress") : played);
        if (unit.open.IsAlive())
        {
            unit.open.Text = s.IsEmpty ? "NEW CAREER" : playing ? "BACK TO IT" : "OPEN";
        }

        // Only what can be done is offered: an empty slot has nothing to delete, a new career no backup yet.
        if (unit.delete.IsAlive())
        {
            unit.delete.SceneObject.SetActive(!s.IsEmpty);
        }

        if (unit.backup.IsAlive())
        {
            unit.backup.SceneObject.SetActive(hasBackups);
        }
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o.IsAlive())
        {
            o.SetActive(shown);
        }
    }
}
