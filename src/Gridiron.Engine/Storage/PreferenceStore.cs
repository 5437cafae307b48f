using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gridiron.Engine.Logging;

namespace Gridiron.Engine.Storage;

/// <summary>
/// The persistent store of 32-bit integers under string keys. Reading an absent key yields 0 (or the default given).
/// </summary>
/// <remarks>
/// Every write is persisted at once and atomically: a temporary file is written, flushed to disk and renamed over
/// the store, so a crash leaves either the old or the new store, never half of one; writes made inside a
/// <see cref="Batch"/> reach the disk together, in one such write. A store that was read is kept as far as it is
/// sound: a key whose value is not a whole number, a key given twice and whatever a cut left unfinished are left
/// out, the rest kept, with one warning, and the file as it was is kept aside; one with no object of keys at all is
/// set aside (renamed, not deleted) and the game starts from defaults. One that is there but cannot be read is left
/// alone and nothing is saved over it this session. A whole number beyond 32 bits is brought to the nearest 32-bit
/// value with one warning. A folder that cannot be written (or made) never stops the game: the values
/// live on in memory for the session, one warning says so, and every later write tries the disk again.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store inside the data folder.</summary>
    // Kept name: the saved game; a career is found by it.
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SaveFile? file;
    private readonly GameLog log;
    private int batchDepth;
    private bool batchDirty;

    /// <summary>Opens (or starts) the store in a folder.</summary>
    /// <remarks>Never throws for the folder's sake: one it cannot make or write keeps the store in memory, with a warning.</remarks>
    /// <param name="folder">The data folder.</param>
    /// <param name="log">Where the store's warnings go.</param>
    /// <param name="folderRemade">Called after a write made the data folder again, removed while the game ran.</param>
    public PreferenceStore(string folder, GameLog log, Action? folderRemade = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        file = new SaveFile(Path.Combine(folder, FileName), "preferences", "the game starts from defaults", log, folderRemade);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            // The first write reports the folder (once) and keeps the values for the session.
        }

        Load();
    }

    private PreferenceStore(GameLog log) => this.log = log;

    /// <summary>The file the store lives in, or null for a store kept in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>How many times the store has been written to disk (tests and benchmarks read it).</summary>
    public int WriteCount => file?.WriteCount ?? 0;

    /// <summary>True while the values are held in memory only: the last write failed, or the file could not be read.</summary>
    public bool IsMemoryOnly => file?.IsMemoryOnly ?? false;

    /// <summary>A store that lives only in memory (benchmarks, throwaway hosts).</summary>
    public static PreferenceStore InMemory(GameLog log) => new(log);

    /// <summary>The value under a key, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>True when a value is stored under the key.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores a value and persists the store (at the end of the batch, inside one).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Save();
    }

    /// <summary>Removes a key and persists the store.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>A copy of every key and value, ordered by key.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    /// <summary>
    /// Holds back the writes until the returned scope is disposed, then persists them in one atomic write: values
    /// that must change together (a balance and what it paid for) reach the disk together or not at all.
    /// </summary>
    /// <remarks>Batches nest; the outermost one writes.</remarks>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private void Load()
    {
        if (file is null || file.Read(out var bytes) != SaveReadOutcome.Read)
        {
            return;
        }

        var fitted = new List<string>();
        var dropped = new List<string>();
        if (Parse(bytes, values, fitted, dropped) is { } unusable)
        {
            file.SetAside(bytes, unusable);
            return;
        }

        if (dropped.Count > 0)
        {
            var aside = file.CopyAside(bytes);
            var kept = aside is null ? "no copy of it could be set aside" : $"a copy of it was set aside as {aside}";
            log.Warning($"The preferences file {file.Path} held what this game cannot use: {string.Join("; ", dropped)}. {char.ToUpperInvariant(kept[0])}{kept[1..]}, the other keys were kept{(fitted.Count > 0 ? ", and numbers beyond 32 bits brought to the nearest that fit: " + string.Join(", ", fitted) : "")}.");
            Save();
        }
        else if (fitted.Count > 0)
        {
            log.Warning($"The preferences file {file.Path} held numbers beyond 32 bits, brought to the nearest that fit: {string.Join(", ", fitted)}.");
        }
    }

    /// <summary>
    /// What a preference file's bytes break of its rules, in the words of its warning; null when they are a sound file
    /// of keys. A backup is only put back when its copy passes.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> bytes)
    {
        var fitted = new List<string>();
        var dropped = new List<string>();
        if (Parse(bytes, new SortedDictionary<string, int>(StringComparer.Ordinal), fitted, dropped) is { } unusable)
        {
            return unusable;
        }

        dropped.AddRange(fitted);
        return dropped.Count == 0 ? null : string.Join("; ", dropped);
    }

    // The keys as far as the bytes hold them soundly, into values; what was left out goes to dropped, what was brought
    // into 32 bits to fitted. Returns why the file is of no use at all (no object of keys), or null.
    private static string? Parse(ReadOnlySpan<byte> bytes, SortedDictionary<string, int> values, List<string> fitted, List<string> dropped)
    {
        // Read as far as it goes: a key whose value was whole before a cut or beside a bad value is kept.
        var root = JsonSalvage.Read(bytes, out var fault);
        if (root is not { Kind: SalvagedKind.Object })
        {
            return fault ?? $"the file holds {root!.Describe()}, not an object of keys";
        }

        if (fault is not null)
        {
            dropped.Add(fault);
        }

        var seen = new Dictionary<string, SalvagedValue>(StringComparer.Ordinal);
        foreach (var (name, value) in root.Members)
        {
            if (seen.TryGetValue(name, out var first))
            {
                // The first value stands, as the first of two same-named teams does.
                dropped.Add(first.SameAs(value) ? $"\"{name}\" is given twice (the copy left out)" : $"\"{name}\" is given twice (the second, {value.Describe()}, left out)");
                continue;
            }

            seen.Add(name, value);
            if (ReadValue(name, value, fitted, dropped) is { } v)
            {
                values[name] = v;
            }
        }

        return null;
    }

    // A whole number, brought into 32 bits when it lies beyond them; null (and why, in dropped) for anything else.
    private static int? ReadValue(string name, SalvagedValue v, List<string> fitted, List<string> dropped)
    {
        if (!v.TryGetWhole(out var whole))
        {
            dropped.Add(v.Kind == SalvagedKind.Number && !v.Complete
                ? $"the value of \"{name}\" is cut short (left out)"
                : $"the value of \"{name}\" is {v.Describe()}, not a whole number (left out)");
            return null;
        }

        if (whole is >= int.MinValue and <= int.MaxValue)
        {
            return (int)whole;
        }

        var nearest = whole < 0 ? int.MinValue : int.MaxValue;
        fitted.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {v.Text} to {nearest}"));
        return nearest;
    }

    private void Save()
    {
        if (file is null)
        {
            return;
        }

        if (batchDepth > 0)
        {
            batchDirty = true;
            return;
        }

        var bytes = JsonSerializer.SerializeToUtf8Bytes(
            new Dictionary<string, int>(values, StringComparer.Ordinal), PreferenceJsonContext.Default.DictionaryStringInt32);
        file.Write(bytes);
    }

    private void EndBatch()
    {
        if (--batchDepth == 0 && batchDirty)
        {
            batchDirty = false;
            Save();
        }
    }

    private sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (!ended)
            {
                ended = true;
                store.EndBatch();
            }
        }
    }
}

/// <summary>Source-generated JSON for the preference file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext;
