using System.Globalization;
using System.Security.Cryptography;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League.Careers;

/// <summary>One generation of a slot's backups, as its manifest describes it.</summary>
/// <param name="Number">Its number in the slot, counted from 1; the newest has the highest.</param>
/// <param name="Folder">Its folder.</param>
/// <param name="Manifest">What it holds; null when the manifest is missing or broke its rules.</param>
public sealed record BackupGeneration(int Number, string Folder, BackupManifest? Manifest)
{
    /// <summary>When it was taken, or null.</summary>
    public DateTime? TakenAt => new SlotPlayed { At = Manifest?.TakenAt ?? "" }.Time;
}

/// <summary>
/// A slot's rotating backups: after each match is settled and each season closed, the career's files are copied into a
/// new generation, backups/N, and the newest <see cref="Kept"/> are kept. A file that fails its checks when the career
/// is opened is put back from the newest generation whose copy passes them, with one warning naming it.
/// </summary>
/// <remarks>
/// A generation is copied into a folder of its own (".new-N") and renamed into place once whole, with its manifest
/// (each file's length and SHA-256) written last: a kill part-way leaves a folder the next start removes, never a
/// generation that looks whole and is not. The career's files are only read here, never moved, so a kill while a
/// generation is copied leaves the career as it was. Its match in progress is not backed up: a generation is taken
/// between matches.
/// </remarks>
public sealed class CareerBackups
{
    /// <summary>The folder inside a slot's folder that holds its generations.</summary>
    // Kept name: a player's backups are found by it (backups/1, backups/2 ...).
    public const string FolderName = "backups";

    /// <summary>A generation's manifest.</summary>
    // Kept name: a generation is read by it.
    public const string ManifestName = "backup.json";

    /// <summary>How many generations a slot keeps.</summary>
    public const int Kept = 3;

    private const string newPrefix = ".new-";
    private const string oldPrefix = ".old-";

    private readonly GameLog log;
    private readonly List<string> teamNames;

    /// <summary>Backups checked against the content's teams (<paramref name="teamNames"/>).</summary>
    public CareerBackups(GameLog log, List<string> teamNames)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.teamNames = teamNames ?? throw new ArgumentNullException(nameof(teamNames));
    }

    /// <summary>The career's files a generation holds, in the order they are checked and copied.</summary>
    public static IReadOnlyList<string> CareerFiles { get; } = [PreferenceStore.FileName, LeagueStore.FileName];

    /// <summary>Raised as a generation's copy goes (tests stop the process there).</summary>
    public event Action<string>? Copying;

    /// <summary>
    /// Copies the slot's career as a new generation, taken at <paramref name="moment"/> ("after match 12"), then lets
    /// the oldest beyond <see cref="Kept"/> go; null (with a warning) when the folder refused.
    /// </summary>
    public BackupGeneration? Take(string slotFolder, string moment)
    {
        ArgumentNullException.ThrowIfNull(slotFolder);
        ArgumentNullException.ThrowIfNull(moment);
        var backups = Path.Combine(slotFolder, FolderName);
        RemoveLeftovers(backups);
        var number = Numbers(backups).DefaultIfEmpty(0).Max() + 1;
        var name = number.ToString(CultureInfo.InvariantCulture);
        var partial = Path.Combine(backups, newPrefix + name);
        var final = Path.Combine(backups, name);
        try
        {
            Directory.CreateDirectory(partial);
            var manifest = new BackupManifest
            {
                Generation = number,
                TakenAt = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
                Moment = moment,
            };
            foreach (var file in CareerFiles)
            {
                var source = Path.Combine(slotFolder, file);
                if (!File.Exists(source))
                {
                    continue;
                }

                var bytes = File.ReadAllBytes(source);
                Copying?.Invoke(file);
                WriteFlushed(Path.Combine(partial, file), bytes);
                manifest.Files.Add(new BackupEntry { Name = file, Length = bytes.Length, Sha256 = Digest(bytes) });
            }

            var summary = SlotSummary.Read(0, slotFolder, null, isEmpty: false);
            (manifest.Season, manifest.Week, manifest.Diamonds) = (summary.Season, summary.Week, summary.Diamonds);
            WriteFlushed(Path.Combine(partial, ManifestName), BackupManifestSchema.File.ToBytes(manifest));
            Directory.Move(partial, final);
            Prune(backups);
            log.Info($"The career in {slotFolder} was backed up {moment} as generation {name}.");
            return new BackupGeneration(number, final, manifest);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The career in {slotFolder} could not be backed up {moment} ({AtomicFile.OneLine(e.Message)}); its earlier backups are kept.");
            TryRemove(partial);
            return null;
        }
    }

    /// <summary>The slot's generations, newest first; one whose manifest cannot be read is listed with none.</summary>
    public IReadOnlyList<BackupGeneration> List(string slotFolder)
    {
        ArgumentNullException.ThrowIfNull(slotFolder);
        var backups = Path.Combine(slotFolder, FolderName);
        var list = new List<BackupGeneration>();
        foreach (var n in Numbers(backups).OrderDescending())
        {
            var folder = Path.Combine(backups, n.ToString(CultureInfo.InvariantCulture));
            list.Add(new BackupGeneration(n, folder, ReadManifest(folder, n)));
        }

        return list;
    }

    /// <summary>
    /// The bytes of <paramref name="file"/> in <paramref name="generation"/> when its copy is whole (its length and digest
    /// as the manifest gives them) and passes the file's checks; null otherwise.
    /// </summary>
    public byte[]? SoundCopy(BackupGeneration generation, string file)
    {
        ArgumentNullException.ThrowIfNull(generation);
        ArgumentNullException.ThrowIfNull(file);
        if (generation.Manifest?.Files.Find(f => f.Name == file) is not { } entry)
        {
            return null;
        }

        try
        {
            var path = Path.Combine(generation.Folder, file);
            if (new FileInfo(path).LinkTarget is not null)
            {
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            return bytes.Length == entry.Length && Digest(bytes) == entry.Sha256 && Check(file, bytes) is null ? bytes : null;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return null;
        }
    }

    /// <summary>True when every file the generation lists is whole and passes its checks, and it lists the league.</summary>
    public bool IsSound(BackupGeneration generation)
    {
        ArgumentNullException.ThrowIfNull(generation);
        if (generation.Manifest is not { } m || !m.Files.Exists(f => f.Name == LeagueStore.FileName))
        {
            return false;
        }

        foreach (var f in m.Files)
        {
            if (SoundCopy(generation, f.Name) is null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What a career file's bytes break of its rules, or null when they pass.</summary>
    public string? Check(string file, ReadOnlySpan<byte> bytes) => file switch
    {
        PreferenceStore.FileName => PreferenceStore.Check(bytes),
        LeagueStore.FileName => LeagueStore.Check(bytes, teamNames),
        _ => "it is no career file",
    };

    /// <summary>
    /// Puts right the slot's files before its career is opened: when one fails its checks, or went missing from a career
    /// that has backups, the career is put back as it stood in the newest generation that passes, with one warning
    /// naming it (the files it replaced are set aside beside them). Put back whole, so its files agree with each other.
    /// With no sound generation the files are left to their stores' own repair. Leftovers of a kill are removed.
    /// </summary>
    /// <returns>True when the career was put back from a backup.</returns>
    public bool Repair(string slotFolder)
    {
        ArgumentNullException.ThrowIfNull(slotFolder);
        var backups = Path.Combine(slotFolder, FolderName);
        RemoveLeftovers(backups);
        Prune(backups);
        var generations = List(slotFolder);
        if (generations.Count == 0)
        {
            return false;
        }

        var present = CareerFiles.Count(f => File.Exists(Path.Combine(slotFolder, f)));
        var problems = new List<string>();
        foreach (var file in CareerFiles)
        {
            var path = Path.Combine(slotFolder, file);
            if (File.Exists(path))
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(path);
                }
                catch (Exception e) when (AtomicFile.IsStorageFault(e))
                {
                    // There but unreadable: not damage, and its store leaves it alone.
                    continue;
                }

                if (Check(file, bytes) is { } broken)
                {
                    problems.Add($"{file} {AtomicFile.OneLine(broken)}");
                }
            }
            else if (present > 0 && !Directory.Exists(path))
            {
                problems.Add($"{file} is missing");
            }
        }

        if (problems.Count == 0)
        {
            return false;
        }

        foreach (var g in generations)
        {
            if (IsSound(g))
            {
                return PutBack(slotFolder, g, string.Join("; ", problems));
            }
        }

        return false;
    }

    /// <summary>
    /// Makes the slot's career what <paramref name="generation"/> holds (the player's own choice): the career as it
    /// stands is first kept as a generation of its own, so the choice can be undone, and its match in progress goes.
    /// False (nothing changed) when the generation is not sound.
    /// </summary>
    public bool Restore(string slotFolder, BackupGeneration generation)
    {
        ArgumentNullException.ThrowIfNull(slotFolder);
        ArgumentNullException.ThrowIfNull(generation);
        var copies = new Dictionary<string, byte[]>();
        foreach (var f in generation.Manifest?.Files ?? [])
        {
            if (SoundCopy(generation, f.Name) is not { } bytes)
            {
                log.Warning($"Backup generation {generation.Number} in {generation.Folder} is damaged ({f.Name}); the career was left as it is.");
                return false;
            }

            copies[f.Name] = bytes;
        }

        if (!copies.ContainsKey(LeagueStore.FileName))
        {
            return false;
        }

        var when = generation.TakenAt?.ToString("O", CultureInfo.InvariantCulture) ?? "an unknown time";
        Take(slotFolder, $"before generation {generation.Number} was loaded");
        try
        {
            foreach (var file in CareerFiles)
            {
                var path = Path.Combine(slotFolder, file);
                if (copies.TryGetValue(file, out var bytes))
                {
                    AtomicFile.Write(path, bytes);
                }
                else
                {
                    File.Delete(path);
                }
            }

            File.Delete(Path.Combine(slotFolder, Match.MatchResumeFile.FileName));
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"Backup generation {generation.Number} could not be loaded into {slotFolder} ({AtomicFile.OneLine(e.Message)}).");
            return false;
        }

        log.Info($"The career in {slotFolder} is now backup generation {generation.Number}, taken {generation.Manifest!.Moment} ({when}).");
        return true;
    }

    // The career as generation g holds it; every file it replaces is kept aside first.
    private bool PutBack(string slotFolder, BackupGeneration g, string problems)
    {
        var when = g.TakenAt is { } t ? t.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC" : "an unknown time";
        var number = g.Number.ToString(CultureInfo.InvariantCulture);
        var asides = new List<string>();
        try
        {
            var copies = g.Manifest!.Files.ToDictionary(f => f.Name, f => SoundCopy(g, f.Name)!);
            foreach (var file in CareerFiles)
            {
                var path = Path.Combine(slotFolder, file);
                if (File.Exists(path))
                {
                    // A damaged file is kept as the other saves keep theirs; a sound one the backup replaced, by its own name.
                    var bytes = File.ReadAllBytes(path);
                    var aside = Check(file, bytes) is null ? ReplacedName(slotFolder, file) : AtomicFile.AsideName(slotFolder, Path.GetFileNameWithoutExtension(file));
                    AtomicFile.Write(aside, bytes, throughLinks: false);
                    asides.Add(aside);
                }

                if (copies.TryGetValue(file, out var copy))
                {
                    AtomicFile.Write(path, copy);
                }
                else
                {
                    File.Delete(path);
                }
            }

            File.Delete(Path.Combine(slotFolder, Match.MatchResumeFile.FileName));
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The career in {slotFolder} failed its checks ({problems}) and could not be put back from backup generation {number} ({AtomicFile.OneLine(e.Message)}).");
            return false;
        }

        var kept = asides.Count == 0 ? "" : " The files it replaced were set aside as " + string.Join(" and ", asides) + ".";
        log.Warning($"The career in {slotFolder} failed its checks ({problems}); it was put back as it stood in backup generation {number}, taken {g.Manifest.Moment} on {when}.{kept}");
        return true;
    }

    // "preferences.replaced-yyyyMMddHHmmssfff.json", with "-2" ... when taken.
    private static string ReplacedName(string folder, string file)
    {
        var stamp = $"{Path.GetFileNameWithoutExtension(file)}.replaced-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        var name = Path.Combine(folder, stamp + ".json");
        for (var n = 2; File.Exists(name) || new FileInfo(name).LinkTarget is not null; n++)
        {
            name = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stamp}-{n}.json"));
        }

        return name;
    }

    private BackupManifest? ReadManifest(string folder, int number)
    {
        var path = Path.Combine(folder, ManifestName);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            var report = new SchemaReport();
            var root = JsonSalvage.Read(bytes, out var fault);
            var manifest = root is null ? null : BackupManifestSchema.File.Read(root, "", report);
            return fault is null && report.Clean && manifest is { } m && m.Generation == number ? m : null;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return null;
        }
    }

    private static IEnumerable<int> Numbers(string backups)
    {
        if (!Directory.Exists(backups))
        {
            return [];
        }

        var numbers = new List<int>();
        try
        {
            foreach (var d in Directory.GetDirectories(backups))
            {
                var name = Path.GetFileName(d);
                if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    && n.ToString(CultureInfo.InvariantCulture) == name && new DirectoryInfo(d).LinkTarget is null)
                {
                    numbers.Add(n);
                }
            }
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return [];
        }

        return numbers;
    }

    // The generations beyond the newest few go: renamed out of the way first, so a kill part-way leaves none half gone.
    private void Prune(string backups)
    {
        foreach (var n in Numbers(backups).OrderDescending().Skip(Kept))
        {
            var folder = Path.Combine(backups, n.ToString(CultureInfo.InvariantCulture));
            var old = Path.Combine(backups, oldPrefix + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                Directory.Move(folder, old);
            }
            catch (Exception e) when (AtomicFile.IsStorageFault(e))
            {
                log.Warning($"The old backup {folder} could not be let go ({AtomicFile.OneLine(e.Message)}).");
                continue;
            }

            TryRemove(old);
        }
    }

    private void RemoveLeftovers(string backups)
    {
        if (!Directory.Exists(backups))
        {
            return;
        }

        try
        {
            foreach (var d in Directory.GetDirectories(backups))
            {
                var name = Path.GetFileName(d);
                if (name.StartsWith(newPrefix, StringComparison.Ordinal) || name.StartsWith(oldPrefix, StringComparison.Ordinal))
                {
                    TryRemove(d);
                }
            }
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The backups folder {backups} could not be listed ({AtomicFile.OneLine(e.Message)}).");
        }
    }

    private void TryRemove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The unfinished backup {folder} could not be removed ({AtomicFile.OneLine(e.Message)}); the next start tries again.");
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static string Digest(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
