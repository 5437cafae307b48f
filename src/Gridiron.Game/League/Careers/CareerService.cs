using System.Globalization;
using Gridiron.Engine;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.League.Careers;

/// <summary>
/// The careers the player keeps in the data folder's three slots, and the one being played: it opens a slot's career
/// (its saves, its league, its match in progress), starts a new one, deletes one and keeps each one's backups.
/// </summary>
/// <remarks>
/// Opening another career is done between frames from the menu: the host's preference store, the league and the
/// match file are made anew on that slot's folder, the league's data assets start from the content again, and the
/// menu is loaded again on them. The career left behind is left as it stood on quitting.
/// </remarks>
public sealed class CareerService
{
    private readonly GameHost host;
    private readonly GameContent content;
    private (Action Before, int Slot)? pending;
    private bool startsAfresh;
    private bool restoring;

    /// <summary>The careers of a host's data folder; <see cref="Start"/> opens the first.</summary>
    public CareerService(GameHost host, GameContent content, CareerSlots slots)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        Slots = slots ?? throw new ArgumentNullException(nameof(slots));
        Backups = new CareerBackups(host.Log, content.Teams.GetFullTeamList());
    }

    /// <summary>The slots' backups.</summary>
    public CareerBackups Backups { get; }

    /// <summary>The slots' folders and index.</summary>
    public CareerSlots Slots { get; }

    /// <summary>The slot being played.</summary>
    public int Current { get; private set; }

    /// <summary>Settles the data folder and opens <paramref name="slot"/>'s career (none: the one opened last).</summary>
    public void Start(int? slot)
    {
        if (slot is { } s && !CareerSlots.IsSlot(s))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A career slot is 1, 2 or 3.");
        }

        Slots.Prepare();
        OpenSaves(slot ?? Slots.Current);
    }

    /// <summary>What the careers screen shows of a slot.</summary>
    public SlotSummary Summary(int slot) => SlotSummary.Read(slot, Slots.FolderOf(slot), Slots.LastPlayed(slot), Slots.IsEmpty(slot) && slot != Current);

    /// <summary>
    /// Plays <paramref name="slot"/>'s career from now on (a new one when the slot is empty): the career being left is
    /// kept as on quitting, and the menu is loaded on the other at the end of the frame.
    /// </summary>
    public void Open(int slot)
    {
        if (!CareerSlots.IsSlot(slot))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A career slot is 1, 2 or 3.");
        }

        if (slot == Current)
        {
            return;
        }

        Leave();
        Reopen(() => { }, slot);
    }

    /// <summary>
    /// Deletes <paramref name="slot"/>'s career, its backups and its match in progress for good; the career being played
    /// is then started afresh in its slot. False when the folder refused (the warning says why).
    /// </summary>
    public bool Delete(int slot)
    {
        if (slot != Current)
        {
            return Slots.Delete(slot);
        }

        // The career being played goes once its menu is gone, so nothing of it writes into the folder afterwards.
        Reopen(() => Slots.Delete(slot), slot);
        return true;
    }

    /// <summary>The slot's backups, newest first.</summary>
    public IReadOnlyList<BackupGeneration> BackupsOf(int slot) => Backups.List(Slots.FolderOf(slot));

    /// <summary>
    /// Makes <paramref name="slot"/>'s career what a backup holds (the career as it stood is kept as a backup first); the
    /// menu is loaded again on it when it is the career being played. False when the backup is damaged.
    /// </summary>
    public bool LoadBackup(int slot, BackupGeneration generation)
    {
        ArgumentNullException.ThrowIfNull(generation);
        if (slot != Current)
        {
            if (!Backups.Restore(Slots.FolderOf(slot), generation))
            {
                return false;
            }

            // It opens on the week's matches, as after a quit (see OpenSaves).
            new Engine.Storage.PreferenceStore(Slots.FolderOf(slot), host.Log).SetInt(MainUIManager.FromGameKey, 2);
            return true;
        }

        if (!Backups.IsSound(generation))
        {
            return false;
        }

        Leave();
        Reopen(() => restoring = Backups.Restore(Slots.FolderOf(slot), generation), slot);
        return true;
    }

    /// <summary>
    /// Carries out a change of career asked for from the menu: called as the menu is built again, once the old menu's
    /// objects are gone, so none of them writes into the career afterwards.
    /// </summary>
    public void ApplyPending()
    {
        if (pending is not { } change)
        {
            return;
        }

        pending = null;
        change.Before();
        OpenSaves(change.Slot);
        GameSetup.OpenLeague(host, content);
    }

    /// <summary>True while a change of career waits for the menu to be built again.</summary>
    public bool IsChanging => pending is not null;

    private void Reopen(Action before, int slot)
    {
        pending = (before, slot);
        host.LoadScene(GameSetup.MenuScene);
    }

    /// <summary>Follows a newly opened league: a match it records marks the career as played, each settled one is backed up.</summary>
    internal void Watch(LeagueStore league)
    {
        var slot = Current;

        // A new career is saved at once, with the rosters it drew: a quit before its first result keeps their names.
        if (startsAfresh)
        {
            startsAfresh = false;
            league.EnsureLoaded();
            league.Save();
        }

        league.MatchRecorded += () => Slots.MarkPlayed(slot, DateTime.UtcNow);
        league.Settled += what => Backups.Take(Slots.FolderOf(slot), "after " + what);
    }

    // The career left behind reads as quit: its next opening shows today's matches, as after a quit.
    private void Leave()
    {
        host.Prefs.SetInt(MainUIManager.FromGameKey, 2);
    }

    // A folder that cannot be made holds no save: its stores say so once, at their first write.
    private static bool CanHold(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (Engine.Storage.AtomicFile.IsStorageFault(e))
        {
            return false;
        }
    }

    private void OpenSaves(int slot)
    {
        var folder = Slots.FolderOf(slot);
        startsAfresh = Slots.IsEmpty(slot) && CanHold(folder);
        Current = slot;
        Slots.SetCurrent(slot);

        // A file damaged since it was last written is put back from the newest backup that passes, before it is read.
        var putBack = Backups.Repair(folder) || restoring;
        restoring = false;

        // The data assets start from the content: the league's load puts the career's own values in.
        content.Teams.Clear();
        content.Fixtures.Clear();
        var fresh = ContentLoader.InitialScore(content.Teams).matchScore;
        var score = content.Scores.matchScore;
        (score.homeName, score.awayName, score.homeScore, score.awayScore) = (fresh.homeName, fresh.awayName, 0, 0);
        host.OpenSaves(folder);

        // A career put back from a backup opens on the week's matches, as after a quit: its last match was settled
        // long ago, and its screens are not shown again.
        if (putBack)
        {
            host.Prefs.SetInt(MainUIManager.FromGameKey, 2);
        }

        host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Playing the career of slot {slot}, in {folder}."));
    }
}
