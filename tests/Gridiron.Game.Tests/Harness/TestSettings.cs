using Gridiron.Engine.UI;
using Gridiron.Game.Services;

namespace Gridiron.Game.Tests.Harness;

/// <summary>The player's settings as a test sets them, and a settings screen that counts how often it was asked for.</summary>
public sealed class TestSettings : IGameSettings, ISettingsScreen
{
    public bool ScreenShake { get; set; } = true;

    public bool PlayHints { get; set; } = true;

    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    public bool AutoDifficulty { get; set; }

    /// <summary>False makes the settings refuse a change of level, as a run that keeps none does.</summary>
    public bool Kept { get; set; } = true;

    public bool ChooseDifficulty(Difficulty level)
    {
        if (Kept)
        {
            Difficulty = level;
            AutoDifficulty = false;
        }

        return Kept;
    }

    public float CountdownStep { get; set; } = IGameSettings.DefaultCountdownStep;

    public JoystickMode StickMode { get; set; }

    public float StickSize { get; set; } = 1f;

    public float StickDeadZone { get; set; }

    /// <summary>Times the settings screen was asked for.</summary>
    public int Opened { get; private set; }

    public void Open() => Opened++;
}
