using System.Text.Json;
using Gridiron.Engine.Logging;

namespace Gridiron.Desktop.Settings;

/// <summary>Reads and writes settings.json in the data folder.</summary>
/// <remarks>
/// A write goes to a temporary file that is flushed to disk and renamed over the old one, so a crash leaves the old
/// settings or the new ones, never half of either. A file that cannot be read is set aside (renamed, never deleted)
/// with a warning and the defaults are used. A folder that cannot be written keeps the settings for the session,
/// with one warning until a write succeeds again.
/// </remarks>
internal sealed class SettingsStore(string folder, GameLog log)
{
    public const string FileName = "settings.json";

    private bool unwritable;

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>The saved settings, or the defaults when there are none or they cannot be read.</summary>
    public DesktopSettings Load()
    {
        if (!File.Exists(FilePath))
        {
            return new DesktopSettings();
        }

        try
        {
            var text = File.ReadAllText(FilePath);
            var read = JsonSerializer.Deserialize(text, SettingsJsonContext.Default.DesktopSettings)
                ?? throw new JsonException("the file holds null");
            return read.Sanitised();
        }
        catch (Exception e) when (e is JsonException || IsStorageFault(e))
        {
            SetAside(e);
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the settings; false (with a warning the first time) when the folder refuses them.</summary>
    public bool Save(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var tmp = FilePath + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(settings, SettingsJsonContext.Default.DesktopSettings);
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            TryDelete(tmp);
            if (!unwritable)
            {
                unwritable = true;
                log.Warning($"The settings cannot be saved to {FilePath} ({OneLine(e.Message)}); they are kept for this session only.");
            }

            return false;
        }

        if (unwritable)
        {
            unwritable = false;
            log.Info($"The settings are saved again to {FilePath}.");
        }

        return true;
    }

    private void SetAside(Exception e)
    {
        var aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            log.Warning($"The settings file {FilePath} could not be read ({OneLine(e.Message)}); it was set aside as {aside} and the default settings are used.");
        }
        catch (Exception moveError) when (IsStorageFault(moveError))
        {
            log.Warning($"The settings file {FilePath} could not be read ({OneLine(e.Message)}) nor set aside ({OneLine(moveError.Message)}); the default settings are used.");
        }
    }

    // Never over an earlier bad file: each one is kept for whoever looks into it.
    private string AsideName()
    {
        var stamp = $"settings.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        var aside = Path.Combine(folder, stamp + ".json");
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = Path.Combine(folder, $"{stamp}-{n}.json");
        }

        return aside;
    }

    private static bool IsStorageFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            // The next write replaces it.
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
