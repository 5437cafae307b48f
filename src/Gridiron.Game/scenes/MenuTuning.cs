namespace Gridiron.Game.Scenes;

/// <summary>Tuning of the menu scene; tests vary it with <c>with</c>.</summary>
public sealed record MenuTuning
{
    /// <summary>Diamonds for the first range level; each level bought doubles the price.</summary>
    public int InitialRangeCost { get; init; } = 100;

    /// <summary>Diamonds for the first speed level; each level bought doubles the price.</summary>
    public int InitialSpeedCost { get; init; } = 100;
}
