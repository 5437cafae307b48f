using Gridiron.Engine.UI;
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
        foreach (var name in new[] { "TodaysMatches", "MatchResults", "Leaderboard", "EndGame", "NextSeason" })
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
}
