/*
 * Feeds match results to CareerLevel.After and checks the level, the run of results and the
 * sentence explaining a move, first as a plain calculation and then through the running game. The
 * plain tests pass one CareerLevel from call to call, so a run of wins or losses is carried in
 * that value. The last test plays matches in a headless host, closes it and opens a second host on
 * the same data folder, which shows that the level was saved with the career.
 */
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// Auto follows the player between matches: a step up after two wins in a row by three touchdowns or more, a step down
/// after two losses in a row, kept with the career and said on the week's screen.
/// </summary>
public sealed class AutoLevelTests
{
    // Margins in touchdowns, the user's first; the level and what the week's screen says after the last of them.
    public static TheoryData<Difficulty, bool, int[], Difficulty, string> Sequences => new()
    {
        { Difficulty.Normal, true, [3, 3], Difficulty.Pro, "Up to Pro after two big wins" },
        { Difficulty.Normal, true, [3, 2], Difficulty.Normal, "Auto: up after two big wins, down after two losses" },
        { Difficulty.Normal, true, [3], Difficulty.Normal, "One more big win takes you up to Pro" },
        { Difficulty.Normal, true, [3, -1, 3], Difficulty.Normal, "One more big win takes you up to Pro" },
        { Difficulty.Normal, true, [3, 0, 3], Difficulty.Normal, "One more big win takes you up to Pro" },
        { Difficulty.Normal, true, [3, 3, 3], Difficulty.Pro, "One more big win takes you up to Hard" },
        { Difficulty.Normal, true, [3, 3, 4, 5], Difficulty.Hard, "Up to Hard after two big wins" },
        { Difficulty.Pro, true, [-1, -1], Difficulty.Normal, "Down to Normal after two losses" },
        { Difficulty.Pro, true, [-1], Difficulty.Pro, "One more loss takes you down to Normal" },
        { Difficulty.Pro, true, [-1, 3, -1], Difficulty.Pro, "One more loss takes you down to Normal" },
        { Difficulty.Hard, true, [0, -1, -4], Difficulty.Pro, "Down to Pro after two losses" },
        { Difficulty.Elite, true, [-1, -1, -1, -1], Difficulty.Pro, "Down to Pro after two losses" },
        { Difficulty.Hard, true, [3, 3, -1, -1], Difficulty.Hard, "Down to Hard after two losses" },
        { Difficulty.Normal, true, [-1, -1], Difficulty.Normal, "Auto: up after two big wins, down after two losses" },
        { Difficulty.Legend, true, [4, 5], Difficulty.Legend, "Auto: up after two big wins, down after two losses" },
        { Difficulty.Pro, false, [3, 3], Difficulty.Pro, "" },
        { Difficulty.Pro, false, [-2, -2, -2], Difficulty.Pro, "" },
    };

    /// <summary>
    /// Each margin is one match, played at the level the career had reached by then. From Normal
    /// with [3, 3, 4, 5], the second win lifts the career to Pro and ends that run, so the third
    /// and fourth are both needed to reach Hard.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void After_StepsAsTheRuleSays_ForASequenceOfResults(Difficulty start, bool auto, int[] margins, Difficulty expected, string says)
    {
        // The start level goes in as the enum member's name and is read back through Level.
        var career = new CareerLevel { Name = start.ToString() };
        foreach (var m in margins)
        {
            // After takes the margin in points, so -1 becomes a loss by one touchdown's worth.
            career = CareerLevel.After(career, career.Level, m * LeagueSchema.TouchdownPoints, auto);
        }

        Assert.Equal(expected, career.Level);
        // Off Auto no reason is asked for, so those rows check the level alone.
        Assert.Equal(says, auto ? DifficultyLabel.Reason(career) : "");
    }

    [Fact]
    public void After_PutsTheCareerWhereItPlayed_WhenTheMatchWasNotOnAuto()
    {
        // One big win on Auto leaves a run of one, a win short of a step up.
        var run = CareerLevel.After(new CareerLevel(), Difficulty.Normal, 18, auto: true);

        // Elite is passed as the level played, not the level of the run, and the career must take
        // it over.
        var fixedLevel = CareerLevel.After(run, Difficulty.Elite, 18, auto: false);
        var backOnAuto = CareerLevel.After(fixedLevel, fixedLevel.Level, 18, auto: true);

        // The run starts again from the fixed match: one big win since, not two.
        Assert.Equal((Difficulty.Elite, 0, 0), (fixedLevel.Level, fixedLevel.Streak, fixedLevel.Moved));
        // A run surviving the fixed match would have reached two here and moved the level up from
        // Elite.
        Assert.Equal((Difficulty.Elite, 1, 0), (backOnAuto.Level, backOnAuto.Streak, backOnAuto.Moved));
    }

    [Fact]
    public void AutoCareer_StartsOnNormal_MovesBetweenMatches_AndKeepsItsLevelAcrossALaunch()
    {
        // The test makes the folder's path itself because two hosts share it; a host given a
        // folder leaves it in place when disposed.
        var data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new GameTestHost(dataDirectory: data))
            {
                // Legend is the fixed level on purpose: the label must show the career's Normal
                // while Auto is on. The settings are registered before the menu starts.
                t.Host.Services.Register<IGameSettings>(new TestSettings { Difficulty = Difficulty.Legend, AutoDifficulty = true });
                t.StartMenu();
                Assert.Equal(("Difficulty: Normal (Auto)", "Auto: up after two big wins, down after two losses"), (t.Label("DifficultyLabel"), t.Label("LevelReasonLabel")));

                // Both wins are by 24 points, above the margin a big win needs.
                t.PlayMatch(24, 0);
                t.ContinueThroughScreens();
                t.PlayMatch(30, 6);
                t.ContinueThroughScreens();
                Assert.Equal(("Difficulty: Pro (Auto)", "Up to Pro after two big wins"), (t.Label("DifficultyLabel"), t.Label("LevelReasonLabel")));

                // The next match is played at the new level.
                t.Manager<MainUIManager>().OpenMatch();
                // A frame runs between asking for the match and fetching its manager.
                t.RunFrames(1);
                var match = t.Manager<Gridiron.Game.Match.GameManager>();
                Assert.Equal((Difficulty.Pro, true), (match.level, match.autoLevel));
            }

            using (var t = new GameTestHost(dataDirectory: data))
            {
                // Legend is set again, so the Pro expected below has to come from the data folder.
                // The object is kept in a variable to be changed while the menu is open.
                var settings = new TestSettings { Difficulty = Difficulty.Legend, AutoDifficulty = true };
                t.Host.Services.Register<IGameSettings>(settings);
                t.StartMenu();
                Assert.Equal(Difficulty.Pro, t.League().Level.Level);
                Assert.Equal("Difficulty: Pro (Auto)", t.Label("DifficultyLabel"));

                // Off Auto the fixed level shows, and no reason.
                settings.AutoDifficulty = false;
                // The label follows a changed setting when a frame runs, not at the assignment.
                t.RunFrames(1);
                Assert.Equal(("Difficulty: Legend", ""), (t.Label("DifficultyLabel"), t.Label("LevelReasonLabel")));
            }
        }
        finally
        {
            // Runs after both hosts are disposed, also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }
}
