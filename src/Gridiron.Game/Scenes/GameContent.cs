using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>
/// Everything the game loads from content/ once per process: the league's data assets, shared by reference by
/// both scenes. Their run-time changes last until the process ends and are never written to storage.
/// </summary>
public sealed class GameContent
{
    /// <summary>Creates the content set read from a folder.</summary>
    public GameContent(string directory, TeamRepo teams, ScoreRepo scores, FixtureRepo fixtures, LeagueDiamondRepo leagueDiamonds)
    {
        Directory = directory;
        Teams = teams;
        Scores = scores;
        Fixtures = fixtures;
        LeagueDiamonds = leagueDiamonds;
    }

    /// <summary>The folder the content was read from.</summary>
    public string Directory { get; }

    /// <summary>The team table: the league's teams in order, their points and colours.</summary>
    public TeamRepo Teams { get; }

    /// <summary>The match score record handed between the menu and the match.</summary>
    public ScoreRepo Scores { get; }

    /// <summary>The fixture store: the season's schedule with its scores (empty until the menu builds it).</summary>
    public FixtureRepo Fixtures { get; }

    /// <summary>The rank reward table: diamonds by final rank.</summary>
    public LeagueDiamondRepo LeagueDiamonds { get; }

    /// <summary>Hands the data assets the log their warnings go to and the random source their draws come from.</summary>
    public void Use(GameLog log, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(random);
        Teams.Log = log;
        Teams.Random = random;
        LeagueDiamonds.Log = log;
    }

    /// <summary>The factors of each level of challenge (content/difficulty.json).</summary>
    public DifficultyTable Difficulty { get; init; } = DifficultyTable.Neutral;

    /// <summary>Every team's players (content/names.json is the list their names are drawn from).</summary>
    public RosterRepo Rosters { get; init; } = new([]);

    /// <summary>The outside services' build settings (content/services.json); never logged or shown.</summary>
    public ServiceSettings? Services { get; init; }

    /// <summary>The letters the shipped fonts can draw: a name the player types holds only these.</summary>
    public FontLetters Letters { get; init; } = FontLetters.Any;
}
