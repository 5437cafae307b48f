using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.League;

/// <summary>Says on the week's screen at which level the next match will be played, and follows a change in the settings.</summary>
public sealed class DifficultyLabel : Behaviour, IUpdate
{
    /// <summary>The label.</summary>
    public Text? label;

    /// <summary>The level the matches are fixed at by a test or tool, or none (the player's setting).</summary>
    public Difficulty? forced;

    private Difficulty? shown;

    /// <summary>The label's words for a level.</summary>
    public static string Text(Difficulty level) => level switch
    {
        Difficulty.Easy => "Difficulty: Easy",
        Difficulty.Hard => "Difficulty: Hard",
        _ => "Difficulty: Normal",
    };

    /// <inheritdoc/>
    public override void OnStart() => Show();

    /// <inheritdoc/>
    public void Update() => Show();

    private void Show()
    {
        var level = DifficultyTable.LevelFor(Host, forced);
        if (level != shown && label.IsAlive())
        {
            shown = level;
            label.Value = Text(level);
        }
    }
}
