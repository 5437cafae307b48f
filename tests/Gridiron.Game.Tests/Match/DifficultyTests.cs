/*
 * Compares the players' tuning in a loaded match at a given level and ratings with the same match
 * at Normal and average ratings. Defenders and Attackers each build a match, run one frame and
 * return the numbers as plain tuples, so the lists outlive their host and can be compared by
 * value. Rate has to change the opponent before the scene is built from the content. The remaining
 * tests check the multiplication and the shipped difficulty table without loading a match.
 */
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>
/// A level of challenge, times the opponent's ratings, changes the computer side's tuning and nothing of the user's
/// side; ratings of 1 leave the level as it is.
/// </summary>
public sealed class DifficultyTests
{
    // The week's opponent of a fresh career.
    private const string opponent = "Harbor Hawks";

    /// <summary>
    /// The ratings are pace, pursuit and passing. The rows of ones show the level alone; the others
    /// mix values above and below 1, so a factor applied to the wrong number shows up.
    /// </summary>
    public static TheoryData<Difficulty, float, float, float> LevelsAndRatings => new()
    {
        { Difficulty.Pro, 1f, 1f, 1f },
        { Difficulty.Legend, 1f, 1f, 1f },
        { Difficulty.Normal, 1.2f, 1.4f, 0.8f },
        { Difficulty.Hard, 0.9f, 0.7f, 1.3f },
    };

    [Theory]
    [MemberData(nameof(LevelsAndRatings))]
    public void LevelTimesRatings_ScaleTheComputersDefendersOnly_WhenTheUserAttacks(Difficulty level, float pace, float pursuit, float passing)
    {
        var ratings = new TeamRatings(pace, pursuit, passing);
        var normal = Defenders(Difficulty.Normal, TeamRatings.Average, SideManager.Offence);
        var scaled = Defenders(level, ratings, SideManager.Offence);
        // The level's factors are read from the content, so the expected values follow when the
        // table is retuned.
        var f = GameTestHost.LoadFreshContent().Difficulty[level];

        // Also rules out an empty list, with which the loop below would check nothing.
        Assert.Equal(5, scaled.Count);
        for (var i = 0; i < scaled.Count; i++)
        {
            // The factors multiply: a speed of 5 with a level factor of 1 and a pace of 1.2
            // becomes 6. Pace scales both speeds, pursuit only the acceleration.
            Assert.Equal(normal[i].MinSpeed * f.ComputerSpeed * pace, scaled[i].MinSpeed, 1e-4f);
            Assert.Equal(normal[i].MaxSpeed * f.ComputerSpeed * pace, scaled[i].MaxSpeed, 1e-4f);
            Assert.Equal(normal[i].Acceleration * f.DefenderAcceleration * pursuit, scaled[i].Acceleration, 1e-4f);
        }

        // In defence the same template makes the user's computer team-mates: they keep the user's own pace.
        Assert.Equal(Defenders(Difficulty.Normal, TeamRatings.Average, SideManager.Defence), Defenders(level, ratings, SideManager.Defence));
    }

    [Theory]
    [MemberData(nameof(LevelsAndRatings))]
    public void LevelTimesRatings_ScaleTheComputersAttackers_TakenFromTheSettings(Difficulty level, float pace, float pursuit, float passing)
    {
        var ratings = new TeamRatings(pace, pursuit, passing);
        var normal = Attackers(Difficulty.Normal, TeamRatings.Average);
        var scaled = Attackers(level, ratings);
        var f = GameTestHost.LoadFreshContent().Difficulty[level];

        for (var i = 0; i < scaled.Count; i++)
        {
            Assert.Equal(normal[i].MinSpeed * f.ComputerSpeed * pace, scaled[i].MinSpeed, 1e-4f);
            Assert.Equal(normal[i].MaxSpeed * f.ComputerSpeed * pace, scaled[i].MaxSpeed, 1e-4f);
            // For attackers passing takes the place of pursuit: it scales the chance to pass,
            // while pace still scales both speeds.
            Assert.Equal(normal[i].PassChance * f.PassChance * passing, scaled[i].PassChance, 1e-4f);
        }
    }

    [Fact]
    public void AverageRatings_PlayTheLevelBitForBit()
    {
        var level = new DifficultyTuning { Level = Difficulty.Hard, ComputerSpeed = 1.1f, DefenderAcceleration = 1.7f, PassChance = 2.3f };

        // Compared without the tolerance used above, because multiplying a float by 1 gives back
        // exactly the same value.
        Assert.Equal(level, level.Against(TeamRatings.Average));
    }

    [Fact]
    public void ShippedLadder_StartsAtTheTemplatesOwnValues_AndEveryStepIsHarder()
    {
        var table = GameTestHost.LoadFreshContent().Difficulty;

        Assert.Equal(new DifficultyTuning(), table[Difficulty.Normal]);
        for (var i = 1; i < DifficultyTable.Ladder.Count; i++)
        {
            // Starts at the second rung, so there is always one below to compare with.
            var (below, level) = (table[DifficultyTable.Ladder[i - 1]], table[DifficultyTable.Ladder[i]]);
            Assert.True(level.ComputerSpeed >= below.ComputerSpeed && level.DefenderAcceleration >= below.DefenderAcceleration && level.PassChance >= below.PassChance);
            // The check above lets single factors stay equal, so this one demands that at least
            // one differs. Level is copied over first, or the differing level itself would satisfy
            // it.
            Assert.NotEqual(below with { Level = level.Level }, level);
        }
    }

    /// <summary>
    /// Single throws if the content has no such team or has it twice, so a rating cannot silently
    /// go nowhere.
    /// </summary>
    private static void Rate(GameContent content, TeamRatings ratings) => content.Teams.list.Single(t => t.name == opponent).ratings = ratings;

    private static List<(float MinSpeed, float MaxSpeed, float Acceleration)> Defenders(Difficulty level, TeamRatings ratings, string side)
    {
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = side, Difficulty = level }, prepare: c => Rate(c, ratings));
        t.RunFrames(1);
        // Confirms that the rated team is the one being played; otherwise the ratings would have
        // no effect on the numbers read below.
        Assert.Equal(opponent, t.Content!.Scores.GetAwayName());
        return [.. t.Host.GetInstance<DefenderManager>()!.defenders.Select(d => (d.minSpeed, d.maxSpeed, d.acceleration))];
    }

    // The level comes from the player's settings when the match's tuning leaves it open.
    private static List<(float MinSpeed, float MaxSpeed, float PassChance)> Attackers(Difficulty level, TeamRatings ratings)
    {
        using var t = new GameTestHost();
        Rate(t.Content!, ratings);
        // The settings are registered before the scene loads, and the MatchTuning below names no
        // Difficulty, so the level can only come from here.
        t.Host.Services.Register<IGameSettings>(new TestSettings { Difficulty = level });
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { FirstSide = SideManager.Defence }));
        t.Load(GameSetup.MatchScene).RunFrames(1);
        // The log line proves that the level was picked up, so a wrong number later points to the
        // scaling and not to the settings.
        Assert.Contains(t.Host.Log.Entries, e => e.Message == $"The match is played on {level}.");
        var attackers = new List<OffenderAIController>();
        t.Host.FindBehaviours(attackers);
        Assert.NotEmpty(attackers);
        return [.. attackers.Select(o => (o.minSpeed, o.maxSpeed, o.passChance))];
    }
}
