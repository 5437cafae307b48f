/*
 * Loads the game's content files from a temporary folder and checks both what good files give and
 * how bad ones are refused. The constructor fills the folder with the shipped files; a test then
 * overwrites or deletes what it is about, so the rest stays valid and the error must come from
 * that change. The text of the changed files is built by the helpers at the end, which write valid
 * JSON that a row then breaks in a chosen place. Refusals are ContentExceptions whose message
 * starts with the file's full path.
 */
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose run around every
/// row and no case sees another's files.
/// </summary>
public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-content-tests", Guid.NewGuid().ToString("N"));

    public ContentLoaderTests()
    {
        Directory.CreateDirectory(dir);
        // All four files are copied because a missing one is itself an error, which would hide the
        // one a test is after.
        var shipped = GameSetup.DefaultContentDirectory;
        File.Copy(Path.Combine(shipped, ContentLoader.TeamsFile), Path.Combine(dir, ContentLoader.TeamsFile));
        File.Copy(Path.Combine(shipped, ContentLoader.RankRewardsFile), Path.Combine(dir, ContentLoader.RankRewardsFile));
        File.Copy(Path.Combine(shipped, ContentLoader.DifficultyFile), Path.Combine(dir, ContentLoader.DifficultyFile));
        File.Copy(Path.Combine(shipped, ContentLoader.NamesFile), Path.Combine(dir, ContentLoader.NamesFile));
    }

    /// <summary>
    /// xUnit calls this after a failed test too, and it takes along the game folders made inside
    /// dir.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only a MacOS folder directly inside Contents counts as a bundle, with or without a trailing
    /// separator, and a content folder beside the game goes first. The gridiron-linux/MacOS row
    /// shows that the folder's own name is not enough.
    /// </summary>
    [Theory]
    [InlineData("Gridiron.app/Contents/MacOS", false, "Gridiron.app/Contents/Resources/content")]
    [InlineData("Gridiron.app/Contents/MacOS/", false, "Gridiron.app/Contents/Resources/content")]
    [InlineData("Gridiron.app/Contents/MacOS", true, "Gridiron.app/Contents/MacOS/content")]
    [InlineData("gridiron-linux/MacOS", false, "gridiron-linux/MacOS/content")]
    [InlineData("gridiron-linux", false, "gridiron-linux/content")]
    public void ContentDirectoryOf_FindsTheBundlesResources_OnlyForAGameInContentsMacOSWithNoContentBeside(string game, bool contentBeside, string expected)
    {
        var gameDirectory = Path.Combine(dir, game);
        Directory.CreateDirectory(gameDirectory);
        if (contentBeside)
        {
            // In the other rows no content folder exists anywhere, so the expected path is worked
            // out from the game's location, not found on disk.
            Directory.CreateDirectory(Path.Combine(gameDirectory, "content"));
        }

        // Both paths are made full so that separators and relative parts cannot make equal folders
        // look different.
        Assert.Equal(Path.GetFullPath(Path.Combine(dir, expected)), Path.GetFullPath(GameSetup.ContentDirectoryOf(gameDirectory)));
    }

    [Fact]
    public void LoadContent_GivesEightTeamsUserFirstAndEveryRank_WhenShippedContent()
    {
        var content = GameTestHost.LoadFreshContent();

        Assert.Equal(8, content.Teams.list.Count);
        Assert.Equal(TeamUnit.UserTeamName, content.Teams.list[0].name);
        // Counting distinct entries catches a team listed twice, which a plain count of 8 would
        // let through.
        Assert.Equal(8, content.Teams.GetFullTeamList().Distinct().Count());
        Assert.Equal(8, content.Teams.list.Select(t => t.primary).Distinct().Count());
        // Each rank is looked up by its number, so a gap fails even if the list has enough
        // entries.
        for (var rank = 1; rank <= 8; rank++)
        {
            Assert.NotNull(content.LeagueDiamonds.list.Find(r => r.rank == rank));
        }

        // Fixtures and score belong to a league in progress, so freshly loaded content has no
        // fixtures and a score of 0.
        Assert.Empty(content.Fixtures.list);
        Assert.Equal(TeamUnit.UserTeamName, content.Scores.GetHomeName());
        Assert.Equal(0, content.Scores.GetHomeScore());
    }

    [Fact]
    public void LoadContent_GivesFreshAssets_WhenLoadedTwice()
    {
        var a = GameTestHost.LoadFreshContent();
        var b = GameTestHost.LoadFreshContent();
        // If the two loads shared their team objects, the 9 written here would show up in b.
        a.Teams.list[0].point = 9;

        Assert.Equal(0, b.Teams.list[0].point);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and a part of the expected message. Some
    /// texts break two rules, and the row fixes which is reported: a computerSpeed of 0 for Pro is
    /// also below Normal's 1, yet the range is named. The opponents' average is taken over seven
    /// teams: one pace of 1.2 gives (1.2 + 6) / 7 = 1.029. A passChance of 3.5 means 105 %, so a
    /// pressed attacker passes 30 % of the time at factor 1 and the limit is 1 / 0.3, or 3.33.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { ContentLoader.TeamsFile, "{ \"teams\": [ ", "invalid JSON" },
        { ContentLoader.TeamsFile, Teams(8).Replace("\"helmet\"", "\"colour\": \"#000000\", \"helmet\"", StringComparison.Ordinal), "unknown field \"colour\"" },
        { ContentLoader.TeamsFile, "{ \"teams\": [], \"season\": 3 }", "unknown field \"season\"" },
        { ContentLoader.TeamsFile, Teams(8).Replace("\"Your Team\"", "\"My Team\"", StringComparison.Ordinal), "no team is named \"Your Team\"" },
        { ContentLoader.TeamsFile, Teams(7), "exactly 8 teams, found 7" },
        { ContentLoader.TeamsFile, Teams(9), "exactly 8 teams, found 9" },
        { ContentLoader.TeamsFile, Teams(8, userPlace: 3), "must be listed first" },
        { ContentLoader.TeamsFile, Teams(8).Replace("#112233", "blue", StringComparison.Ordinal), "primary colour \"blue\"" },
        { ContentLoader.TeamsFile, Teams(8).Replace("#112233", "#112233  ", StringComparison.Ordinal), "primary colour \"#112233  \"" },
        { ContentLoader.TeamsFile, Teams(8).Replace("#112233", "# 11223", StringComparison.Ordinal), "primary colour \"# 11223\"" },
        { ContentLoader.TeamsFile, "{ \"teams\": [ { \"name\": \"Your Team\" } ] }", "missing field" },
        { ContentLoader.TeamsFile, "{ }", "missing field 'teams'" },
        { ContentLoader.RankRewardsFile, Ranks(1, 2, 3, 4, 6, 7, 8), "rank 5 is missing" },
        { ContentLoader.RankRewardsFile, "{ \"ranks\": [ { \"rank\": 1, \"diamond\": 5, \"bonus\": 1 } ] }", "unknown field \"bonus\"" },
        { ContentLoader.RankRewardsFile, "{ \"ranks\": [ { \"rank\": \"one\", \"diamond\": 5 } ] }", "invalid JSON" },
        { ContentLoader.RankRewardsFile, Ranks(1, 2, 3, 4, 5, 6, 7, 8).Replace("99", "1000001", StringComparison.Ordinal), "rank 1 pays 1000001 diamonds; a reward can be at most 1000000" },
        { ContentLoader.RankRewardsFile, Ranks(1, 2, 3, 4, 5, 6, 7, 8).Replace("99", "2147483647", StringComparison.Ordinal), "a reward can be at most" },
        { ContentLoader.DifficultyFile, Ladder().Replace("Hard", "Medium", StringComparison.Ordinal), "level 3 has the name \"Medium\"; the levels are Normal, Pro, Hard, Elite, Legend" },
        { ContentLoader.DifficultyFile, Ladder().Replace("Hard", "hard", StringComparison.Ordinal), "the name \"hard\"" },
        { ContentLoader.DifficultyFile, Ladder().Replace("Hard", "2", StringComparison.Ordinal), "the name \"2\"" },
        { ContentLoader.DifficultyFile, Levels(("Normal", "1"), ("Pro", "1.1"), ("Hard", "1.2"), ("Elite", "1.3")), "\"Legend\" is missing (the ladder needs Normal, Pro, Hard, Elite, Legend, each once)" },
        { ContentLoader.DifficultyFile, Levels(("Normal", "1"), ("Pro", "1.1"), ("Pro", "1.2"), ("Elite", "1.3"), ("Legend", "1.4")), "\"Pro\" is listed twice" },
        { ContentLoader.DifficultyFile, Levels(("Normal", "1"), ("Hard", "1.1"), ("Pro", "1.2"), ("Elite", "1.3"), ("Legend", "1.4")), "level 2 is \"Hard\" where \"Pro\" belongs; the ladder lists Normal, Pro, Hard, Elite, Legend, easiest first" },
        { ContentLoader.DifficultyFile, Ladder("1", "1.1", "1.2", "1.3", "1.4", "1.5"), "level 6 has the name \"Level6\"" },
        { ContentLoader.DifficultyFile, Ladder("1", "0"), "\"Pro\" has computerSpeed 0; a factor must be above 0 and at most 4" },
        { ContentLoader.DifficultyFile, Ladder("1", "-1"), "\"Pro\" has computerSpeed -1" },
        { ContentLoader.DifficultyFile, Ladder("1", "1.1", "1.2", "1.3", "40"), "\"Legend\" has computerSpeed 40" },
        { ContentLoader.DifficultyFile, Ladder("1.05"), "\"Normal\" is the game as tuned, its factors all 1; found computerSpeed 1.05" },
        { ContentLoader.DifficultyFile, Ladder("1", "1.2", "1.1"), "\"Hard\" has computerSpeed 1.1, below \"Pro\"'s 1.2; a level's factors are at least those of the level below it" },
        { ContentLoader.DifficultyFile, Ladder().Replace("\"passChance\": 1.4", "\"passChance\": 3.5", StringComparison.Ordinal), "\"Legend\" has passChance 3.5, which would make a pressed attacker pass 105 % of the time; at most 3.33" },
        { ContentLoader.DifficultyFile, Ladder().Replace(", \"passChance\": 1.4", "", StringComparison.Ordinal), "missing field" },
        { ContentLoader.DifficultyFile, Ladder().Replace("\"passChance\": 1.4", "\"passChance\": 1.4, \"fast\": true", StringComparison.Ordinal), "unknown field \"fast\"" },
        { ContentLoader.TeamsFile, Teams(8, ratings: (2, "\"pace\": 2")), "team \"Team 2\" has pace 2; a rating lies from 0.5 to 1.5, 1 being the league's average" },
        { ContentLoader.TeamsFile, Teams(8, ratings: (2, "\"passing\": 0.4")), "team \"Team 2\" has passing 0.4" },
        { ContentLoader.TeamsFile, Teams(8, ratings: (1, "\"pursuit\": 1.1")), "\"Your Team\" has pursuit 1.1; the player's own team is never an opponent and takes no ratings" },
        { ContentLoader.TeamsFile, Teams(8, ratings: (2, "\"pace\": 1.2")), "the opponents' pace averages 1.029; it must be 1 (within 0.005), so the average opponent plays at the level's own factors" },
        { ContentLoader.TeamsFile, Teams(8, ratings: (2, "\"pace\": \"fast\"")), "invalid JSON" },
        { ContentLoader.DifficultyFile, "{ \"levels\": null }", "the field \"levels\" is null" },
        { ContentLoader.DifficultyFile, "{ \"levels\": [ null ] }", "level 1 is null" },
        { ContentLoader.NamesFile, Names(39), "it lists 39 names; the league's rosters need at least 40" },
        { ContentLoader.NamesFile, Names(40).Replace("\"Name 7\"", "\"Name 3\"", StringComparison.Ordinal), "\"Name 3\" is listed twice" },
        { ContentLoader.NamesFile, Names(40).Replace("\"Name 7\"", "\" \"", StringComparison.Ordinal), "name 7 is \" \"" },
        { ContentLoader.NamesFile, Names(40).Replace("\"Name 7\"", "\"" + new string('x', 25) + "\"", StringComparison.Ordinal), "a name has 1 to 24 characters" },
        { ContentLoader.NamesFile, Names(40).Replace("\"Name 7\"", "null", StringComparison.Ordinal), "name 7 is \"\"" },
        { ContentLoader.NamesFile, "{ \"names\": null }", "the field \"names\" is null" },
    };

    /// <summary>
    /// The whole LoadContent runs, not the loader of one file, so the row also shows that the error
    /// gets through with its file named.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void LoadContent_ThrowsOneLineNamingFile_WhenFileMalformed(string file, string text, string expected)
    {
        File.WriteAllText(Path.Combine(dir, file), text);

        var e = Assert.Throws<ContentException>(() => GameSetup.LoadContent(dir));

        // The path and the colon are checked apart from the reason, so a row needs to give only
        // the telling part of the message.
        Assert.StartsWith(Path.Combine(dir, file) + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void LoadContent_TakesTheLargestReward()
    {
        // Together with the refused 1000001 among the bad files, this pins the limit as inclusive.
        File.WriteAllText(Path.Combine(dir, ContentLoader.RankRewardsFile), Ranks(1, 2, 3, 4, 5, 6, 7, 8).Replace("99", "1000000", StringComparison.Ordinal));

        Assert.Equal(ContentLoader.MaxRankReward, ContentLoader.LoadRankRewards(dir).GetUnit(1)!.diamond);
    }

    [Fact]
    public void LoadContent_GivesEachTeamItsRatings_AndOnesWhereNoneAreGiven()
    {
        // The ratings come in pairs that cancel out, because the opponents' average must be 1:
        // (1.1 + 0.9 + 5) / 7 for pace, (0.8 + 1.2 + 5) / 7 for passing. Change one without the
        // other and the file is refused.
        File.WriteAllText(Path.Combine(dir, ContentLoader.TeamsFile), Teams(8, ratings: [(2, "\"pace\": 1.1, \"passing\": 0.8"), (3, "\"pace\": 0.9, \"passing\": 1.2")]));

        var teams = ContentLoader.LoadTeams(dir).list;

        // Index 1 is Team 2, as the list counts from 0. The middle rating is pursuit, which the
        // file leaves out and which therefore becomes 1.
        Assert.Equal(new TeamRatings(1.1f, 1f, 0.8f), teams[1].ratings);
        Assert.Equal(new TeamRatings(0.9f, 1f, 1.2f), teams[2].ratings);
        // Covers the user's team at index 0 and the five opponents without ratings.
        Assert.All(teams.Where((_, i) => i is 0 or > 2), t => Assert.Equal(TeamRatings.Average, t.ratings));
    }

    [Fact]
    public void LoadContent_RefusesATeamWhosePassingWouldMakeAPressedAttackerAlwaysPass_OnSomeLevel()
    {
        // Each file passes its own checks: 2.5 is below 3.33, 1.4 is within 0.5 to 1.5, and 1.4
        // with 0.6 keeps the average at 1. Only together do they go too far, on Legend: 0.3 * 2.5
        // * 1.4 = 1.05. On Elite it is 0.3 * 1.3 * 1.4, about 0.55.
        File.WriteAllText(Path.Combine(dir, ContentLoader.DifficultyFile), Ladder("1", "1.1", "1.2", "1.3", "2.5"));
        File.WriteAllText(Path.Combine(dir, ContentLoader.TeamsFile), Teams(8, ratings: [(2, "\"passing\": 1.4"), (3, "\"passing\": 0.6")]));

        var e = Assert.Throws<ContentException>(() => GameSetup.LoadContent(dir));

        // The whole message is compared: the teams file is the one blamed, although the level's
        // factor has a share in the result.
        Assert.Equal(Path.Combine(dir, ContentLoader.TeamsFile) + ": \"Team 2\" has passing 1.4, which on Legend would make a pressed attacker pass 105 % of the time", e.Message);
    }

    [Theory]
    [InlineData(ContentLoader.TeamsFile)]
    [InlineData(ContentLoader.RankRewardsFile)]
    [InlineData(ContentLoader.DifficultyFile)]
    [InlineData(ContentLoader.NamesFile)]
    public void LoadContent_ThrowsFileIsMissing_WhenFileAbsent(string file)
    {
        // The constructor has put the file there, so this leaves exactly one of the four missing.
        File.Delete(Path.Combine(dir, file));

        var e = Assert.Throws<ContentException>(() => GameSetup.LoadContent(dir));

        Assert.Equal(Path.Combine(dir, file) + ": the file is missing", e.Message);
    }

    // Team i (from 1) of the list gets the fields of ratings when given.
    private static string Teams(int count, int userPlace = 1, params (int Team, string Fields)[] ratings)
    {
        var entries = new List<string>();
        for (var i = 1; i <= count; i++)
        {
            // The user's team replaces the team at its place, so the count stays the same: with
            // userPlace 3 there is no Team 3, and the first entry is Team 1.
            var name = i == userPlace ? "Your Team" : $"Team {i}";
            // Only the second team has #112233, so a row that replaces that colour spoils a single
            // team.
            var primary = i == 2 ? "#112233" : "#445566";
            // The comma comes with the fields, so a team without ratings adds nothing and the JSON
            // stays valid.
            var extra = string.Concat(ratings.Where(r => r.Team == i).Select(r => ", " + r.Fields));
            entries.Add($"{{ \"name\": \"{name}\", \"primary\": \"{primary}\", \"secondary\": \"#FFFFFF\", \"helmet\": \"#000000\"{extra} }}");
        }

        return "{ \"teams\": [ " + string.Join(", ", entries) + " ] }";
    }

    // The five levels in order, each factor of each the one given (1, 1.1, ... by default); a sixth is named Level6.
    private static string Ladder(params string[] factors)
    {
        string[] names = ["Normal", "Pro", "Hard", "Elite", "Legend"];
        // Fewer than five factors are filled up with the defaults and more than five add levels:
        // Ladder("1", "1.2", "1.1") gives 1, 1.2, 1.1, 1.3 and 1.4.
        var count = Math.Max(names.Length, factors.Length);
        // The invariant culture keeps the decimal point whatever the machine's language, since a
        // comma would break the JSON. The default for Legend comes out as 1.4, the text that rows
        // replace to change passChance on that level alone.
        return Levels([.. Enumerable.Range(0, count).Select(i => (i < names.Length ? names[i] : $"Level{i + 1}", i < factors.Length ? factors[i] : (1 + (0.1 * i)).ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)))]);
    }

    // Every factor of a level is the one given.
    private static string Levels(params (string Name, string Factor)[] levels) =>
        "{ \"levels\": [ " + string.Join(", ", levels.Select(l => $"{{ \"name\": \"{l.Name}\", \"computerSpeed\": {l.Factor}, \"defenderAcceleration\": {l.Factor}, \"passChance\": {l.Factor} }}")) + " ] }";

    /// <summary>
    /// The names are distinct and numbered from 1. Rows replace "Name 7" with its quotes, so
    /// exactly one entry changes.
    /// </summary>
    private static string Names(int count) =>
        "{ \"names\": [ " + string.Join(", ", Enumerable.Range(1, count).Select(i => $"\"Name {i}\"")) + " ] }";

    /// <summary>
    /// Rank r pays 100 - r, so 99 occurs once, as the reward of rank 1, and replacing it changes
    /// that reward alone. Leaving a number out of the arguments makes the gap that the missing-rank
    /// row needs.
    /// </summary>
    private static string Ranks(params int[] ranks) =>
        "{ \"ranks\": [ " + string.Join(", ", ranks.Select(r => $"{{ \"rank\": {r}, \"diamond\": {100 - r} }}")) + " ] }";
}
