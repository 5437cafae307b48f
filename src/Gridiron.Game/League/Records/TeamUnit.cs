using Gridiron.Engine.Scene;

namespace Gridiron.Game.League.Records;

/// <summary>One league team: its name (the key of the team table), its season totals and how it is dressed.</summary>
public sealed class TeamUnit
{
    /// <summary>The name of the user's own team.</summary>
    public const string UserTeamName = "Your Team";

    /// <summary>The team's name and its key in the table.</summary>
    public string name = "";

    /// <summary>The name shown for the team when it is not <see cref="name"/>: the player's own for his team; "" otherwise.</summary>
    public string displayName = "";

    /// <summary>League points this season: 3 a win, 1 a draw, 0 a loss.</summary>
    public int point;

    /// <summary>Points scored this season.</summary>
    public int pa;

    /// <summary>Points conceded this season.</summary>
    public int pc;

    /// <summary>The model copied for each of the team's players in a match; set by the match scene from the colours.</summary>
    public Func<SceneObject>? charModel;

    /// <summary>The model copied for the scoring team's players during a touchdown celebration.</summary>
    public Func<SceneObject>? danceModel;

    /// <summary>The model copied for the other team's players during a celebration.</summary>
    public Func<SceneObject>? idleModel;

    /// <summary>A short label (three or four letters) for tight spots such as the score bar.</summary>
    public string shortName = "";

    /// <summary>Jersey colour.</summary>
    public Color primary = Color.White;

    /// <summary>Pants and trim colour.</summary>
    public Color secondary = Color.Black;

    /// <summary>Helmet colour.</summary>
    public Color helmet = Color.White;

    /// <summary>How the team plays within a level: factors on the level's own; the league's average (1) by default.</summary>
    public TeamRatings ratings = TeamRatings.Average;

    /// <inheritdoc/>
    public override string ToString() => $"{name} ({point} pts, {pa}-{pc})";
}
