using Gridiron.Engine.Input;
using Gridiron.Engine.UI;
using Gridiron.Game.Services;

namespace Gridiron.Desktop.Settings;

/// <summary>The settings in force: what the game reads (screen shake, hints, difficulty, countdown), what the window and sound read.</summary>
/// <remarks>
/// A change is saved at once, unless it is only a preview (a volume slider being dragged): the file is then written
/// once, when the change is committed, rather than on every frame of the drag.
/// </remarks>
internal sealed class GameSettings : IGameSettings
{
    private readonly SettingsStore store;
    private DesktopSettings saved;

    public GameSettings(SettingsStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        saved = store.Load();
        Current = saved;
    }

    public DesktopSettings Current { get; private set; }

    public bool ScreenShake => Current.ScreenShake;

    public bool PlayHints => Current.PlayHints;

    public bool ReplayTouchdowns => Current.ReplayTouchdowns;

    public Difficulty Difficulty => Enum.TryParse<Difficulty>(Current.Difficulty, out var d) ? d : Difficulty.Normal;

    public bool AutoDifficulty => Current.Difficulty == DesktopSettings.AutoDifficulty;

    public bool ChooseDifficulty(Difficulty level)
    {
        Change(s => s with { Difficulty = level.ToString() });
        return true;
    }

    public float CountdownStep => Current.CountdownStep;

    public JoystickMode StickMode => Enum.TryParse<JoystickMode>(Current.StickMode, out var m) ? m : JoystickMode.Floating;

    public float StickSize => Current.StickSize / 100f;

    public float StickDeadZone => Current.StickDeadZone / 100f;

    /// <summary>The factor on every text's size, 1 to 1.5.</summary>
    public float TextScale => Current.TextSize / 100f;

    /// <summary>The factor on the real time each frame hands the game.</summary>
    public float GameSpeedFactor => Current.GameSpeed / 100f;

    public string FilePath => store.FilePath;

    /// <summary>Gives the map the keys and buttons the player bound (an action the map gets later takes its own then).</summary>
    public void ApplyControls(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (Current.Controls is { } controls)
        {
            map.Load(controls.ForMap());
        }
    }

    /// <summary>Keeps the map's bindings as the player's, saved at once.</summary>
    public void KeepControls(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var controls = ControlList.Of(map);
        Change(s => s with { Controls = controls });
    }

    /// <summary>Applies new settings and saves them when they differ from the saved ones.</summary>
    public void Change(Func<DesktopSettings, DesktopSettings> edit)
    {
        Preview(edit);
        Commit();
    }

    /// <summary>Applies new settings without saving them yet.</summary>
    public void Preview(Func<DesktopSettings, DesktopSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        Current = edit(Current).Sanitised();
    }

    /// <summary>Saves the settings in force when they differ from the saved ones.</summary>
    public void Commit()
    {
        if (Current == saved)
        {
            return;
        }

        // Taken as saved even when the folder refuses it: the store has warned, and retrying every frame helps nobody.
        saved = Current;
        store.Save(Current);
    }
}
