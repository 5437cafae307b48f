using System.Globalization;
using Gridiron.Engine.UI;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Soak;

/// <summary>
/// A whole season played by the bot from a fresh install, with the books kept from what the screens show: the
/// diamonds each end-of-match screen and the season close paid, and the price on each upgrade bought. The match's
/// rules are checked after every frame.
/// </summary>
[Trait("Category", "Soak")]
public sealed class SeasonSoakTests
{
    // Short matches keep the season quick; everything else is the shipped game.
    private static readonly MatchTuning shortMatch = new() { TotalTime = 20f };

    [Fact]
    public void Season_KeepsTheBooksAndAdvancesEveryKey_WhenTheBotPlaysAllSevenWeeks()
    {
        using var t = new GameTestHost(seed: 11);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, shortMatch));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores, new AutoplayTuning().Plain());
        var books = new Books(t);
        bot.Clicking += books.OnClick;
        bot.MatchEnded += books.OnMatchEnded;
        t.Load(GameSetup.MenuScene).WithInput(bot);

        // The match's rules are checked after every frame of the season.
        var rules = new Invariants();
        Assert.True(
            t.RunUntil(
                () =>
                {
                    rules.Check(t.Host);
                    return books.NewSeasonPressed;
                },
                maxRealSeconds: 7 * 120),
            $"the season did not finish: {AutoplaySummary.Format(t.Host, bot)}");
        t.RunFrames(30);
        Assert.True(rules.MatchChecks > 7 * 20 * 60, $"only {rules.MatchChecks} frames of matches were checked");

        Assert.Empty(books.Faults);
        Assert.Equal(7, bot.MatchesPlayed);
        Assert.Equal(7, bot.Won + bot.Lost + bot.Drawn);

        // Each match, the seventh too, opened its end-of-match screen and paid by outcome and touchdowns.
        Assert.Equal(7, books.MatchPayouts.Count);
        for (var i = 0; i < 7; i++)
        {
            var r = bot.Results[i];
            var rate = r.HomeScore > r.AwayScore ? EndMatchManager.WinDiamonds : r.HomeScore < r.AwayScore ? EndMatchManager.LoseDiamonds : EndMatchManager.DrawDiamonds;
            Assert.Equal(rate * (r.HomeScore / 6), books.MatchPayouts[i]);
        }

        // The season closed once: the reward for the rank shown, paid once, and the season number moved on by one.
        Assert.Single(books.SeasonRewards);
        var (rank, reward) = books.SeasonRewards[0];
        Assert.InRange(rank, 1, 8);
        Assert.Equal(t.Content.LeagueDiamonds.GetUnit(rank)!.diamond, reward);
        var prefs = t.Host.Prefs;
        Assert.Equal(SeasonManager.FirstSeason + 1, prefs.GetInt("Season"));
        Assert.Equal(1, prefs.GetInt("Week"));
        Assert.Equal(books.Paid - books.Spent, prefs.GetInt("Diamond"));
        Assert.Equal(books.RangeBought, prefs.GetInt("Range"));
        Assert.Equal(books.SpeedBought, prefs.GetInt("Speed"));
        Assert.True(books.RangeBought + books.SpeedBought > 0, "the bot never bought an upgrade");
    }

    /// <summary>What the screens paid and charged, checked against the stored keys as the season goes.</summary>
    private sealed class Books(GameTestHost t)
    {
        private int weekAtKickOff;

        public int Paid { get; private set; }

        public int Spent { get; private set; }

        public int RangeBought { get; private set; }

        public int SpeedBought { get; private set; }

        public bool NewSeasonPressed { get; private set; }

        public List<int> MatchPayouts { get; } = [];

        public List<(int Rank, int Reward)> SeasonRewards { get; } = [];

        public List<string> Faults { get; } = [];

        public void OnClick(Button b)
        {
            var prefs = t.Host.Prefs;
            switch (b.SceneObject.Name)
            {
                case "PlayButton":
                    // Before each kick-off the balance is exactly what the screens paid less what they charged.
                    Expect(Paid - Spent, prefs.GetInt("Diamond"), "diamonds at kick-off");
                    weekAtKickOff = prefs.GetInt("Week");
                    break;
                case "EndContinueButton":
                    var earned = Label("EarnedLabel");
                    MatchPayouts.Add(earned);
                    Paid += earned;
                    Expect(Paid - Spent, prefs.GetInt("Diamond"), "diamonds after the end-of-match screen");
                    break;
                case "RangeButton":
                    Spent += Label("RangePrice");
                    RangeBought++;
                    break;
                case "SpeedButton":
                    Spent += Label("SpeedPrice");
                    SpeedBought++;
                    break;
                case "NewSeasonButton":
                    var reward = Label("RewardLabel");
                    SeasonRewards.Add((Label("RankLabel"), reward));
                    Paid += reward;
                    Expect(Paid - Spent, prefs.GetInt("Diamond"), "diamonds after the season close");
                    NewSeasonPressed = true;
                    break;
            }
        }

        public void OnMatchEnded(MatchResult r) =>
            Expect(weekAtKickOff + 1, t.Host.Prefs.GetInt("Week"), $"week after match {r.Number}");

        private int Label(string name)
        {
            var text = t.Host.Find(name)?.GetBehaviour<Text>()?.Value;
            return int.Parse(text ?? throw new InvalidOperationException($"no label {name}"), CultureInfo.InvariantCulture);
        }

        private void Expect(int expected, int actual, string what)
        {
            if (expected != actual)
            {
                Faults.Add($"{what}: expected {expected}, stored {actual}");
            }
        }
    }
}
