using System.Text.Json;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Desktop.Settings;

/// <summary>Reads and writes settings.json in the data folder.</summary>
/// <remarks>
/// A write goes to a temporary file that is flushed to disk and renamed over the old one (through a symbolic link to
/// its target), so a crash leaves the old settings or the new ones, never half of either. A file that was read and
/// failed to parse is set aside (renamed, never deleted) with a warning and the defaults are used; one that is there
/// but cannot be read is left as it is and not written this session. A folder that cannot be written keeps the
/// settings for the session, with one warning until a write succeeds again.
/// </remarks>
internal sealed class SettingsStore(string folder, GameLog log)
{
    // Kept name: the saved settings file; a player's settings are found by it.
    public const string FileName = "settings.json";

    private readonly SaveFile file = new(Path.Combine(folder, FileName), "settings", "the default settings are used", log);

    public string FilePath => file.Path;

    /// <summary>The saved settings, or the defaults when there are none or they cannot be read.</summary>
    public DesktopSettings Load()
    {
        if (file.Read(out var bytes) != SaveReadOutcome.Read)
        {
            return new DesktopSettings();
        }

        try
        {
            var read = JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.DesktopSettings)
                ?? throw new JsonException("the file holds null");
            return read.Sanitised();
        }
        catch (JsonException e)
        {
            file.SetAside(bytes, e.Message);
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the settings; false (with a warning the first time) when the folder refuses them.</summary>
    public bool Save(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return file.Write(JsonSerializer.SerializeToUtf8Bytes(settings, SettingsJsonContext.Default.DesktopSettings));
    }
}
