using System.Text.Json;
using System.Text.Json.Serialization;
using Gridiron.Engine.Logging;

namespace Gridiron.Engine.Storage;

/// <summary>
/// The persistent store of 32-bit integers under string keys. Reading an absent key yields 0 (or the default given).
/// </summary>
/// <remarks>
/// Every write is persisted at once and atomically: a temporary file is written, flushed to disk and renamed over
/// the store, so a crash leaves either the old or the new store, never half of one. A store that cannot be read is
/// set aside (renamed, not deleted) with a warning and the game starts from defaults. A folder that cannot be written
/// (or made) never stops the game: the values live on in memory for the session, one warning says so, and every later
/// write tries the disk again.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly GameLog log;

    // True from a failed write until one succeeds, so a folder that stays unwritable warns once, not on every write.
    private bool unwritable;

    /// <summary>Opens (or starts) the store in a folder.</summary>
    /// <remarks>Never throws for the folder's sake: one it cannot make or write keeps the store in memory, with a warning.</remarks>
    public PreferenceStore(string folder, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            WarnUnwritable(e);
            return;
        }

        Load();
    }

    private PreferenceStore(GameLog log) => this.log = log;

    /// <summary>The file the store lives in, or null for a store kept in memory.</summary>
    public string? FilePath => path;

    /// <summary>How many times the store has been written to disk (tests and benchmarks read it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>True while the last write to disk failed: the values are held in memory only.</summary>
    public bool IsMemoryOnly => unwritable;

    /// <summary>A store that lives only in memory (benchmarks, throwaway hosts).</summary>
    public static PreferenceStore InMemory(GameLog log) => new(log);

    /// <summary>The value under a key, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>True when a value is stored under the key.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores a value and persists the store.</summary>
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

    private void Load()
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(path);
            var read = JsonSerializer.Deserialize(text, PreferenceJsonContext.Default.DictionaryStringInt32)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in read)
            {
                values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException || AtomicFile.IsStorageFault(e))
        {
            values.Clear();
            var aside = AtomicFile.AsideName(Path.GetDirectoryName(path)!, "preferences");
            try
            {
                File.Move(path, aside);
                log.Warning($"The preferences file {path} could not be read ({AtomicFile.OneLine(e.Message)}); it was set aside as {aside} and the game starts from defaults.");
            }
            catch (Exception moveError) when (AtomicFile.IsStorageFault(moveError))
            {
                log.Warning($"The preferences file {path} could not be read ({AtomicFile.OneLine(e.Message)}) nor set aside ({AtomicFile.OneLine(moveError.Message)}); the game starts from defaults.");
            }
        }
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        var bytes = JsonSerializer.SerializeToUtf8Bytes(
            new Dictionary<string, int>(values, StringComparer.Ordinal), PreferenceJsonContext.Default.DictionaryStringInt32);
        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            if (!unwritable)
            {
                WarnUnwritable(e);
            }

            return;
        }

        if (unwritable)
        {
            unwritable = false;
            log.Info($"The preferences are saved again to {path}.");
        }

        WriteCount++;
    }

    private void WarnUnwritable(Exception e)
    {
        unwritable = true;
        log.Warning($"The preferences cannot be saved to {path} ({AtomicFile.OneLine(e.Message)}); they are kept for this session only.");
    }
}

/// <summary>Source-generated JSON for the preference file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext;
