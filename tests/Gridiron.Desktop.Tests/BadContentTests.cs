/*
 * Runs the built game headless as a child process and judges it from outside, by exit code,
 * printed lines and the files left on disk. The breaks table drives the content test: each entry
 * damages one file in a temporary copy of the content folder and states what the game must say
 * about it. The other two tests cover the opposite rule, that trouble with a save or data folder
 * costs one warning and the game still exits with 0. Each run gets its own temporary folders, so
 * the cases do not affect one another.
 */
using System.Text.Json.Nodes;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The built game against broken content and broken saves: a content file that breaks a rule stops it with one line
/// naming the file and what is wrong, exit code 2 and the save as it was; a bad save or data folder never stops it.
/// </summary>
public sealed class BadContentTests
{
    /// <summary>
    /// Holds known text to compare after the run; the game is expected to stop without touching it.
    /// </summary>
    private const string savedPreferences = "{\n  \"Diamond\": 140,\n  \"Week\": 3\n}";

    /// <summary>
    /// The key names the test case. Break receives the file's valid text and returns the damaged
    /// text or deleteMarker, and Says is a fragment the printed line must contain. Indexes here
    /// start at 0 but messages count from 1, so a null at index 3 is reported as "team 4 is null".
    /// Keep the keys distinct: a repeated key would silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, (string File, Func<string, string> Break, string Says)> breaks = new()
    {
        ["teams missing"] = ("teams.json", _ => deleteMarker, "the file is missing"),
        ["teams bad JSON"] = ("teams.json", s => s[..(s.Length / 2)], "invalid JSON"),
        ["teams empty"] = ("teams.json", _ => "", "invalid JSON"),
        ["teams null"] = ("teams.json", _ => "null", "the file holds null"),
        ["teams list null"] = ("teams.json", _ => "{ \"teams\": null }", "\"teams\" is null"),
        ["teams list absent"] = ("teams.json", _ => "{ }", "missing field"),
        ["teams unknown top field"] = ("teams.json", s => Edit(s, o => o["season"] = 1), "unknown field \"season\""),
        ["team unknown field"] = ("teams.json", s => Edit(s, o => Team(o, 2)["logo"] = "x"), "unknown field \"logo\""),
        ["team null"] = ("teams.json", s => Edit(s, o => Teams(o)[3] = null), "team 4 is null"),
        ["team without name"] = ("teams.json", s => Edit(s, o => Team(o, 4)["name"] = " "), "team 5 has no name"),
        ["team name absent"] = ("teams.json", s => Edit(s, o => Team(o, 4).Remove("name")), "missing field"),
        ["team name a number"] = ("teams.json", s => Edit(s, o => Team(o, 4)["name"] = 7), "invalid JSON"),
        ["team colour absent"] = ("teams.json", s => Edit(s, o => Team(o, 1).Remove("helmet")), "helmet"),
        ["team colour malformed"] = ("teams.json", s => Edit(s, o => Team(o, 1)["primary"] = "#12345"), "primary colour \"#12345\""),
        ["seven teams"] = ("teams.json", s => Edit(s, o => Teams(o).RemoveAt(7)), "exactly 8 teams, found 7"),
        ["nine teams"] = ("teams.json", s => Edit(s, o => Teams(o).Add(Team(o, 7).DeepClone())), "exactly 8 teams, found 9"),
        ["no Your Team"] = ("teams.json", s => Edit(s, o => Team(o, 0)["name"] = "Their Team"), "no team is named \"Your Team\""),
        ["Your Team not first"] = ("teams.json", s => Edit(s, o => Swap(Teams(o), 0, 2)), "must be listed first"),
        ["rewards missing"] = ("rank-rewards.json", _ => deleteMarker, "the file is missing"),
        ["rewards bad JSON"] = ("rank-rewards.json", s => s.Replace("}", "]", StringComparison.Ordinal), "invalid JSON"),
        ["rewards unknown field"] = ("rank-rewards.json", s => Edit(s, o => Rank(o, 0)["bonus"] = 5), "unknown field \"bonus\""),
        ["rewards list null"] = ("rank-rewards.json", _ => "{ \"ranks\": null }", "\"ranks\" is null"),
        ["rewards row null"] = ("rank-rewards.json", s => Edit(s, o => Ranks(o)[2] = null), "row 3 is null"),
        ["rewards diamond absent"] = ("rank-rewards.json", s => Edit(s, o => Rank(o, 2).Remove("diamond")), "diamond"),
        ["rank missing"] = ("rank-rewards.json", s => Edit(s, o => Ranks(o).RemoveAt(4)), "rank 5 is missing"),
        ["rank renumbered"] = ("rank-rewards.json", s => Edit(s, o => Rank(o, 7)["rank"] = 9), "rank 8 is missing"),
        ["reward negative"] = ("rank-rewards.json", s => Edit(s, o => Rank(o, 1)["diamond"] = -1), "cannot be negative"),
        ["difficulty missing"] = ("difficulty.json", _ => deleteMarker, "the file is missing"),
        ["difficulty level absent"] = ("difficulty.json", s => Edit(s, o => ((JsonArray)o["levels"]!).RemoveAt(2)), "\"Hard\" is missing"),
        ["difficulty factor zero"] = ("difficulty.json", s => Edit(s, o => o["levels"]![1]!["computerSpeed"] = 0), "\"Pro\" has computerSpeed 0"),
        ["services missing"] = ("services.json", _ => deleteMarker, "services.json"),
        ["services bad JSON"] = ("services.json", s => s[..(s.Length - 3)], "not valid settings JSON"),
        ["services null"] = ("services.json", _ => "null", "holds no settings"),
        ["services unknown field"] = ("services.json", s => Edit(s, o => o["debug"] = true), "debug"),
        ["services key absent"] = ("services.json", s => Edit(s, o => o.Remove("advertisingSdkKey")), "advertisingSdkKey"),
        ["services key null"] = ("services.json", s => Edit(s, o => o["attributionAppToken"] = null), "attributionAppToken"),
        ["services key a number"] = ("services.json", s => Edit(s, o => o["interstitialAdUnitId"] = 12), "interstitialAdUnitId"),
        ["sdk key short"] = ("services.json", s => Edit(s, o => o["advertisingSdkKey"] = Text(o, "advertisingSdkKey")[1..]), "field \"advertisingSdkKey\""),
        ["ad unit upper case"] = ("services.json", s => Edit(s, o => o["interstitialAdUnitId"] = Text(o, "interstitialAdUnitId").ToUpperInvariant()), "field \"interstitialAdUnitId\""),
        ["token with a dash"] = ("services.json", s => Edit(s, o => o["attributionAppToken"] = "abc-efghijkl"), "field \"attributionAppToken\""),
    };

    // Marks a file to delete rather than rewrite.
    private const string deleteMarker = "\0delete";

    /// <summary>
    /// Passes only the names, which the test runner can show and serialise; the test looks up the
    /// functions by name.
    /// </summary>
    public static TheoryData<string> Breaks => [.. breaks.Keys];

    /// <summary>
    /// Damages a single file and leaves the rest of the copied folder valid, so the one line
    /// expected has one cause.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void BrokenContent_StopsWithOneLineNamingFileAndField_AndLeavesTheSave(string name)
    {
        var (file, breakIt, says) = breaks[name];
        using var content = new TempDir();
        using var data = new TempDir();
        CopyContent(content.Path);
        var path = Path.Combine(content.Path, file);
        // The file is read even when the case ignores its text, so every file named in the table
        // must exist in the copied content.
        var broken = breakIt(File.ReadAllText(path));
        // The marker starts with a NUL character, which valid JSON never contains raw, so no
        // edited file can be mistaken for it.
        if (broken == deleteMarker)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, broken);
        }

        var save = Path.Combine(data.Path, "preferences.json");
        File.WriteAllText(save, savedPreferences);
        // Bytes are compared rather than text, so a rewrite that changed only line ends or
        // encoding would also fail.
        var before = File.ReadAllBytes(save);

        // The frame limit bounds the run if the game accepts the broken content, and the exit code
        // check then reports the failure.
        var r = Exe.Run(["--headless", "--frames", "5", "--data-dir", data.Path, "--content-dir", content.Path], display: false);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Both streams are joined and blank lines dropped, so a stack trace or a second message on
        // either one fails the test.
        var lines = (r.Out + r.Err).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        // The full path is required, which shows that the game read the temporary copy.
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(save));
        // The listing includes folders, so a log file or a new career folder left behind by the
        // stopped game would fail here.
        Assert.Equal([save], Directory.GetFileSystemEntries(data.Path));
    }

    /// <summary>
    /// The three texts fail in different ways: JSON cut off inside a key, characters that are not
    /// JSON, and valid JSON that is an array instead of an object. The kind is used only in the
    /// failure message.
    /// </summary>
    [Theory]
    [InlineData("truncated", "{\n  \"Diamond\": 140,\n  \"We")]
    [InlineData("garbage", "\u0001\u00ff binary junk \u0000")]
    [InlineData("wrong shape", "[140, 3]")]
    public void BadSave_IsSetAsideWithOneWarning_AndTheGamePlaysOnFromDefaults(string kind, string text)
    {
        using var data = new TempDir();

        // The career of slot 1, where the game opens on a first start.
        var career = Path.Combine(data.Path, "careers", "1");
        Directory.CreateDirectory(career);
        var save = Path.Combine(career, "preferences.json");
        File.WriteAllText(save, text);
        var bad = File.ReadAllBytes(save);

        var r = Exe.Run(["--headless", "--frames", "30", "--data-dir", data.Path], display: false);

        Assert.True(r.ExitCode == 0, $"{kind}: exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Counts only the warnings about setting aside; other warnings do not fail the test.
        Assert.Single(WarningLines(r), l => l.Contains("set aside", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(career, "preferences.corrupt-*.json"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Passes when the save is gone and also when the game has written a new one in its place;
        // only the same bad bytes fail.
        Assert.False(File.Exists(save) && File.ReadAllBytes(save).AsSpan().SequenceEqual(bad), "the bad save is still in place");
    }

    [Fact]
    public void UnwritableDataFolder_RunsWithOneWarning_WhenItLiesUnderAFile()
    {
        using var data = new TempDir();
        // No folder can be created below a regular file, whatever rights the user has, so this
        // works even where a permission bit would be ignored, as for root.
        var blocker = Path.Combine(data.Path, "a-file");
        File.WriteAllText(blocker, "x");

        var r = Exe.Run(["--headless", "--frames", "120", "--data-dir", Path.Combine(blocker, "data")], display: false);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // The warning must appear exactly once over all 120 frames, so a message repeated at each
        // failed write would fail.
        Assert.Single(WarningLines(r), l => l.Contains("kept for this session only", StringComparison.Ordinal));
    }

    private static IEnumerable<string> WarningLines(Exe.Result r) =>
        (r.Out + r.Err).Split('\n').Where(l => l.Contains("[warn]", StringComparison.Ordinal));

    /// <summary>
    /// Copies the JSON files beside the test build, top level only. File.Copy does not overwrite,
    /// so the target folder must not hold them yet.
    /// </summary>
    private static void CopyContent(string to)
    {
        foreach (var json in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json"))
        {
            File.Copy(json, Path.Combine(to, Path.GetFileName(json)));
        }
    }

    /// <summary>
    /// Parses, changes and writes the tree back, so the result stays well-formed JSON and only the
    /// edited field or row is wrong. The layout becomes compact, which does not alter the meaning.
    /// </summary>
    private static string Edit(string json, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    private static JsonArray Teams(JsonObject o) => o["teams"]!.AsArray();

    /// <summary>
    /// Returns the live node, not a copy, so a change made to it ends up in the text Edit writes.
    /// </summary>
    private static JsonObject Team(JsonObject o, int i) => Teams(o)[i]!.AsObject();

    private static JsonArray Ranks(JsonObject o) => o["ranks"]!.AsArray();

    /// <summary>
    /// The index is the row's place, not its rank. Cases such as removing index 4 and expecting
    /// "rank 5 is missing" rely on the rows standing in rank order.
    /// </summary>
    private static JsonObject Rank(JsonObject o, int i) => Ranks(o)[i]!.AsObject();

    /// <summary>
    /// Lets a case derive a nearly valid value from the present one, for example by dropping its
    /// first character.
    /// </summary>
    private static string Text(JsonObject o, string field) => o[field]!.GetValue<string>();

    /// <summary>
    /// A JSON node can have only one parent and assigning an attached one throws, hence the clones.
    /// The first is taken before its slot is overwritten. Swapping 0 and 2 moves the user's team to
    /// third place.
    /// </summary>
    private static void Swap(JsonArray a, int i, int j)
    {
        var x = a[i]!.DeepClone();
        a[i] = a[j]!.DeepClone();
        a[j] = x;
    }
}
