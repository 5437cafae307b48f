using Gridiron.Engine.Services;

namespace Gridiron.Desktop.Settings;

/// <summary>The settings in force: what the game reads (screen shake), what the window and sound read, saved on change.</summary>
internal sealed class GameSettings(SettingsStore store) : IGameSettings
{
    public DesktopSettings Current { get; private set; } = store.Load();

    public bool ScreenShake => Current.ScreenShake;

    public string FilePath => store.FilePath;

    /// <summary>Applies new settings and saves them when they differ from the ones in force.</summary>
    public void Change(Func<DesktopSettings, DesktopSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var next = edit(Current).Sanitised();
        if (next == Current)
        {
            return;
        }

        Current = next;
        store.Save(next);
    }
}
