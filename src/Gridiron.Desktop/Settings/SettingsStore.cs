using System.Text.Json;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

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
        catch (Exception e) when (e is JsonException || AtomicFile.IsStorageFault(e))
        {
            SetAside(e);
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the settings; false (with a warning the first time) when the folder refuses them.</summary>
    public bool Save(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(settings, SettingsJsonContext.Default.DesktopSettings);
        try
        {
            AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            if (!unwritable)
            {
                unwritable = true;
                log.Warning($"The settings cannot be saved to {FilePath} ({AtomicFile.OneLine(e.Message)}); they are kept for this session only.");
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
        var aside = AtomicFile.AsideName(folder, "settings");
        try
        {
            File.Move(FilePath, aside);
            log.Warning($"The settings file {FilePath} could not be read ({AtomicFile.OneLine(e.Message)}); it was set aside as {aside} and the default settings are used.");
        }
        catch (Exception moveError) when (AtomicFile.IsStorageFault(moveError))
        {
            log.Warning($"The settings file {FilePath} could not be read ({AtomicFile.OneLine(e.Message)}) nor set aside ({AtomicFile.OneLine(moveError.Message)}); the default settings are used.");
        }
    }
}
