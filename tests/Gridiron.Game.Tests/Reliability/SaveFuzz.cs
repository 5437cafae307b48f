using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Reliability;

/// <summary>What a run of damaged-file cases found.</summary>
/// <param name="Cases">Cases run.</param>
/// <param name="Refused">Cases whose damaged content file stopped the game with its one-line message, as it should.</param>
/// <param name="Crashes">Cases in which anything threw.</param>
/// <param name="SoftLocks">Cases after which no match started, the week did not move on, or the season did not close.</param>
/// <param name="WealthChanges">Cases whose load made or lost diamonds, or paid more than was due.</param>
/// <param name="Failures">Each failed case, with what was done to which file.</param>
public sealed record SaveFuzzResult(int Cases, int Refused, int Crashes, int SoftLocks, int WealthChanges, IReadOnlyList<string> Failures)
{
    /// <inheritdoc/>
    public override string ToString() =>
        $"{Cases} cases ({Refused} refused with their message: a content file stopping the game, or a league file of a newer format held as it is): {Crashes} crashes, {SoftLocks} soft-locks, {WealthChanges} wealth changes, {Failures.Count} failures";
}

/// <summary>
/// Damages one file of a saved career (preferences.json, league.json; in a data folder of career slots also
/// careers.json, the match in progress and the backup's manifest and copies) or of the content (teams.json,
/// rank-rewards.json, difficulty.json, services.json) and launches the game on it headless: nothing may throw, the
/// load says at most once per file what it mended, a match starts and moves the week on, the season closes and a
/// new one begins, and the load neither makes nor loses diamonds (the career's wealth: diamonds plus what the
/// upgrades bought cost) beyond paying what the saves show as due.
/// </summary>
internal static class SaveFuzz
{
    /// <summary>The first case number of the truncation sweep (league.json cut every 53 bytes, at each career point).</summary>
    public const int TruncationSweep = 1_000_000;

    private static readonly CareerPoint[] points = Enum.GetValues<CareerPoint>();

    private static readonly string[] saves = ["preferences.json", LeagueStore.FileName];

    // A data folder laid out in career slots, as the desktop game keeps it: slot 1's saves, its one backup, its match in
    // progress, and the index of the slots.
    private const string slot = "careers/1/";
    private const string generation = slot + "backups/1/";

    private static readonly string[] careerFiles =
    [
        CareerSlots.IndexFileName, slot + MatchResumeFile.FileName, generation + CareerBackups.ManifestName, generation + LeagueStore.FileName,
        generation + "preferences.json", slot + LeagueStore.FileName, slot + "preferences.json",
    ];

    private static readonly string[] contentFiles = [ContentLoader.TeamsFile, ContentLoader.RankRewardsFile, ContentLoader.DifficultyFile, "services.json"];

    /// <summary>Runs cases <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1, side by side.</summary>
    public static SaveFuzzResult Run(int first, int count)
    {
        var failures = new ConcurrentBag<string>();
        int refused = 0, crashes = 0, softLocks = 0, wealth = 0;
        Parallel.For(first, first + count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 3) }, index =>
        {
            var root = Path.Combine(Path.GetTempPath(), "gridiron-save-fuzz", Guid.NewGuid().ToString("N"));
            var what = "";
            try
            {
                var outcome = RunCase(index, root, out what);
                switch (outcome)
                {
                    case Outcome.Refused:
                        Interlocked.Increment(ref refused);
                        break;
                    case Outcome.SoftLock:
                        Interlocked.Increment(ref softLocks);
                        break;
                    case Outcome.Wealth:
                        Interlocked.Increment(ref wealth);
                        break;
                }

                if (outcome is Outcome.SoftLock or Outcome.Wealth or Outcome.Warnings)
                {
                    failures.Add($"case {index}: {what}");
                }
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref crashes);
                failures.Add($"case {index}: {what}: crashed: {e}");
            }
            finally
            {
                try
                {
                    Directory.Delete(root, recursive: true);
                }
                catch (IOException)
                {
                    // A leftover temp folder is harmless.
                }
            }
        });

        return new SaveFuzzResult(count, refused, crashes, softLocks, wealth, [.. failures.OrderBy(static f => f, StringComparer.Ordinal)]);
    }

    private enum Outcome
    {
        Sound,
        Refused,
        SoftLock,
        Wealth,
        Warnings,
    }

    /// <summary>Files × operations × career points: one pass of the table is this many cases.</summary>
    public static int TableSize => Files.Length * JsonMutator.Operations.Count * points.Length;

    // The saves twice, so half the cases damage a save: a content file mostly stops the game at once; then the files
    // of a data folder in career slots.
    private static string[] Files => [.. saves, .. saves, .. contentFiles, .. careerFiles];

    // Every file meets every operation at every career point: case i takes the table's (i mod its size)-th cell, and
    // the random source of its own index picks where in the file the damage goes. A case number at or above
    // TruncationSweep cuts league.json at a fixed offset instead, 53 bytes apart, through every career point.
    private static Outcome RunCase(int index, string root, out string what)
    {
        var random = new Random(index);
        var files = Files;
        var cell = index % TableSize;
        var file = files[cell % files.Length];
        var operation = JsonMutator.Operations[cell / files.Length % JsonMutator.Operations.Count];
        var point = points[cell / (files.Length * JsonMutator.Operations.Count)];
        int? cut = null;
        if (index >= TruncationSweep)
        {
            var step = index - TruncationSweep;
            (file, point, operation, cut) = (LeagueStore.FileName, points[step % points.Length], "truncate", 53 * (step / points.Length));
        }

        var damagesContent = contentFiles.Contains(file);
        var inSlots = careerFiles.Contains(file);
        var data = Path.Combine(root, "data");
        var saved = inSlots ? Path.Combine(data, slot) : data;
        SavedCareer.WriteTo(saved, point);
        if (inSlots)
        {
            InSlots(data, point);
        }

        var contentDir = GameSetup.DefaultContentDirectory;
        if (damagesContent)
        {
            contentDir = Path.Combine(root, "content");
            Directory.CreateDirectory(contentDir);
            foreach (var f in Directory.GetFiles(GameSetup.DefaultContentDirectory, "*.json"))
            {
                File.Copy(f, Path.Combine(contentDir, Path.GetFileName(f)));
            }
        }

        var target = Path.Combine(damagesContent ? contentDir : data, file);
        var original = File.ReadAllBytes(target);
        if (cut >= original.Length)
        {
            what = "";
            return Outcome.Sound;
        }

        var done = cut is { } c ? string.Create(CultureInfo.InvariantCulture, $"cut at byte {c} of {original.Length}") : "";
        var damaged = cut is { } at ? original[..at] : JsonMutator.Mutate(original, operation, random, out done, out _);
        File.WriteAllBytes(target, damaged);
        what = $"{point}, {file}: {done}";

        GameContent content;
        try
        {
            content = GameSetup.LoadContent(contentDir);
        }
        catch (ContentException e)
        {
            // A broken install stops the game with one line naming the file; that is its sound state.
            Assert.StartsWith(contentDir, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
            return Outcome.Refused;
        }

        var basePrefs = SavedCareer.Saved(point)["preferences.json"];
        var before = WealthIn(File.ReadAllBytes(Path.Combine(saved, "preferences.json")));
        var baseWealth = WealthIn(basePrefs)!.Value;
        var due = point switch
        {
            CareerPoint.MatchUnpaid => EndMatchManager.WinDiamonds * (LeagueSchema.MaxMatchScore / LeagueSchema.TouchdownPoints),
            CareerPoint.SeasonOver => (EndMatchManager.WinDiamonds * (LeagueSchema.MaxMatchScore / LeagueSchema.TouchdownPoints)) + content.LeagueDiamonds.list.Max(static r => r.diamond),
            _ => 0,
        };

        var leagueBefore = File.ReadAllBytes(Path.Combine(saved, LeagueStore.FileName));
        using var t = Launch(data, content, inSlots);
        var warnings = Warnings(t);
        if (t.League().IsReadOnly)
        {
            // A version a newer game may write: the file is left alone, and the menu says why no match starts.
            Assert.Equal(MainUIManager.ReadOnlyNotice, t.Label("LeagueNotice"));
            Assert.False(t.ButtonNamed("PlayButton").Interactable);
            Assert.Equal(leagueBefore, File.ReadAllBytes(Path.Combine(saved, LeagueStore.FileName)));
            Assert.Equal(before, Wealth(t));
            return Outcome.Refused;
        }

        var after = Wealth(t);
        what += $"; wealth {before?.ToString(CultureInfo.InvariantCulture) ?? "unknown"} to {after}, due up to {due}; warnings: {string.Join(" / ", warnings)}";

        // The load never takes: what the damaged file still says is there stays; it pays at most what was due. A career
        // put back from its backup stands where the backup stood.
        var restored = warnings.Exists(static w => w.Contains("was put back as it stood in backup generation", StringComparison.Ordinal));
        var wealthHolds = before is { } b && !restored ? after >= b && after <= b + due : after >= (restored ? baseWealth : double.MinValue) && after <= baseWealth + due;
        if (!wealthHolds)
        {
            return Outcome.Wealth;
        }

        if (warnings.Count > 2 || warnings.Distinct().Count() != warnings.Count)
        {
            return Outcome.Warnings;
        }

        t.Host.Log.ClearCapture();
        if (!PlaysOn(t, content))
        {
            return Outcome.SoftLock;
        }

        // Mended once: what the session then wrote reads clean at the next launch.
        if (Warnings(t).Count > 0)
        {
            what += "; warned again while playing: " + string.Join(" / ", Warnings(t));
            return Outcome.Warnings;
        }

        t.Host.Quit();
        t.Dispose();
        using var again = Launch(data, content, inSlots);
        if (Warnings(again).Count > 0)
        {
            what += "; warned at the next launch: " + string.Join(" / ", Warnings(again));
            return Outcome.Warnings;
        }

        return Outcome.Sound;
    }

    private static GameTestHost Launch(string data, GameContent content, bool inSlots)
    {
        var t = new GameTestHost(seed: 7, registerScenes: false, dataDirectory: data, careers: inSlots, content: content);
        GameSetup.RegisterScenes(t.Host, content);
        return t.StartMenu();
    }

    // Slot 1 holds the career already, its team named and dressed by the player: its backup of the same files, the
    // index, and a match stopped at its second play (week 4's, so a point of the mid-season career and a stale one at
    // the others).
    private static void InSlots(string data, CareerPoint point)
    {
        // The team made the player's own, so the damage reaches its fields too.
        var league = Path.Combine(data, slot, LeagueStore.FileName);
        File.WriteAllText(league, SavedCareer.Edit(File.ReadAllText(league), "ownTeam", "{\"name\": \"\u0141\u00f3d\u017a Owls\", \"shortName\": \"OWL\", \"jersey\": \"#BB00FF\", \"trim\": \"#F5C518\"}"));
        var log = new GameLog(capture: true);
        var backups = new CareerBackups(log, GameTestHost.LoadFreshContent().Teams.GetFullTeamList());
        backups.Take(Path.Combine(data, slot), string.Create(CultureInfo.InvariantCulture, $"after the {point} career's last match"));
        var index = new CareerSlots(data, log);
        index.Prepare();
        index.MarkPlayed(1, new DateTime(2026, 3, 12, 14, 2, 11, DateTimeKind.Utc));
        File.WriteAllBytes(Path.Combine(data, slot, MatchResumeFile.FileName), stoppedMatch.Value);
    }

    // match.json as the game writes it: the mid-season career's week-4 match at the countdown of its second play.
    private static readonly Lazy<byte[]> stoppedMatch = new(() =>
    {
        var data = Path.Combine(Path.GetTempPath(), "gridiron-save-fuzz", Guid.NewGuid().ToString("N"));
        try
        {
            SavedCareer.WriteTo(Path.Combine(data, slot), CareerPoint.MidSeason);
            using (var t = new GameTestHost(seed: 7, dataDirectory: data, careers: true).StartMenu())
            {
                t.Manager<MainUIManager>().OpenMatch();
                Assert.True(t.RunUntil(() => ResumeManager.instance?.Last?.Play == 2, 120f), "the match never reached its second play");
            }

            return File.ReadAllBytes(Path.Combine(data, slot, MatchResumeFile.FileName));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    });

    private static List<string> Warnings(GameTestHost t) =>
        [.. t.Host.Log.Entries.Where(static e => e.Level != LogLevel.Info).Select(static e => e.Message)];

    // From wherever the launch opened: a match starts and moves the week on, then the season is played to its
    // close and a new one begins. False when any of that does not happen.
    private static bool PlaysOn(GameTestHost t, GameContent content)
    {
        var league = t.League();
        var startSeason = league.SeasonNumber;
        var played = 0;
        for (var guard = 0; guard < 60; guard++)
        {
            switch (t.Shown())
            {
                case "EndGame":
                    t.Press("EndContinueButton");
                    break;
                case "MatchResults":
                    t.Press("ResultsContinueButton");
                    break;
                case "Leaderboard":
                    t.Press("TableContinueButton");
                    break;
                case "Leaderboard+NextSeason":
                    var closing = league.SeasonNumber;
                    t.Press("NewSeasonButton");
                    if (league.Week != 1 || league.SeasonNumber != closing + 1)
                    {
                        return false;
                    }

                    break;
                case "TodaysMatches" when league.SeasonNumber > startSeason && played > 0:
                    return true;
                case "TodaysMatches":
                    var week = league.Week;
                    t.Manager<MainUIManager>().OpenMatch();
                    t.RunFrames(1);
                    if (t.Host.ActiveScene != GameSetup.MatchScene)
                    {
                        return false;
                    }

                    content.Scores.SetScore(12, 6);
                    league.RecordMatch();
                    if (league.Week != week + 1)
                    {
                        return false;
                    }

                    played++;
                    t.Load(GameSetup.MenuScene);
                    t.RunFrames(1);
                    break;
                default:
                    return false;
            }
        }

        return false;
    }

    private static double Wealth(GameTestHost t) => SavedCareer.Wealth(t.Key("Diamond"), t.Key("Range"), t.Key("Speed"));

    // The wealth preferences.json holds, read plainly; null when a key of it cannot be read as one 32-bit number.
    private static double? WealthIn(byte[] prefs)
    {
        try
        {
            using var doc = JsonDocument.Parse(prefs);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var key in new[] { "Diamond", "Range", "Speed" })
            {
                // As the store holds numbers: any whole number, one beyond 32 bits at the nearest that fits.
                var found = doc.RootElement.EnumerateObject().Where(p => p.Name == key).ToList();
                if (found.Count > 1 || (found.Count == 1 && (found[0].Value.ValueKind != JsonValueKind.Number
                    || !found[0].Value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) != d)))
                {
                    return null;
                }

                values[key] = found.Count == 1 ? (int)Math.Clamp(found[0].Value.GetDouble(), int.MinValue, int.MaxValue) : 0;
            }

            return SavedCareer.Wealth(values["Diamond"], values["Range"], values["Speed"]);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON, or bytes that are not UTF-8 inside a name.
            return null;
        }
    }
}
