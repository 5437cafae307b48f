using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.League;

/// <summary>
/// Says on the week's screen at which level the next match will be played, and follows a change in the settings. On
/// Auto a second line says why the level moved after the last match, or how near it is to moving.
/// </summary>
public sealed class DifficultyLabel : Behaviour, IUpdate
{
    /// <summary>The label.</summary>
    public Text? label;

    /// <summary>The line that says why the level moved; empty off Auto.</summary>
    public Text? reasonLabel;

    /// <summary>The level the matches are fixed at by a test or tool, or none (the player's setting).</summary>
    public Difficulty? forced;

    /// <summary>True when a test or tool makes the matches follow Auto's rule.</summary>
    public bool forcedAuto;

    private (Difficulty Level, bool Auto, int Moved, int Streak)? shown;

    /// <summary>The label's words for a level.</summary>
    public static string Text(Difficulty level, bool auto = false) => auto ? $"Difficulty: {level} (Auto)" : $"Difficulty: {level}";

    /// <summary>
    /// What Auto did after the last match, or how near it is to a step, for a career standing as <paramref name="career"/>
    /// says: "Up to Pro after two big wins", "One more loss takes you down to Normal".
    /// </summary>
    public static string Reason(CareerLevel career)
    {
        ArgumentNullException.ThrowIfNull(career);
        var level = career.Level;
        var up = DifficultyTable.Step(level, 1);
        var down = DifficultyTable.Step(level, -1);
        return career switch
        {
            { Moved: > 0 } => $"Up to {level} after two big wins",
            { Moved: < 0 } => $"Down to {level} after two losses",
            { Streak: > 0 } when up != level => $"One more big win takes you up to {up}",
            { Streak: < 0 } when down != level => $"One more loss takes you down to {down}",
            _ => "Auto: up after two big wins, down after two losses",
        };
    }

    /// <inheritdoc/>
    public override void OnStart() => Show();

    /// <inheritdoc/>
    public void Update() => Show();

    private void Show()
    {
        var level = DifficultyTable.LevelFor(Host, forced, forcedAuto);
        var auto = DifficultyTable.IsAuto(Host, forced, forcedAuto);
        var career = auto ? Host.Services.Get<LeagueStore>()?.Level : null;
        var now = (level, auto, career?.Moved ?? 0, career?.Streak ?? 0);
        if (now == shown)
        {
            return;
        }

        shown = now;
        if (label.IsAlive())
        {
            label.Value = Text(level, auto);
        }

        if (reasonLabel.IsAlive())
        {
            reasonLabel.Value = career is null ? "" : Reason(career);
        }
    }
}
