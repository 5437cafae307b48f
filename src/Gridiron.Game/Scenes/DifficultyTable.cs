using Gridiron.Engine;
using Gridiron.Game.League.Records;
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

    /// <summary>
    /// The factors a match against <paramref name="opponent"/> is played with: the level's times the team's ratings.
    /// Ratings of 1 give the level's own factors exactly.
    /// </summary>
    public DifficultyTuning Against(TeamRatings opponent) => this with
    {
        ComputerSpeed = ComputerSpeed * opponent.Pace,
        DefenderAcceleration = DefenderAcceleration * opponent.Pursuit,
        PassChance = PassChance * opponent.Passing,
    };
}

/// <summary>The ladder's levels, easiest first, read once per process.</summary>
public sealed class DifficultyTable
{
    private readonly DifficultyTuning[] levels = new DifficultyTuning[Ladder.Count];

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

        foreach (var d in Ladder)
        {
            if (this.levels[(int)d] is null)
            {
                throw new ArgumentException($"{d} is missing.", nameof(levels));
            }
        }
    }

    /// <summary>Every level, easiest first.</summary>
    public static IReadOnlyList<Difficulty> Ladder { get; } = Enum.GetValues<Difficulty>();

    /// <summary>Every level at the templates' own values (for content sets made without the file).</summary>
    public static DifficultyTable Neutral => new(Ladder.Select(d => new DifficultyTuning { Level = d }));

    /// <summary>The level <paramref name="steps"/> up the ladder (down when negative), kept on it at either end.</summary>
    public static Difficulty Step(Difficulty level, int steps) => Ladder[Math.Clamp((int)level + steps, 0, Ladder.Count - 1)];

    /// <summary>True when the player's level follows his results: tests or tools ask for it, or the player chose Auto.</summary>
    public static bool IsAuto(GameHost host, Difficulty? forced, bool forcedAuto)
    {
        ArgumentNullException.ThrowIfNull(host);
        return forced is null && (forcedAuto || host.Services.Get<IGameSettings>() is { AutoDifficulty: true });
    }

    /// <summary>
    /// The level the next match is played at: the one tests or tools fix; under Auto, where the career stands; else the
    /// player's setting, else Normal (no settings are kept, as in a headless run). The match and the week's screen
    /// both ask here, so they agree.
    /// </summary>
    public static Difficulty LevelFor(GameHost host, Difficulty? forced, bool forcedAuto = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (forced is { } level)
        {
            return level;
        }

        if (IsAuto(host, forced, forcedAuto))
        {
            return host.Services.Get<LeagueStore>()?.Level.Level ?? Difficulty.Normal;
        }

        return host.Services.Get<IGameSettings>()?.Difficulty ?? Difficulty.Normal;
    }

    /// <summary>The factors of a level.</summary>
    public DifficultyTuning this[Difficulty level] => levels[(int)level];
}
