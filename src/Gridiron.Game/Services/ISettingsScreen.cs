namespace Gridiron.Game.Services;

/// <summary>The player's settings screen, which the desktop draws over the game (a headless run has none).</summary>
public interface ISettingsScreen
{
    /// <summary>Asks for the settings screen on its own; it opens with the next frame, and going back from it closes it.</summary>
    void Open();
}
