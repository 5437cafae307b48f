using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// Shows a team's character beside its name, wherever the name is shown (the week's fixtures, the table): a word for
/// how it plays and a small bar for how hard it is to beat. It follows the name its label shows, so the screens fill
/// their names as they always have; the user's own team, and a name the league does not hold, show none.
/// </summary>
public sealed class TeamCharacter : Behaviour, IUpdate
{
    // Ratings this close to the league's average read as no trait at all.
    private const float traitThreshold = 0.04f;

    // The bar runs from a team this much weaker than the average (empty) to this much stronger (full).
    private const float barSpan = 0.25f;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The label whose team is described.</summary>
    public Text? nameLabel;

    /// <summary>The word.</summary>
    public Text? word;

    /// <summary>The bar's fill (a horizontally filled image).</summary>
    public Image? bar;

    /// <summary>What is hidden for the user's team: the word and the bar's frame.</summary>
    public SceneObject? tag;

    private string? shown;

    /// <summary>
    /// How the team plays, in a word: its rating furthest from the league's average, high or low, or "Balanced" when
    /// none stands out. A gap in pace counts double, as a match feels it most.
    /// </summary>
    public static string Word(TeamRatings r)
    {
        // The order breaks ties: pace first.
        (float Gap, string High, string Low)[] traits =
        [
            (r.Pace - 1f, "Fast", "Slow"),
            ((r.Pursuit - 1f) / 2f, "Relentless", "Laid-back"),
            ((r.Passing - 1f) / 2f, "Crafty", "Direct"),
        ];
        var best = traits[0];
        foreach (var t in traits)
        {
            if (MathF.Abs(t.Gap) > MathF.Abs(best.Gap))
            {
                best = t;
            }
        }

        return MathF.Abs(best.Gap) < traitThreshold ? "Balanced" : best.Gap > 0f ? best.High : best.Low;
    }

    /// <summary>
    /// How hard the team is to beat, one figure with 1 the league's average: its ratings weighed by how much each
    /// moves a match (pace most, as the speeds decide who reaches whom).
    /// </summary>
    public static float Strength(TeamRatings r) => (0.6f * r.Pace) + (0.25f * r.Pursuit) + (0.15f * r.Passing);

    /// <summary>The bar's fill for a team: empty a quarter below the average, half at it, full a quarter above.</summary>
    public static float BarFill(TeamRatings r) => Math.Clamp(0.5f + ((Strength(r) - 1f) / (2f * barSpan)), 0.05f, 1f);

    /// <inheritdoc/>
    public override void OnStart() => Show();

    /// <inheritdoc/>
    public void Update() => Show();

    private void Show()
    {
        var name = nameLabel.IsAlive() ? nameLabel.Value : null;
        if (ReferenceEquals(name, shown))
        {
            return;
        }

        shown = name;
        var unit = name is null || name == TeamUnit.UserTeamName ? null : teamRepo?.list.Find(t => t.name == name);
        if (tag.IsAlive())
        {
            tag.SetActive(unit is not null);
        }

        if (unit is null)
        {
            return;
        }

        if (word.IsAlive())
        {
            word.Value = Word(unit.ratings);
        }

        if (bar.IsAlive())
        {
            bar.FillAmount = BarFill(unit.ratings);
        }
    }
}
