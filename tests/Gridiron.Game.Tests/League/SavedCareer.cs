using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>Where a saved career stands, as the real game leaves its files there.</summary>
public enum CareerPoint
{
    /// <summary>Week 4 of the first season, every match paid and entered, quit on today's matches.</summary>
    MidSeason,

    /// <summary>Week 4's match just ended and the game was killed: its result is kept, neither paid nor entered.</summary>
    MatchUnpaid,

    /// <summary>The first season's seventh match ended and the game was killed: the close, and its reward, are due.</summary>
    SeasonOver,

    /// <summary>The first season closed and paid, the game killed on the close before NEW SEASON.</summary>
    SeasonClosed,

    /// <summary>Week 3 of the second season, one past season kept, quit on today's matches.</summary>
    SecondSeason,
}

/// <summary>
/// Saved careers made by playing the real menu (matches end through the league as the match scene ends them), each
/// made once per test run and copied into a folder of the test's own.
/// </summary>
internal static class SavedCareer
{
    /// <summary>The saves' file names.</summary>
    public static readonly string[] Files = ["preferences.json", LeagueStore.FileName];

    private static readonly ConcurrentDictionary<CareerPoint, Lazy<Dictionary<string, byte[]>>> made = new();

    /// <summary>Writes the saved files of <paramref name="point"/> into <paramref name="dir"/>.</summary>
    public static void WriteTo(string dir, CareerPoint point)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, bytes) in Saved(point))
        {
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
        }
    }

    /// <summary>The saved files of a career point, by name.</summary>
    public static Dictionary<string, byte[]> Saved(CareerPoint point) =>
        made.GetOrAdd(point, p => new Lazy<Dictionary<string, byte[]>>(() => Make(p))).Value;

    /// <summary>Sets (or, with null, removes) the value at <paramref name="path"/> ("pending.homeScore", "teams[3]") in a JSON text.</summary>
    public static string Edit(string json, string path, string? value)
    {
        var root = JsonNode.Parse(json)!;
        var parts = path.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        var node = root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            node = int.TryParse(parts[i], out var k) ? node![k] : node![parts[i]];
        }

        var last = parts[^1];
        var parsed = value is null ? null : JsonNode.Parse(value);
        if (int.TryParse(last, out var index))
        {
            var array = node!.AsArray();
            if (value is null)
            {
                array.RemoveAt(index);
            }
            else
            {
                array[index] = parsed;
            }
        }
        else if (value is null)
        {
            node!.AsObject().Remove(last);
        }
        else
        {
            node![last] = parsed;
        }

        return root.ToJsonString();
    }

    /// <summary>The career's wealth: its diamonds and what the upgrades bought so far cost.</summary>
    public static double Wealth(int diamonds, int range, int speed, int initialCost = 100) =>
        diamonds + UpgradesCost(range, initialCost) + UpgradesCost(speed, initialCost);

    /// <summary>What levels 0 to <paramref name="level"/> − 1 cost together: each doubles the one before.</summary>
    public static double UpgradesCost(int level, int initialCost = 100) =>
        level <= 0 ? 0 : initialCost * (Math.Pow(2, level) - 1);

    private static Dictionary<string, byte[]> Make(CareerPoint point)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gridiron-careers", Guid.NewGuid().ToString("N"));
        try
        {
            var t = new GameTestHost(seed: 3, dataDirectory: dir).StartMenu(("Diamond", 500));
            try
            {
                Play(t, point);
            }
            finally
            {
                t.Dispose();
            }

            return Files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, f)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Play(GameTestHost t, CareerPoint point)
    {
        // One range level bought, so the wealth holds an upgrade's cost too.
        t.Press("RangeButton");
        var scores = new[] { (30, 0), (6, 12), (12, 12), (18, 6), (0, 6), (24, 0), (12, 6) };
        void Week(int w, bool back = true) => t.PlayMatch(scores[w].Item1, scores[w].Item2, back);
        switch (point)
        {
            case CareerPoint.MidSeason:
                for (var w = 0; w < 3; w++)
                {
                    Week(w);
                    t.ContinueThroughScreens();
                }

                t.Host.Quit();
                break;
            case CareerPoint.MatchUnpaid:
                for (var w = 0; w < 3; w++)
                {
                    Week(w);
                    t.ContinueThroughScreens();
                }

                Week(3, back: false);
                break;
            case CareerPoint.SeasonOver or CareerPoint.SeasonClosed or CareerPoint.SecondSeason:
                for (var w = 0; w < 6; w++)
                {
                    Week(w);
                    t.ContinueThroughScreens();
                }

                Week(6, back: point != CareerPoint.SeasonOver);
                if (point == CareerPoint.SeasonOver)
                {
                    break;
                }

                while (t.Shown() != "Leaderboard+NextSeason")
                {
                    t.Press(t.Shown() switch
                    {
                        "EndGame" => "EndContinueButton",
                        "MatchResults" => "ResultsContinueButton",
                        _ => "TableContinueButton",
                    });
                }

                if (point == CareerPoint.SeasonClosed)
                {
                    break;
                }

                t.Press("NewSeasonButton");
                for (var w = 0; w < 2; w++)
                {
                    Week(w);
                    t.ContinueThroughScreens();
                }

                t.Host.Quit();
                break;
        }

        Assert.Equal(1, t.Key("Range"));
    }
}
