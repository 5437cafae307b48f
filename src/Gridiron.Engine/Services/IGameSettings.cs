namespace Gridiron.Engine.Services;

/// <summary>The player's own settings that the game's behaviour honours (the desktop keeps and registers them).</summary>
/// <remarks>Without a registered service (headless runs, tests) every setting reads as its default.</remarks>
public interface IGameSettings
{
    /// <summary>False when the player turned the camera's shake off; true by default.</summary>
    bool ScreenShake { get; }

    /// <summary>False when the player turned the first-match hints off; true by default.</summary>
    bool PlayHints { get; }

    /// <summary>True when the player asked for every touchdown to be replayed at once, slowed down; false by default.</summary>
    bool ReplayTouchdowns => false;
}
