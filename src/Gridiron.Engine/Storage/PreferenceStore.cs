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
/// set aside (renamed, not deleted) with a warning and the game starts from defaults.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly GameLog log;

    /// <summary>Opens (or starts) the store in a folder.</summary>
    public PreferenceStore(string folder, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.log = log;
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        Load();
    }

    private PreferenceStore(GameLog log) => this.log = log;

    /// <summary>The file the store lives in, or null for a store kept in memory.</summary>
    public string? FilePath => path;

    /// <summary>How many times the store has been written to disk (tests and benchmarks read it).</summary>
    public int WriteCount { get; private set; }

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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            var aside = Path.Combine(Path.GetDirectoryName(path)!, $"preferences.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}.json");
            try
            {
                File.Move(path, aside);
                log.Warning($"The preferences file {path} could not be read ({e.Message}); it was set aside as {aside} and the game starts from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The preferences file {path} could not be read ({e.Message}) nor set aside ({moveError.Message}); the game starts from defaults.");
            }
        }
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        var tmp = path + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(
            new Dictionary<string, int>(values, StringComparer.Ordinal), PreferenceJsonContext.Default.DictionaryStringInt32);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        File.Move(tmp, path, overwrite: true);
        WriteCount++;
    }
}

/// <summary>Source-generated JSON for the preference file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext;
