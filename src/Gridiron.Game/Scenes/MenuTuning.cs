using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>Tuning of the menu scene; tests vary it with <c>with</c>.</summary>
public sealed record MenuTuning
{
    /// <summary>Diamonds for the first range level; each level bought doubles the price.</summary>
    public int InitialRangeCost { get; init; } = 100;

    /// <summary>Diamonds for the first speed level; each level bought doubles the price.</summary>
    public int InitialSpeedCost { get; init; } = 100;

    /// <summary>The level every match is played at when tests or tools fix it (the week's screen says so); null shows the player's setting.</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>True when tests or tools make every match follow the career's level by Auto's rule.</summary>
    public bool AutoDifficulty { get; init; }
}
