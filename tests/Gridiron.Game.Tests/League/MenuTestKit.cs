using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>Starts the real menu scene on a test host with chosen saved keys and reads its screens.</summary>
internal static class MenuTestKit
{
    /// <summary>Stores the keys, builds the menu and runs one frame so it opens its first screen.</summary>
    public static GameTestHost StartMenu(this GameTestHost t, params (string Key, int Value)[] keys)
    {
        foreach (var (key, value) in keys)
        {
            t.Host.Prefs.SetInt(key, value);
        }

        t.Load(0);
        t.RunFrames(1);
        return t;
    }

    public static T Manager<T>(this GameTestHost t)
        where T : class => t.Host.FindBehaviour<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public static string Label(this GameTestHost t, string name) =>
        (t.Host.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.")).GetBehaviour<Text>()!.Value;

    public static Button ButtonNamed(this GameTestHost t, string name) =>
        (t.Host.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.")).GetBehaviour<Button>()!;

    public static void Press(this GameTestHost t, string buttonName)
    {
        Assert.True(t.ButtonNamed(buttonName).Click(), $"{buttonName} could not be pressed");
        t.RunFrames(1);
    }

    /// <summary>The names of the screens shown, in the menu's order.</summary>
    public static string Shown(this GameTestHost t)
    {
        var shown = new List<string>();
        foreach (var name in new[] { "TodaysMatches", "MatchResults", "Leaderboard", "EndGame", "NextSeason", "History" })
        {
            if (t.Host.Find(name)!.ActiveSelf)
            {
                shown.Add(name);
            }
        }

        return string.Join("+", shown);
    }

    public static TeamUnit Team(this GameTestHost t, int place) => t.Content!.Teams.list[place - 1];

    public static int Key(this GameTestHost t, string key) => t.Host.Prefs.GetInt(key);

    public static LeagueStore League(this GameTestHost t) => t.Host.Services.Get<LeagueStore>()!;

    /// <summary>
    /// Plays this week's match as the menu and the match do, with a chosen result: the pairing goes to the match,
    /// the match ends (its result kept, the week moved on); with <paramref name="back"/> the menu then comes back.
    /// </summary>
    public static void PlayMatch(this GameTestHost t, int home, int away, bool back = true)
    {
        t.Manager<MainUIManager>().OpenMatch();
        t.RunFrames(1);
        Assert.Equal(1, t.Host.ActiveScene);
        t.Content!.Scores.SetScore(home, away);

        // Kept as the match keeps it: with the level it was played at, and whether on Auto.
        var match = t.Manager<Gridiron.Game.Match.GameManager>();
        t.League().RecordMatch(match.level, match.autoLevel);
        if (back)
        {
            t.Load(0);
            t.RunFrames(1);
        }
    }

    /// <summary>From the end-of-match screen through the results and the table to what follows them.</summary>
    public static void ContinueThroughScreens(this GameTestHost t)
    {
        Assert.Equal("EndGame", t.Shown());
        t.Press("EndContinueButton");
        t.Press("ResultsContinueButton");
        t.Press("TableContinueButton");
    }

    /// <summary>Every team's points, for and against, in table order.</summary>
    public static string TableTotals(this GameTestHost t) =>
        string.Join(", ", t.Content!.Teams.list.Select(u => $"{u.name} {u.point} {u.pa}-{u.pc}"));

    /// <summary>Every fixture with its score.</summary>
    public static string FixtureScores(this GameTestHost t) => string.Join(", ", t.Content!.Fixtures.list);
}
