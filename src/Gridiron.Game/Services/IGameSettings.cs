using Gridiron.Engine.UI;

namespace Gridiron.Game.Services;

/// <summary>
/// The ladder of challenge, easiest first: how hard the computer plays. The match's rules are the same at every level,
/// only the computer side's tuning changes; each step up is a contest for a player the step below no longer tests.
/// </summary>
public enum Difficulty
{
    /// <summary>The game as first tuned: every factor 1. A new career starts here.</summary>
    Normal,

    /// <summary>A quicker computer side that chases harder.</summary>
    Pro,

    /// <summary>Quicker again, and its pressed attackers pass more.</summary>
    Hard,

    /// <summary>A side a seasoned player still loses to.</summary>
    Elite,

    /// <summary>The top of the ladder.</summary>
    Legend,
}

/// <summary>The player's own settings that the game's behaviour honours (the desktop keeps and registers them).</summary>
/// <remarks>Without a registered service (headless runs, tests) every setting reads as its default.</remarks>
public interface IGameSettings
{
    /// <summary>The countdown's step when the player has not asked for a slower one, in real seconds.</summary>
    public const float DefaultCountdownStep = 0.66f;

    /// <summary>False when the player turned the camera's shake off; true by default.</summary>
    bool ScreenShake { get; }

    /// <summary>False when the player turned the first-match hints off; true by default.</summary>
    bool PlayHints { get; }

    /// <summary>True when the player asked for every touchdown to be replayed at once, slowed down; false by default.</summary>
    bool ReplayTouchdowns => false;

    /// <summary>How hard the computer plays the next match when the level is not Auto; Normal by default.</summary>
    Difficulty Difficulty => Difficulty.Normal;

    /// <summary>
    /// True when the player chose Auto: the level follows his results between matches, from where his career stands
    /// (kept with the career); false by default.
    /// </summary>
    bool AutoDifficulty => false;

    /// <summary>
    /// Sets the level from the next match on, as the settings row would (Auto off), and keeps it; false when no
    /// settings are kept (a run without a window), and so the level cannot be changed.
    /// </summary>
    bool ChooseDifficulty(Difficulty level) => false;

    /// <summary>Real seconds each of the countdown's "3", "2", "1" stays up; <see cref="DefaultCountdownStep"/> by default.</summary>
    float CountdownStep => DefaultCountdownStep;

    /// <summary>How the mouse or a finger holds the stick; floating by default.</summary>
    JoystickMode StickMode => JoystickMode.Floating;

    /// <summary>The stick's size as a factor on its own (the finger distance that gives full speed); 1 by default.</summary>
    float StickSize => 1f;

    /// <summary>The stick's dead zone, a fraction of its size that steers nowhere; 0 by default.</summary>
    float StickDeadZone => 0f;
}
