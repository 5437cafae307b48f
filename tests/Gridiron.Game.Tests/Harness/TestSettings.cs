using Gridiron.Engine.UI;
using Gridiron.Game.Services;

namespace Gridiron.Game.Tests.Harness;

/// <summary>The player's settings as a test sets them, and a settings screen that counts how often it was asked for.</summary>
public sealed class TestSettings : IGameSettings, ISettingsScreen
{
    public bool ScreenShake { get; set; } = true;

    public bool PlayHints { get; set; } = true;

    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    public float CountdownStep { get; set; } = IGameSettings.DefaultCountdownStep;

    public JoystickMode StickMode { get; set; }

    public float StickSize { get; set; } = 1f;

    public float StickDeadZone { get; set; }

    /// <summary>Times the settings screen was asked for.</summary>
    public int Opened { get; private set; }

    public void Open() => Opened++;
}
