/*
 * Checks that a career's files are copied after settled matches and season closes, and that those
 * copies can bring the career back. The tests play real matches through GameTestHost, then alter
 * files in slot 1 while no host is open and start a new host on the same folder to see what it
 * makes of them. Generations are numbered upwards and listed newest first, each with its manifest
 * and its copies of the career files. Repair at start-up and the player's own LOAD BACKUP both
 * read from them.
 */
using System.Text;
using Gridiron.Engine.Logging;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Careers;

public sealed class CareerBackupsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets a folder of its own
    /// and cases can't see one another's careers.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));

    private string Slot1 => Path.Combine(data, CareerSlots.FolderName, "1");

    private string Generation(int n) => Path.Combine(Slot1, CareerBackups.FolderName, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs after the test's own hosts are disposed, as they are locals of the test method. A test
    /// that wrote nothing has no folder, which is no failure.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    // After each settled match (and each season's close) the career is copied as one generation; three are kept, the
    // newest holding the files as they then were.
    [Fact]
    public void SettledMatches_AreBackedUp_AndTheNewestThreeKept()
    {
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        // Four matches are one more than the number of generations kept, so the last one has to
        // push out generation 1.
        for (var week = 1; week <= 4; week++)
        {
            t.PlayMatch(6 * week, 6);
            t.ContinueThroughScreens();
            var newest = t.Careers!.BackupsOf(1)[0];
            // The manifest holds the week the career goes on to, not the one just played: after
            // match 1 it says week 2.
            Assert.Equal((week, $"after match {week}", week + 1), (newest.Number, newest.Manifest!.Moment, newest.Manifest.Week));
            foreach (var file in CareerBackups.CareerFiles)
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(Slot1, file)), File.ReadAllBytes(Path.Combine(newest.Folder, file)));
            }
        }

        Assert.Equal([4, 3, 2], t.Careers!.BackupsOf(1).Select(g => g.Number));
        Assert.All(t.Careers.BackupsOf(1), g => Assert.True(t.Careers.Backups.IsSound(g)));
        // Generation 1 has to be gone from the disk as well as from the list.
        Assert.False(Directory.Exists(Generation(1)));
    }

    /// <summary>
    /// The saved career stands at the end of its season, so no match is played here. The loop
    /// presses through the closing screens until the table offers the next season, and by then the
    /// newest backup must be the one made for the close.
    /// </summary>
    [Fact]
    public void SeasonClose_IsBackedUp()
    {
        SavedCareer.WriteTo(Slot1, CareerPoint.SeasonOver);
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        while (t.Shown() != "Leaderboard+NextSeason")
        {
            t.Press(t.Shown() switch { "EndGame" => "EndContinueButton", "MatchResults" => "ResultsContinueButton", _ => "TableContinueButton" });
        }

        Assert.Equal("after the close of season 22/23", t.Careers!.BackupsOf(1)[0].Manifest!.Moment);
    }

    /// <summary>
    /// The damages differ in how far the file can still be read: "cut" and "garbage" spoil the
    /// JSON, "missing" removes the file, and "rule" leaves readable JSON with a value the game
    /// can't accept.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { LeagueStore.FileName, "cut" },
        { LeagueStore.FileName, "garbage" },
        { LeagueStore.FileName, "missing" },
        { LeagueStore.FileName, "rule" },
        { "preferences.json", "garbage" },
        { "preferences.json", "rule" },
    };

    // A damaged file is put back from the newest generation that passes, with one warning that names it; the career
    // then plays on from where that generation stood, the damaged bytes kept aside.
    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedSlot_IsRepairedFromTheNewestSoundBackup_WithOneWarning(string file, string damage)
    {
        // Two matches leave generations 1 and 2 with the career in week 3. As generation 2 is
        // spoilt below, the repair has to land in week 2 with the diamonds of the first match.
        BackedUpCareer(matches: 2, out var week, out var diamonds);
        var path = Path.Combine(Slot1, file);
        var good = File.ReadAllBytes(path);
        Damage(path, damage);

        // The newest generation's copy is damaged too: the one before it serves.
        var newestCopy = Path.Combine(Generation(2), file);
        // A space at the end leaves the JSON readable and its values unchanged. The altered bytes
        // alone must be enough for this generation to be passed over.
        File.WriteAllBytes(newestCopy, [.. File.ReadAllBytes(newestCopy), (byte)' ']);

        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();

        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains($"The career in {Slot1} failed its checks ({file} ", warning.Message, StringComparison.Ordinal);
        Assert.Contains("put back as it stood in backup generation 1, taken after match 1 on ", warning.Message, StringComparison.Ordinal);

        // Put back whole: both files as they stood after the first match, so they agree; it opens on the week's matches.
        Assert.Equal((week - 1, diamonds.Week1, "TodaysMatches"), (t.League().Week, t.Key("Diamond"), t.Shown()));
        // A missing file leaves no bytes to keep, so there is nothing to set aside in that case.
        Assert.Equal(damage == "missing" ? 0 : 1, Directory.GetFiles(Slot1, Path.GetFileNameWithoutExtension(file) + ".corrupt-*.json").Length);
        // The undamaged file is replaced too, since a league from one week and preferences from
        // another would not agree. Its former content is kept under a different name from the
        // damaged one's.
        var other = CareerBackups.CareerFiles.Single(f => f != file);
        Assert.Single(Directory.GetFiles(Slot1, Path.GetFileNameWithoutExtension(other) + ".replaced-*.json"));
        // The bytes were good after match 2 and the slot now stands after match 1, so equal bytes
        // would mean that the file had not been put back.
        Assert.NotEqual(good, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The one generation is made unsound by emptying its manifest. The league file still parses
    /// but breaks a rule, so the game can mend it in place, again with a single warning.
    /// </summary>
    [Fact]
    public void DamagedSlot_WithNoSoundBackup_IsMendedByItsOwnRules()
    {
        BackedUpCareer(matches: 1, out _, out _);
        File.WriteAllText(Path.Combine(Generation(1), CareerBackups.ManifestName), "{}");
        Damage(Path.Combine(Slot1, LeagueStore.FileName), "rule");

        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();

        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("broke its rules", warning.Message, StringComparison.Ordinal);
    }

    // LOAD BACKUP: the career becomes what the generation holds; what it was is kept as a new generation first, and
    // its match in progress goes.
    [Fact]
    public void LoadBackup_MakesTheCareerTheGenerations_KeepingTheOneItReplaced()
    {
        BackedUpCareer(matches: 3, out var week, out var diamonds);
        File.WriteAllText(Path.Combine(Slot1, MatchResumeFile.FileName), "{}");
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        // Read once the game has started and just before the load, so these are the bytes the new
        // generation has to hold.
        var replaced = File.ReadAllBytes(Path.Combine(Slot1, LeagueStore.FileName));
        t.Press("CareersButton");
        t.Press("CareerBackupButton1");
        // Rows count from 0 with the newest first, so after three matches row 2 is generation 1.
        Assert.Equal(("BACKUPS OF SLOT 1", true), (t.Label("BackupTitle"), t.Host.Find("BackupRow2")!.ActiveSelf));
        Assert.StartsWith("After match 1, ", t.Label("BackupRowTitle2"), StringComparison.Ordinal);
        Assert.Equal($"Season 22/23, week 2 of 7, {diamonds.Week1} diamonds", t.Label("BackupRowDetail2"));

        t.Press("BackupLoadButton2");

        Assert.Equal((2, diamonds.Week1, "TodaysMatches"), (t.League().Week, t.Key("Diamond"), t.Shown()));
        Assert.False(File.Exists(Path.Combine(Slot1, MatchResumeFile.FileName)));
        var kept = t.Careers!.BackupsOf(1)[0];
        // The replaced career is numbered on from the three before it, even though its content is
        // older than the moment of the load.
        Assert.Equal(4, kept.Number);
        Assert.Equal(Encoding.UTF8.GetString(replaced), File.ReadAllText(Path.Combine(kept.Folder, LeagueStore.FileName)));
        // The career stood in week 4 before the load, so the week 2 seen above can only have come
        // from the backup.
        Assert.Equal(4, week);
    }

    // Three settled matches in slot 1; the week after them and the diamonds after the first.
    private void BackedUpCareer(int matches, out int week, out (int Week1, int Last) diamonds)
    {
        // The host is closed before this method returns, so the caller can change the files on
        // disk and then start the game on them afresh. With one match, both diamond figures are
        // the same.
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        var first = 0;
        for (var m = 0; m < matches; m++)
        {
            t.PlayMatch(12, 6 * m);
            t.ContinueThroughScreens();
            if (m == 0)
            {
                first = t.Key("Diamond");
            }
        }

        week = t.League().Week;
        diamonds = (first, t.Key("Diamond"));
        t.Host.Quit();
    }

    /// <summary>
    /// The file has to exist for each kind of damage, "missing" included, because its bytes are
    /// read first.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage":
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes("\u0001\u00ff junk"));
                break;
            case "missing":
                File.Delete(path);
                break;
            // Takes "rule", and any other word too. The league gets week 99 in a season of 7; the
            // preferences get text where the diamonds should be a number.
            default:
                var text = Encoding.UTF8.GetString(bytes);
                File.WriteAllText(path, path.EndsWith(LeagueStore.FileName, StringComparison.Ordinal)
                    ? SavedCareer.Edit(text, "week", "99")
                    : SavedCareer.Edit(text, "Diamond", "\"many\""));
                break;
        }
    }
}
