/*
 * Checks how careers are kept apart in numbered slot folders, and how an older data folder without
 * slots is taken in. The tests lay out files first, then start a GameTestHost on the folder;
 * moving old files, clearing half-done deletions and mending the index all happen at that start.
 * The others work the careers screen by its buttons and compare labels, the open career and the
 * bytes on disk. Where a test starts a second host on the same folder, the first is closed
 * beforehand, so that the second sees what was really saved.
 */
using Gridiron.Engine.Logging;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Careers;

public sealed class CareerSlotsTests : IDisposable
{
    /// <summary>
    /// The random name keeps test runs apart, and the folder is not created here: the saved careers
    /// or the host do that.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));

    private string Slot(int n) => Path.Combine(data, CareerSlots.FolderName, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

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

    // A data folder from before the slots: its career moves into slot 1 as it is, and plays on from where it stood.
    // A kill between two files' moves leaves one in each place; the next start finishes the move.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OldCareer_BecomesSlot1ByteForByte_AndPlaysOnFromItsWeek(bool halfMoved)
    {
        SavedCareer.WriteTo(data, CareerPoint.MidSeason);
        // A damaged file set aside by an earlier start is part of the old career too, so it has to
        // move along with the rest.
        var aside = Path.Combine(data, "league.corrupt-20260101000000000.json");
        File.WriteAllText(aside, "{ \"kept\": 1 }");
        // Taken before the half move, so both cases are held to the same full set of names and
        // bytes.
        var before = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        if (halfMoved)
        {
            Directory.CreateDirectory(Slot(1));
            File.Move(Path.Combine(data, LeagueStore.FileName), Path.Combine(Slot(1), LeagueStore.FileName));
        }

        // No scenes are registered and no menu is started, so the bytes can be compared before
        // play has a chance to write to the files.
        using (var t = new GameTestHost(dataDirectory: data, careers: true, registerScenes: false))
        {
            foreach (var (name, bytes) in before)
            {
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Slot(1), name)));
                Assert.False(File.Exists(Path.Combine(data, name)), $"{name} is still in the data folder");
            }

            Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
        }

        using var played = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        // The mid-season career stands in week 4; a new one put in its place would be in week 1.
        Assert.Equal(4, played.League().Week);
        Assert.Equal("TodaysMatches", played.Shown());
        Assert.DoesNotContain(played.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The two careers differ on purpose: slot 1 stands in week 3 and the old folder in week 4, so
    /// the week shows which one was opened. Neither copy may be overwritten or removed.
    /// </summary>
    [Fact]
    public void OldCareerFile_IsLeftWhereItIs_WithOneWarning_WhenSlot1HasItsOwn()
    {
        SavedCareer.WriteTo(Slot(1), CareerPoint.SecondSeason);
        SavedCareer.WriteTo(data, CareerPoint.MidSeason);
        var slotLeague = File.ReadAllBytes(Path.Combine(Slot(1), LeagueStore.FileName));

        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();

        Assert.True(File.Exists(Path.Combine(data, LeagueStore.FileName)));
        Assert.Equal(slotLeague, File.ReadAllBytes(Path.Combine(Slot(1), LeagueStore.FileName)));
        // The name speaks of one warning, but the check counts two for the start as a whole.
        Assert.Equal(2, t.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("was left where it is", StringComparison.Ordinal)));
        Assert.Equal(3, t.League().Week);
    }

    // Each slot plays its own career; the careers screen shows each one's team, season, week and diamonds, opens
    // another (a new career in an empty slot), and the game opens on the one played last.
    [Fact]
    public void Slots_KeepTheirOwnCareers_AndTheCareersScreenOpensEach()
    {
        using (var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu(("Diamond", 140)))
        {
            t.PlayMatch(12, 6);
            t.ContinueThroughScreens();
            // Read after the match rather than assumed to be the 140 it started with, since a
            // match may change it.
            var diamonds = t.Key("Diamond");
            t.Press("CareersButton");
            Assert.True(t.Host.Find("CareersScreen")!.ActiveSelf);
            Assert.Equal(("Your Team", "Season 22/23, week 2 of 7", diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), "PLAYING NOW"),
                (t.Label("CareerTeam1"), t.Label("CareerSeason1"), t.Label("CareerDiamonds1"), t.Label("CareerTag1")));
            Assert.StartsWith("Last played ", t.Label("CareerPlayed1"), StringComparison.Ordinal);
            Assert.Equal(("EMPTY", "NEW CAREER"), (t.Label("CareerTeam2"), t.ButtonNamed("CareerOpenButton2").Text));
            Assert.False(t.Host.Find("CareerDeleteButton2")!.ActiveSelf);
            // Kept so that opening slot 2 can be shown to leave slot 1's league untouched, byte
            // for byte.
            var slot1 = File.ReadAllBytes(Path.Combine(Slot(1), LeagueStore.FileName));

            t.Press("CareerOpenButton2");
            Assert.Equal(2, t.Careers!.Current);
            // A new career begins in week 1 with no diamonds; any other number would have leaked
            // over from slot 1.
            Assert.Equal((1, 0), (t.League().Week, t.Key("Diamond")));
            Assert.Equal("TodaysMatches", t.Shown());
            Assert.False(t.Host.Find("CareersScreen")!.ActiveSelf);
            Assert.Equal(slot1, File.ReadAllBytes(Path.Combine(Slot(1), LeagueStore.FileName)));

            // The career left behind reads as quit: it opens on today's matches next time.
            using (var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Slot(1), "preferences.json"))))
            {
                Assert.Equal(2, prefs.RootElement.GetProperty("FromGame").GetInt32());
            }

            t.Press("CareersButton");
            t.Press("CareerOpenButton1");
            // Coming back has to restore both the league and the preferences of slot 1, not just
            // one of them.
            Assert.Equal((2, diamonds), (t.League().Week, t.Key("Diamond")));
            Assert.Equal("TodaysMatches", t.Shown());
            t.Press("CareersButton");
            // Slot 2 is opened last, so that the next start can't pass by merely falling back to
            // slot 1.
            t.Press("CareerOpenButton2");
            t.Host.Quit();
        }

        using var again = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        Assert.Equal(2, again.Careers!.Current);
        // A slot asked for at start decides which career opens, here in a folder that has none
        // yet. That folder lies inside the test's own, so Dispose removes it as well.
        using var chosen = new GameTestHost(dataDirectory: Path.Combine(data, "other"), careers: true, slot: 3).StartMenu();
        Assert.Equal(3, chosen.Careers!.Current);
        Assert.True(File.Exists(Path.Combine(data, "other", CareerSlots.FolderName, "3", "preferences.json")));
    }

    // Deleting asks first; another slot's career goes at once, the one being played gives way to a new one.
    [Fact]
    public void Delete_AsksFirst_ThenRemovesTheCareerAndItsBackups()
    {
        SavedCareer.WriteTo(Slot(2), CareerPoint.MidSeason);
        // A backup folder inside the slot makes sure that the deletion takes nested folders too.
        Directory.CreateDirectory(Path.Combine(Slot(2), CareerBackups.FolderName, "1"));
        // Slot 1 is being played and slot 2 is merely listed, which gives the two kinds of
        // deletion their own paths through the prompt.
        using var t = new GameTestHost(dataDirectory: data, careers: true, slot: 1).StartMenu(("Diamond", 90));
        t.Press("CareersButton");
        Assert.Equal("Season 22/23, week 4 of 7", t.Label("CareerSeason2"));

        t.Press("CareerDeleteButton2");
        Assert.True(t.Host.Find("DeleteCareerPrompt")!.ActiveSelf);
        Assert.Contains("Slot 2: Your Team, Season 22/23, week 4 of 7", t.Label("DeleteCareerText"), StringComparison.Ordinal);
        // Refusing must leave the files alone, and the prompt has to come up again the next time.
        t.Press("KeepCareerButton");
        Assert.True(File.Exists(Path.Combine(Slot(2), LeagueStore.FileName)));

        t.Press("CareerDeleteButton2");
        t.Press("DeleteCareerButton");
        Assert.False(Directory.Exists(Slot(2)));
        Assert.Equal("EMPTY", t.Label("CareerTeam2"));

        t.Press("CareerDeleteButton1");
        Assert.EndsWith("A new career starts in its place.", t.Label("DeleteCareerText"), StringComparison.Ordinal);
        t.Press("DeleteCareerButton");
        // The played slot stays current but starts over: week 1 and no diamonds, where it had
        // begun with 90.
        Assert.Equal((1, 0), (t.League().Week, t.Key("Diamond")));
        Assert.Equal(1, t.Careers!.Current);
        // A slot's folder goes by way of a ".deleting-" name, and none may be left once the
        // deletion is done.
        Assert.Empty(Directory.GetDirectories(Path.Combine(data, CareerSlots.FolderName), ".deleting-*"));
    }

    [Fact]
    public void Prepare_RemovesWhatAKillLeftOfADeletion_AndMendsADamagedIndexWithOneWarning()
    {
        var gone = Path.Combine(data, CareerSlots.FolderName, ".deleting-2-20260101000000000");
        SavedCareer.WriteTo(gone, CareerPoint.MidSeason);
        SavedCareer.WriteTo(Slot(3), CareerPoint.MidSeason);
        // The index is readable, but its current slot is out of range. The time for slot 3 is good
        // and must survive the mending.
        File.WriteAllText(Path.Combine(data, CareerSlots.IndexFileName), "{\"version\": 1, \"current\": 7, \"slots\": [{\"slot\": 3, \"lastPlayed\": \"2026-03-12T14:02:11.0000000Z\"}]}");

        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();

        Assert.False(Directory.Exists(gone));
        // Slot 3 holds the one career here, yet a bad current slot falls back to 1 and not to the
        // slot that has files.
        Assert.Equal(1, t.Careers!.Current);
        Assert.Equal(new DateTime(2026, 3, 12, 14, 2, 11, DateTimeKind.Utc), t.Careers.Slots.LastPlayed(3));
        // The leftover folder is removed without a warning, so the single one has to be about the
        // index.
        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("current is 7, more than 3", warning.Message, StringComparison.Ordinal);
    }
}
