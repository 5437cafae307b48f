namespace Gridiron.Desktop.Overlay;

/// <summary>Decides, frame by frame, whether the game runs and for how much real time.</summary>
/// <remarks>
/// While the pause menu is open, or the window is put away (focus lost, minimised, hidden) with auto-pause on, the
/// game gets no frame at all: both clocks stand, the countdown included, and it reads no input, so clicks on the
/// overlay never reach it. (A frame of zero seconds would stand the clocks too but still hand the game the pointer.)
/// Putting the window away opens the menu as well, so the player comes back to it rather than to a running play.
/// The window's hide and show notices go out in pairs, and only while auto-pause is on: the game answers them by
/// stopping and restarting its time.
/// </remarks>
internal sealed class PauseGate
{
    /// <summary>The most real time one frame hands the game: a stall (or a resume after a long wait) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private bool away;

    /// <summary>
    /// The game's speed: a factor on the real time each frame hands the game (after the stall cut), so every clock of
    /// the game runs at this pace and its own time-scale rules stay as they are.
    /// </summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Pause when the window is put away.</summary>
    public bool AutoPause { get; set; } = true;

    /// <summary>True while the pause menu is open.</summary>
    public bool MenuOpen { get; private set; }

    /// <summary>True while the window is put away and that paused the game.</summary>
    public bool Away => away;

    /// <summary>True while a replay is shown: the match stands as for the menu.</summary>
    public bool ReplayOpen { get; set; }

    /// <summary>True while the game gets no frames.</summary>
    public bool IsPaused => MenuOpen || away || ReplayOpen;

    /// <summary>The window's notice: false when it was put away, true when it is back.</summary>
    public event Action<bool>? WindowShown;

    /// <summary>Opens the pause menu (Esc).</summary>
    public void OpenMenu() => MenuOpen = true;

    /// <summary>Closes the pause menu; the game runs again unless the window is still away.</summary>
    public void Resume() => MenuOpen = false;

    /// <summary>One frame of the window.</summary>
    /// <param name="frameTime">The real seconds since the last frame.</param>
    /// <param name="windowAway">True while the window has lost focus, is minimised or is hidden.</param>
    /// <returns>The seconds to run the game for (real seconds times <see cref="Speed"/>), or null when the game must not run this frame.</returns>
    public float? Frame(float frameTime, bool windowAway)
    {
        if (windowAway && !away && AutoPause)
        {
            away = true;
            MenuOpen = true;
            WindowShown?.Invoke(false);
        }
        else if (!windowAway && away)
        {
            away = false;
            WindowShown?.Invoke(true);
        }

        if (IsPaused)
        {
            return null;
        }

        var real = float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, MaxFrameTime) : 0f;
        return real * (float.IsFinite(Speed) && Speed > 0f ? Speed : 1f);
    }
}
