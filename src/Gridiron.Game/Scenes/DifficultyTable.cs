using Gridiron.Engine;
using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>
/// One level of challenge, from content/difficulty.json: factors on the computer side's tuning values. The rules of a
/// match are the same at every level; a factor of 1 leaves a value as the templates give it.
/// </summary>
public sealed record DifficultyTuning
{
    /// <summary>The level these factors belong to.</summary>
    public Difficulty Level { get; init; } = Difficulty.Normal;

    /// <summary>Factor on the speeds of the computer's players: its defenders when the user attacks, its attackers when he defends.</summary>
    public float ComputerSpeed { get; init; } = 1f;

    /// <summary>Factor on the acceleration of the computer's defenders.</summary>
    public float DefenderAcceleration { get; init; } = 1f;

    /// <summary>Factor on the chance that a pressed computer attacker passes at each of his checks.</summary>
    public float PassChance { get; init; } = 1f;
}

/// <summary>The three levels of challenge, read once per process.</summary>
public sealed class DifficultyTable
{
    private readonly DifficultyTuning[] levels = new DifficultyTuning[3];

    /// <summary>Creates the table; every level must be given exactly once.</summary>
    public DifficultyTable(IEnumerable<DifficultyTuning> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        foreach (var level in levels)
        {
            var i = (int)level.Level;
            if (this.levels[i] is not null)
            {
                throw new ArgumentException($"{level.Level} is given twice.", nameof(levels));
            }

            this.levels[i] = level;
        }

        foreach (var d in Enum.GetValues<Difficulty>())
        {
            if (this.levels[(int)d] is null)
            {
                throw new ArgumentException($"{d} is missing.", nameof(levels));
            }
        }
    }

    /// <summary>Every level at the templates' own values (for content sets made without the file).</summary>
    public static DifficultyTable Neutral => new(Enum.GetValues<Difficulty>().Select(d => new DifficultyTuning { Level = d }));

    /// <summary>
    /// The level the next match is played at: the one tests or tools fix, else the player's setting, else Normal (no
    /// settings are kept, as in a headless run). The match and the week's screen both ask here, so they agree.
    /// </summary>
    public static Difficulty LevelFor(GameHost host, Difficulty? forced)
    {
        ArgumentNullException.ThrowIfNull(host);
        return forced ?? host.Services.Get<IGameSettings>()?.Difficulty ?? Difficulty.Normal;
    }

    /// <summary>The factors of a level.</summary>
    public DifficultyTuning this[Difficulty level] => levels[(int)level];
}
