using Gridiron.Engine.Storage;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.League.Records;

/// <summary>
/// Where the career stands on the ladder, saved with the league: the level of its last match, moved by Auto's rule when
/// that match was played on Auto, and the run of results that rule counts. A new career stands on Normal.
/// </summary>
public sealed class CareerLevel
{
    /// <summary>Wins by this many points or more count towards a step up: three touchdowns.</summary>
    public const int BigWinMargin = 3 * LeagueSchema.TouchdownPoints;

    /// <summary>Big wins, or losses, in a row that move the level a step.</summary>
    public const int InARow = 2;

    /// <summary>The level's name as saved (one of the ladder's).</summary>
    public string Name { get; set; } = nameof(Difficulty.Normal);

    /// <summary>
    /// Auto's run since its last step: big wins in a row (above 0) or losses in a row (below 0); 0 after any other
    /// result, a step, or a match not played on Auto.
    /// </summary>
    public int Streak { get; set; }

    /// <summary>The step Auto took after the last match: 1 up, -1 down, 0 none.</summary>
    public int Moved { get; set; }

    /// <summary>The level; a name the ladder does not hold reads as Normal (the load mends it with a warning).</summary>
    public Difficulty Level => Parse(Name) ?? Difficulty.Normal;

    /// <summary>The file's declaration of the record.</summary>
    public static RecordSchema<CareerLevel> Schema { get; } = new RecordSchema<CareerLevel>("the career's level")
        .Text("name", static l => l.Name, static (l, v) => l.Name = v, 16, Repair.Fallback, nameof(Difficulty.Normal))
        .Int("streak", static l => l.Streak, static (l, v) => l.Streak = v, 1 - InARow, InARow - 1, Repair.Clamp)
        .Int("moved", static l => l.Moved, static (l, v) => l.Moved = v, -1, 1, Repair.Clamp);

    /// <summary>The level of that exact name, or none.</summary>
    public static Difficulty? Parse(string? name) =>
        Enum.TryParse<Difficulty>(name, ignoreCase: false, out var d) && Enum.IsDefined(d) && d.ToString() == name ? d : null;

    /// <summary>
    /// Where the career stands after a match played on <paramref name="played"/> that ended <paramref name="margin"/>
    /// points up (down when negative). Off Auto it stands where it played, with no run; on Auto two wins in a row by
    /// three touchdowns or more take it a step up, two losses in a row a step down, and each step starts the run again.
    /// </summary>
    public static CareerLevel After(CareerLevel before, Difficulty played, int margin, bool auto)
    {
        ArgumentNullException.ThrowIfNull(before);
        if (!auto)
        {
            return Standing(played, 0, 0);
        }

        var streak = margin >= BigWinMargin ? Math.Max(before.Streak, 0) + 1
            : margin < 0 ? Math.Min(before.Streak, 0) - 1
            : 0;
        if (Math.Abs(streak) < InARow)
        {
            return Standing(played, streak, 0);
        }

        // At either end of the ladder the run starts again without a step: there is nowhere to go.
        var moved = DifficultyTable.Step(played, Math.Sign(streak));
        return Standing(moved, 0, moved == played ? 0 : Math.Sign(streak));
    }

    /// <summary>A saved level the ladder does not hold stands on Normal; the problem goes to the load's one warning.</summary>
    internal static CareerLevel Mended(CareerLevel saved, SchemaReport report)
    {
        if (Parse(saved.Name) is null)
        {
            report.Add("level.name", $"is \"{saved.Name}\", not a level of the ladder (made Normal)");
            return Standing(Difficulty.Normal, 0, 0);
        }

        return saved;
    }

    private static CareerLevel Standing(Difficulty level, int streak, int moved) => new() { Name = level.ToString(), Streak = streak, Moved = moved };
}
