using Gridiron.Engine.UI;

namespace Gridiron.Game.Services;

/// <summary>How hard the computer plays; the match's rules are the same at every level, only its tuning changes.</summary>
public enum Difficulty
{
    /// <summary>A slower computer side that passes less.</summary>
    Easy,

    /// <summary>The game as first tuned.</summary>
    Normal,

    /// <summary>A quicker computer side that passes more.</summary>
    Hard,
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

    /// <summary>How hard the computer plays the next match; Normal by default.</summary>
    Difficulty Difficulty => Difficulty.Normal;

    /// <summary>Real seconds each of the countdown's "3", "2", "1" stays up; <see cref="DefaultCountdownStep"/> by default.</summary>
    float CountdownStep => DefaultCountdownStep;

    /// <summary>How the mouse or a finger holds the stick; floating by default.</summary>
    JoystickMode StickMode => JoystickMode.Floating;

    /// <summary>The stick's size as a factor on its own (the finger distance that gives full speed); 1 by default.</summary>
    float StickSize => 1f;

    /// <summary>The stick's dead zone, a fraction of its size that steers nowhere; 0 by default.</summary>
    float StickDeadZone => 0f;
}
