using Gridiron.Engine.UI;

namespace Gridiron.Game.League;

/// <summary>One row of a league table on screen (the table screen and the season close share it).</summary>
public sealed class LeaderboardUnit
{
    /// <summary>The row's authored number, shown beside it.</summary>
    public int row;

    /// <summary>The team's name.</summary>
    public Text? teamName;

    /// <summary>Matches played.</summary>
    public Text? played;

    /// <summary>Matches won.</summary>
    public Text? won;

    /// <summary>Matches drawn.</summary>
    public Text? drawn;

    /// <summary>Matches lost.</summary>
    public Text? lost;

    /// <summary>Points scored less points conceded, signed.</summary>
    public Text? difference;

    /// <summary>Points scored.</summary>
    public Text? pa;

    /// <summary>Points conceded.</summary>
    public Text? pc;

    /// <summary>League points.</summary>
    public Text? point;

    /// <summary>The row's backing panel, tinted to pick out the user's team; optional.</summary>
    public Image? background;
}
