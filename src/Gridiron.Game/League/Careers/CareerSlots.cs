using System.Globalization;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League.Careers;

/// <summary>
/// The three careers of a data folder: each one's saves in a folder of its own, careers/1 to careers/3, all under the
/// data folder's one lock, and careers.json saying which the game opens on and when each was last played.
/// </summary>
/// <remarks>
/// A career kept in the data folder itself, as the game kept its one career before there were slots, becomes slot 1:
/// its files are moved into careers/1 as they are, byte for byte (a move within the folder, so a kill between two
/// files' moves is finished at the next start). Everything here runs under the data folder's lock, which the host
/// takes before the game reads a save.
/// </remarks>
public sealed class CareerSlots
{
    /// <summary>How many careers a data folder holds.</summary>
    public const int Count = 3;

    /// <summary>The folder inside the data folder that holds the slots' folders.</summary>
    // Kept name: a player's careers are found by it (careers/1 ... careers/3).
    public const string FolderName = "careers";

    /// <summary>The index's file name inside the data folder.</summary>
    // Kept name: the careers' index; which career the game opens on is found by it.
    public const string IndexFileName = "careers.json";

    private const string deletingPrefix = ".deleting-";

    // A career's own files, moved into slot 1 from a data folder that held one career.
    private static readonly string[] oldCareerStems = ["preferences", "league"];

    private readonly GameLog log;
    private readonly CheckedFile<CareerIndex> indexFile;
    private CareerIndex index = new();

    /// <summary>The careers of <paramref name="dataDirectory"/>; nothing is read until <see cref="Prepare"/>.</summary>
    public CareerSlots(string dataDirectory, GameLog log, Action? folderRemade = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        DataDirectory = Path.GetFullPath(dataDirectory);
        indexFile = new CheckedFile<CareerIndex>(
            Path.Combine(DataDirectory, IndexFileName), "careers' index", "the game opens on slot 1", CareerIndexSchema.File, log, folderRemade);
    }

    /// <summary>The data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>The index file.</summary>
    public string IndexPath => indexFile.Path;

    /// <summary>The slot the game opens on, 1 to <see cref="Count"/>.</summary>
    public int Current => index.Current;

    /// <summary>True for a slot's number, 1 to <see cref="Count"/>.</summary>
    public static bool IsSlot(int slot) => slot is >= 1 and <= Count;

    /// <summary>The folder of a slot's saves.</summary>
    public string FolderOf(int slot)
    {
        CheckSlot(slot);
        return Path.Combine(DataDirectory, FolderName, slot.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Settles the folder before any save is read: a career kept in the data folder itself moves into slot 1, what a
    /// kill left of a deletion is removed, and the index is read (mended, with one warning, when it broke its rules).
    /// </summary>
    public void Prepare()
    {
        MoveOldCareer();
        RemoveDeleted();
        index = indexFile.Read(out _) ?? new CareerIndex();
        var seen = new HashSet<int>();
        index.Played.RemoveAll(p => !seen.Add(p.Slot) || p.Time is null);
    }

    /// <summary>Makes <paramref name="slot"/> the one the game opens on, saved at once.</summary>
    public void SetCurrent(int slot)
    {
        CheckSlot(slot);
        if (index.Current != slot)
        {
            index.Current = slot;
            indexFile.Write(index);
        }
    }

    /// <summary>Notes that <paramref name="slot"/>'s career was played at <paramref name="utc"/>, saved at once.</summary>
    public void MarkPlayed(int slot, DateTime utc)
    {
        CheckSlot(slot);
        index.Played.RemoveAll(p => p.Slot == slot);
        index.Played.Add(new SlotPlayed { Slot = slot, At = utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture) });
        index.Played.Sort(static (a, b) => a.Slot.CompareTo(b.Slot));
        indexFile.Write(index);
    }

    /// <summary>True when the slot holds no career: neither its preferences nor its league.</summary>
    public bool IsEmpty(int slot)
    {
        var folder = FolderOf(slot);
        return !File.Exists(Path.Combine(folder, PreferenceStore.FileName)) && !File.Exists(Path.Combine(folder, LeagueStore.FileName));
    }

    /// <summary>When the slot's career was last played: the index's time, else its saves' last write; null when empty.</summary>
    public DateTime? LastPlayed(int slot)
    {
        if (index.Played.Find(p => p.Slot == slot)?.Time is { } t)
        {
            return t;
        }

        DateTime? newest = null;
        foreach (var name in new[] { PreferenceStore.FileName, LeagueStore.FileName })
        {
            var file = new FileInfo(Path.Combine(FolderOf(slot), name));
            if (file.Exists && (newest is null || file.LastWriteTimeUtc > newest))
            {
                newest = file.LastWriteTimeUtc;
            }
        }

        return newest;
    }

    /// <summary>
    /// Removes a slot's career, its backups and its match in progress for good; false (with a warning) when the folder
    /// refused. The slot's folder is first renamed out of the way, so a kill part-way leaves no half career behind.
    /// </summary>
    public bool Delete(int slot)
    {
        var folder = FolderOf(slot);
        if (Directory.Exists(folder))
        {
            var gone = Path.Combine(DataDirectory, FolderName, deletingPrefix + slot.ToString(CultureInfo.InvariantCulture) + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture));
            try
            {
                Directory.Move(folder, gone);
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e))
            {
                log.Warning($"The career in {folder} could not be deleted ({AtomicFile.OneLine(e.Message)}); it is kept.");
                return false;
            }

            RemoveFolder(gone);
        }

        log.Info($"The career of slot {slot.ToString(CultureInfo.InvariantCulture)} was deleted.");
        if (index.Played.RemoveAll(p => p.Slot == slot) > 0)
        {
            indexFile.Write(index);
        }

        return true;
    }

    private static void CheckSlot(int slot)
    {
        if (!IsSlot(slot))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A career slot is 1, 2 or 3.");
        }
    }

    // The one career of a data folder from before the slots: its files, and the bad copies set aside beside them, go
    // into slot 1 as they are. A file slot 1 already has is left where it is.
    private void MoveOldCareer()
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(DataDirectory);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            // No folder yet (a first start), or one that cannot be listed: its saves say so themselves.
            return;
        }

        var slot = FolderOf(1);
        var moved = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (!IsOldCareerFile(name))
            {
                continue;
            }

            var target = Path.Combine(slot, name);
            if (File.Exists(target) || new FileInfo(target).LinkTarget is not null)
            {
                log.Warning($"The career file {file} was left where it is: slot 1 ({slot}) has its own {name}.");
                continue;
            }

            try
            {
                Directory.CreateDirectory(slot);
                MoveKeepingLink(file, target);
                moved++;
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e))
            {
                log.Warning($"The career file {file} could not be moved into slot 1 ({AtomicFile.OneLine(e.Message)}); it is left where it is.");
            }
        }

        if (moved > 0)
        {
            log.Info($"The career kept in {DataDirectory} is now slot 1, in {slot}.");
        }
    }

    private static bool IsOldCareerFile(string name)
    {
        foreach (var stem in oldCareerStems)
        {
            if (name == stem + ".json" || (name.StartsWith(stem + ".corrupt-", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    // A save kept through a symbolic link stays one: a link naming its target by a relative path is made again with
    // the full path, which still holds one folder down.
    private static void MoveKeepingLink(string file, string target)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget is { } linked && !Path.IsPathRooted(linked))
        {
            File.CreateSymbolicLink(target, Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, linked)));
            File.Delete(file);
            return;
        }

        File.Move(file, target);
    }

    private void RemoveDeleted()
    {
        var careers = Path.Combine(DataDirectory, FolderName);
        if (!Directory.Exists(careers))
        {
            return;
        }

        try
        {
            foreach (var d in Directory.GetDirectories(careers, deletingPrefix + "*"))
            {
                RemoveFolder(d);
            }
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The careers folder {careers} could not be listed ({AtomicFile.OneLine(e.Message)}).");
        }
    }

    private void RemoveFolder(string folder)
    {
        try
        {
            // A link inside is removed, not followed: Directory.Delete does not enter linked folders.
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"What is left of a deleted career in {folder} could not be removed ({AtomicFile.OneLine(e.Message)}); the next start tries again.");
        }
    }
}
