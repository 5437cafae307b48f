/*
 * Checks how team ratings are turned into words and bars, and when the results screen offers a
 * harder level. The first two tests call TeamCharacter directly; the others drive a GameTestHost.
 * Those prepare the host first (ratings on the teams, settings in the services), then call
 * StartMenu, then press buttons and read objects by name. Each test builds its own host, so
 * ratings and settings set in one do not reach another.
 */
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// The ladder on the menu: each opponent's character beside its name on the week's screen and in the table, and the
/// first-run guide's offer of the next level after a first match won by a walkover.
/// </summary>
public sealed class LadderMenuTests
{
    /// <summary>
    /// The distance of a rating from 1 decides the word, with pace doubled before comparing. At 1.1
    /// and 1.15, pace counts 0.2 against pursuit's 0.15, so the word is Fast; at 0.97 and 1.15,
    /// pace counts only 0.06 against passing's 0.15, so it is Crafty. The second row, whose largest
    /// distance is 0.06, shows that small differences stay Balanced.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, "Balanced")]
    [InlineData(1.03f, 1.06f, 0.95f, "Balanced")]
    [InlineData(1.1f, 1.15f, 1f, "Fast")]
    [InlineData(0.9f, 1.05f, 1f, "Slow")]
    [InlineData(1f, 1.3f, 0.85f, "Relentless")]
    [InlineData(0.98f, 0.7f, 1.1f, "Laid-back")]
    [InlineData(0.97f, 1f, 1.15f, "Crafty")]
    [InlineData(1f, 1f, 0.8f, "Direct")]
    public void Word_NamesTheRatingFurthestFromTheAverage_PaceCountingDouble(float pace, float pursuit, float passing, string word) =>
        Assert.Equal(word, TeamCharacter.Word(new TeamRatings(pace, pursuit, passing)));

    [Fact]
    public void BarFill_IsHalfAtTheAverage_AndGrowsWithEveryRating()
    {
        Assert.Equal(0.5f, TeamCharacter.BarFill(TeamRatings.Average), 1e-5f);
        // The same step of 0.1 is given to one rating at a time, so the order of the fills shows
        // the order of the weights: pace, then pursuit, then passing.
        Assert.True(TeamCharacter.BarFill(new(1.1f, 1f, 1f)) > TeamCharacter.BarFill(new(1f, 1.1f, 1f)));
        Assert.True(TeamCharacter.BarFill(new(1f, 1.1f, 1f)) > TeamCharacter.BarFill(new(1f, 1f, 1.1f)));
        Assert.True(TeamCharacter.BarFill(new(1f, 1f, 1.1f)) > 0.5f);
        // The full bar is compared without a tolerance, so strong ratings must land on exactly 1.
        Assert.Equal(1f, TeamCharacter.BarFill(new(1.5f, 1.5f, 1.5f)));
        Assert.True(TeamCharacter.BarFill(new(0.5f, 0.5f, 0.5f)) > 0f, "a weak team still shows a bar");
    }

    [Fact]
    public void WeeksScreenAndTable_ShowEachOpponentsCharacter_AndNoneForTheUsersTeam()
    {
        using var t = new GameTestHost();
        // Levels the whole table first, so that the two teams changed below are the only ones
        // whose word can differ from Balanced.
        t.Content!.Teams.list.ForEach(u => u.ratings = TeamRatings.Average);
        t.Team(2).ratings = new TeamRatings(1.2f, 1f, 1f);
        t.Team(3).ratings = new TeamRatings(1f, 1f, 0.8f);
        t.StartMenu();

        // Week 1: Your Team against the second team, the third against the fourth.
        Assert.False(t.Host.Find("HomeCharacter0Parts")!.ActiveSelf);
        Assert.Equal("Fast", t.Label("AwayCharacter0Word"));
        Assert.True(Fill(t, "AwayCharacter0BarFill") > 0.5f);
        Assert.Equal("Direct", t.Label("HomeCharacter1Word"));
        Assert.Equal("Balanced", t.Label("AwayCharacter1Word"));

        // The table follows its rows' names, whatever order the points put them in.
        t.Press("TableButton");
        // Rows are ordered by points, so the unit is looked up by the name the row shows, not by
        // its index. Single also fails the test if a name is missing from the table or listed
        // twice.
        for (var row = 0; row < 8; row++)
        {
            var team = t.Label($"RowTeam{row}");
            var unit = t.Content!.Teams.list.Single(u => u.name == team);
            Assert.Equal(team != TeamUnit.UserTeamName, t.Host.Find($"RowCharacter{row}Parts")!.ActiveSelf);
            if (team != TeamUnit.UserTeamName)
            {
                Assert.Equal(TeamCharacter.Word(unit.ratings), t.Label($"RowCharacter{row}Word"));
            }
        }
    }

    /// <summary>
    /// A touchdown is six points, so 30-6 is a margin of 24, or four touchdowns, and earns the
    /// offer, while 24-6 is three and does not. A null offer means the card stays hidden; the first
    /// value only names the row when an assertion fails.
    /// </summary>
    public static TheoryData<string, int, int, bool, Difficulty, string?> Offers => new()
    {
        { "a first win by five touchdowns", 30, 0, false, Difficulty.Normal, "Won by 5 touchdowns: ready for a real contest? Try Pro." },
        { "a first win by four", 30, 6, false, Difficulty.Hard, "Won by 4 touchdowns: ready for a real contest? Try Elite." },
        { "a first win by three", 24, 6, false, Difficulty.Normal, null },
        { "a first loss", 0, 6, false, Difficulty.Normal, null },
        { "a first match on Auto", 30, 0, true, Difficulty.Normal, null },
        { "a first match on the top level", 30, 0, false, Difficulty.Legend, null },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Results_OfferTheNextLevel_OnlyAfterAFirstMatchWonByFourTouchdownsOrMore(string what, int home, int away, bool auto, Difficulty level, string? offer)
    {
        using var t = new GameTestHost();
        var settings = new TestSettings { Difficulty = level, AutoDifficulty = auto };
        // Registered before StartMenu and kept in a local, so that the level written by the button
        // can be read back below.
        t.Host.Services.Register<IGameSettings>(settings);
        t.StartMenu();
        t.PlayMatch(home, away);
        t.Press("EndContinueButton");

        Assert.Equal("MatchResults", t.Shown());
        Assert.True(offer is not null == t.Host.Find("LevelSuggestion")!.ActiveSelf, what);
        if (offer is null)
        {
            return;
        }

        Assert.Equal(offer, t.Label("LevelSuggestionText"));
        var next = Next(level);
        Assert.Equal($"MOVE UP TO {next.ToString().ToUpperInvariant()}", t.ButtonNamed("LevelSuggestionButton").Text);

        // One press: the next match is on the level offered, and the card says so.
        t.Press("LevelSuggestionButton");
        // The press must write to the registered settings, not just change the card's text; the
        // button then hides, so one offer moves the level by one step.
        Assert.Equal((next, false), (settings.Difficulty, settings.AutoDifficulty));
        Assert.Equal($"Your next match is on {next}. SETTINGS changes the level any time.", t.Label("LevelSuggestionText"));
        Assert.False(t.Host.Find("LevelSuggestionButton")!.ActiveSelf);
    }

    [Fact]
    public void Results_OfferNothing_AfterTheSecondMatch_OrWithoutKeptSettings()
    {
        // The second match is won by six touchdowns, well over the limit, so only its being the
        // second can hold the offer back.
        using (var t = new GameTestHost())
        {
            t.Host.Services.Register<IGameSettings>(new TestSettings());
            t.StartMenu();
            t.PlayMatch(6, 0);
            t.ContinueThroughScreens();
            t.PlayMatch(36, 0);
            t.Press("EndContinueButton");
            Assert.False(t.Host.Find("LevelSuggestion")!.ActiveSelf);
        }

        // No IGameSettings is registered here, so even a first win by six touchdowns brings no
        // offer.
        using (var t = new GameTestHost())
        {
            t.StartMenu();
            t.PlayMatch(36, 0);
            t.Press("EndContinueButton");
            Assert.False(t.Host.Find("LevelSuggestion")!.ActiveSelf);
        }
    }

    /// <summary>
    /// Takes the next level from the game's own table, so the expected name follows the ladder if
    /// its levels change.
    /// </summary>
    private static Difficulty Next(Difficulty level) => Gridiron.Game.Scenes.DifficultyTable.Step(level, 1);

    private static float Fill(GameTestHost t, string name) => t.Host.Find(name)!.GetBehaviour<Image>()!.FillAmount;
}
